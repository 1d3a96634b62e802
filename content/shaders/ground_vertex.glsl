// The vertex stage of the ground, which Ground.shader, ClearGround.shader and EvenFogGround.shader share: one draws a
// piece of ground where the fog may lie, the others where it cannot or where it is the same over a whole triangle, and
// the seams between them close only where all put every vertex in the same place. Include side_paint before it; a
// shader that defines EVEN_FOG under [shared] is handed the fog that its vertex reads as evenFog.

[shared]
varying vec3 color;
varying vec2 cell;

// Published by the battle's fog of war: where its cells lie.
uniform mat4 QRB_FogOfWar_Proj;

[vertex]
// Two programs are not otherwise promised the same positions for the same vertices.
invariant gl_Position;

#ifdef EVEN_FOG
uniform sampler2D QRB_FogOfWar_Map;
// Where every cell that a triangle's pixels read is alike, any corner's read is each pixel's, to the bit.
flat out vec4 evenFog;
#endif

void main() {
    vec3 world = worldPosition();
    float red = objectToWorld[0].x > 0.0 ? 0.0 : 1.0;
    color = sidePaint(red) * lightOn(worldNormal());
    cell = (QRB_FogOfWar_Proj * vec4(world, 1.0)).xz;
#ifdef EVEN_FOG
    evenFog = textureLodOffset(QRB_FogOfWar_Map, cell, 0.0, ivec2(0, 1));
#endif
    gl_Position = project(world);
}
