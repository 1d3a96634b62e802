// The landscape: lit vertex colours. Masked vertices are blue, or red on a piece that is mirrored or turned round.
// The fog of war darkens it. Where it cannot, ClearGround.shader stands in, and where it is the same over a whole
// triangle, EvenFogGround.shader; both keep the same settings.
shader Game/Scene/Ground
include side_paint
include ground_vertex
include ground_fog
tag RenderType Opaque

[fragment]
// Published by the battle's fog of war: its cells.
uniform sampler2D QRB_FogOfWar_Map;

void main() {
    float fog = 0.0;
    if (QRB_FogOfWar_Tag > 0.5) {
        // An ellipse of sight ends in a single lit cell. The foggier of the rows on either side leaves that tip out.
        fog = max(
            fogOf(textureLodOffset(QRB_FogOfWar_Map, cell, 0.0, ivec2(0, 1))),
            fogOf(textureLodOffset(QRB_FogOfWar_Map, cell, 0.0, ivec2(0, -1))));
    }
    pixel = veiled(color, fog);
}
