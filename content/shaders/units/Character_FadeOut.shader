// A unit that fades away as _FadeOut falls from 1 to 0.
shader Game/Role/Character_FadeOut
include side_paint
queue transparent
blend alpha
float _Red 0
color _MainColor 1 1 1 1
color _AddColor 1 1 1 1
float _FadeOut 1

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
    if (_FadeOut <= 0.0)
        discard;
    pixel = vec4(color, _FadeOut);
}
