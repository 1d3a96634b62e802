// A unit: lit vertex colours. Masked vertices wear the side's colour, blue or, with _Red, red.
shader Game/Role/Character
include side_paint
tag RenderType Opaque
float _Red 0
color _MainColor 1 1 1 1
color _AddColor 1 1 1 1

[shared]
varying vec3 color;

[vertex]
void main() {
    vec3 paint = sidePaint(_Red) * _MainColor.rgb * _AddColor.rgb;
    color = paint * lightOn(worldNormal());
    gl_Position = project(worldPosition());
}

[fragment]
void main() {
    pixel = vec4(color, 1.0);
}
