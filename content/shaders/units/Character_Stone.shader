// A unit turned to stone: its paint shows only as lighter and darker grey.
shader Game/Role/Character_Stone
color _MainColor 1 1 1 1
color _AddColor 1 1 1 1

[shared]
varying vec3 color;

[vertex]
void main() {
    float shade = 0.45 + 0.25 * dot(vertexColor.rgb, vec3(0.3, 0.6, 0.1));
    color = shade * _MainColor.rgb * _AddColor.rgb * lightOn(worldNormal());
    gl_Position = project(worldPosition());
}

[fragment]
void main() {
    pixel = vec4(color, 1.0);
}
