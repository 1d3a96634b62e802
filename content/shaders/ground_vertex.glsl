// The vertex stage of the ground, which Ground.shader and ClearGround.shader share: one draws a piece of ground where
// the fog may lie and the other where it cannot, and the seams between them close only where both put every vertex
// in the same place. Include side_paint before it.

[shared]
varying vec3 color;
varying vec2 cell;

// Published by the battle's fog of war: where its cells lie.
uniform mat4 QRB_FogOfWar_Proj;

[vertex]
// Two programs are not otherwise promised the same positions for the same vertices.
invariant gl_Position;

void main() {
    vec3 world = worldPosition();
    float red = objectToWorld[0].x > 0.0 ? 0.0 : 1.0;
    color = sidePaint(red) * lightOn(worldNormal());
    cell = (QRB_FogOfWar_Proj * vec4(world, 1.0)).xz;
    gl_Position = project(world);
}
