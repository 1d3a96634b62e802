// A unit's mirror image: see-through, and washed in its side's colour.
shader Game/Role/Character_Divide
include side_paint
queue transparent
blend alpha
float _Red 0
color _MainColor 1 1 1 1
color _AddColor 1 1 1 1

[shared]
varying vec3 color;

[vertex]
void main() {
    vec3 paint = sidePaint(_Red) * _MainColor.rgb * _AddColor.rgb;
    color = mix(paint, sideColor(_Red), 0.5) * lightOn(worldNormal()) + 0.1;
    gl_Position = project(worldPosition());
}

[fragment]
void main() {
    pixel = vec4(color, 0.7);
}
