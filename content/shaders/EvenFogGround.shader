// The ground where every cell of the fog that a triangle's pixels read is the same: what Ground.shader draws there,
// from the fog that a corner reads instead of two reads a pixel. Its settings are those of Ground.shader, and its vertex
// stage is the same piece.
shader Game/Scene/EvenFogGround
include side_paint
include ground_vertex
include ground_fog
tag RenderType Opaque

[shared]
#define EVEN_FOG

[fragment]
flat in vec4 evenFog;

void main() {
    // Both of Ground.shader's reads give this one, and the foggier of two alike is either.
    pixel = veiled(color, QRB_FogOfWar_Tag > 0.5 ? fogOf(evenFog) : 0.0);
}
