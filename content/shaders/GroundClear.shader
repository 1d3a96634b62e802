// The ground where no fog lies: what Ground.shader draws there, without reading the fog. Its settings, [shared] and
// [vertex] are those of Ground.shader, line for line, so that both put every vertex in the same place.
shader Game/Scene/GroundClear
include side_paint
tag RenderType Opaque

[shared]
varying vec3 color;
varying vec2 cell;

// Published by the battle's fog of war.
uniform float QRB_FogOfWar_Tag;
uniform mat4 QRB_FogOfWar_Proj;
uniform sampler2D QRB_FogOfWar_Map;

[vertex]
void main() {
    vec3 world = worldPosition();
    float red = objectToWorld[0].x > 0.0 ? 0.0 : 1.0;
    color = sidePaint(red) * lightOn(worldNormal());
    cell = (QRB_FogOfWar_Proj * vec4(world, 1.0)).xz;
    gl_Position = project(world);
}

[fragment]
void main() {
    pixel = vec4(color, 1.0);
}
