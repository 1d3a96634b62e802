// The ground where no fog lies: what Ground.shader draws there, without reading the fog. Its settings are those of
// Ground.shader, and its vertex stage is the same piece.
shader Game/Scene/ClearGround
include side_paint
include ground_vertex
tag RenderType Opaque

[fragment]
void main() {
    pixel = vec4(color, 1.0);
}
