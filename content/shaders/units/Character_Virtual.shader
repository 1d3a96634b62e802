// A unit that is not there yet: a hologram in its side's colour, with rising lines.
shader Game/Role/Character_Virtual
include side_paint
queue transparent
blend alpha
float _Red 0
color _MainColor 1 1 1 1
color _AddColor 1 1 1 1

[shared]
varying vec4 color;
varying float height;

[vertex]
void main() {
    float rim = rimShare();
    color = vec4((sideColor(_Red) * lightOn(worldNormal()) + 0.35) * _MainColor.rgb * _AddColor.rgb, 0.5 + 0.4 * rim);
    height = worldPosition().y;
    gl_Position = project(worldPosition());
}

[fragment]
void main() {
    pixel = vec4(color.rgb, color.a * (0.8 + 0.2 * sin(height * 24.0 - time * 6.0)));
}
