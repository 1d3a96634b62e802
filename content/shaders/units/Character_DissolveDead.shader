// A unit that burns away in flakes as _FadeOut falls from 1 to 0. The dark parts of _DissolveMap go last.
shader Game/Role/Character_DissolveDead
include side_paint
cull off
float _Red 0
color _MainColor 1 1 1 1
color _AddColor 1 1 1 1
float _FadeOut 1
texture _DissolveMap black
color _EdgeColor 1 0.6 0.15 1

[shared]
varying vec3 color;
varying vec3 place;

[vertex]
void main() {
    vec3 paint = sidePaint(_Red) * _MainColor.rgb * _AddColor.rgb;
    color = paint * lightOn(worldNormal());
    place = vertexPosition;
    gl_Position = project(worldPosition());
}

[fragment]
void main() {
    float flake = fract(sin(dot(floor(place * 7.0 + 0.31), vec3(17.1, 31.7, 47.3))) * 437.5);
    float blotch = texture(_DissolveMap, (place.xy + place.z) * 0.4).r;
    float left = _FadeOut * 1.15 - mix(flake, blotch, 0.4);
    if (left <= 0.0)
        discard;
    pixel = vec4(left < 0.15 ? _EdgeColor.rgb : color, 1.0);
}
