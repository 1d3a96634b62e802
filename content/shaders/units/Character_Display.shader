// A unit on show: brighter, with a light on its outline.
shader Game/Role/Character_Display
include side_paint
float _Red 0
color _MainColor 1 1 1 1
color _AddColor 1 1 1 1
color _RimColor 1 0.9 0.6 1

[shared]
varying vec3 color;

[vertex]
void main() {
    vec3 paint = sidePaint(_Red) * _MainColor.rgb * _AddColor.rgb;
    float rim = rimShare();
    color = paint * (lightOn(worldNormal()) + 0.15) + _RimColor.rgb * rim * rim * 0.8;
    gl_Position = project(worldPosition());
}

[fragment]
void main() {
    pixel = vec4(color, 1.0);
}
