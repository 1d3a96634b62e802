// A unit: lit vertex colours. Masked vertices wear the side's colour, blue or, with _Red, red.
// A building's figure sets _Statue: its paint fades towards grey and darkens, so that its creatures stand out on it.
shader Game/Role/Character
include side_paint
tag RenderType Opaque
float _Red 0
float _Statue 0
color _MainColor 1 1 1 1
color _AddColor 1 1 1 1

[shared]
varying vec3 color;

[vertex]
void main() {
    vec3 paint = sidePaint(_Red) * _MainColor.rgb * _AddColor.rgb;
    paint = mix(paint, vec3(dot(paint, vec3(0.3, 0.59, 0.11))), 0.35 * _Statue) * (1.0 - 0.25 * _Statue);
    color = paint * lightOn(worldNormal());
    gl_Position = project(worldPosition());
}

[fragment]
void main() {
    pixel = vec4(color, 1.0);
}
