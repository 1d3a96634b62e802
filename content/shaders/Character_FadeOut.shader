// A unit that fades away as _FadeOut falls from 1 to 0.
shader Game/Role/Character_FadeOut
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
    vec3 side = mix(vec3(0.2, 0.52, 1.0), vec3(0.95, 0.24, 0.2), _Red);
    vec3 paint = vertexColor.rgb * mix(vec3(1.0), side, vertexMask) * _MainColor.rgb * _AddColor.rgb;
    color = paint * lightOn(worldNormal());
    gl_Position = project(worldPosition());
}

[fragment]
void main() {
    if (_FadeOut <= 0.0)
        discard;
    pixel = vec4(color, _FadeOut);
}
