// A unit's mirror image: see-through, and washed in its side's colour.
shader Game/Role/Character_Divide
queue transparent
blend alpha
float _Red 0
color _MainColor 1 1 1 1
color _AddColor 1 1 1 1

[shared]
varying vec3 color;

[vertex]
void main() {
    vec3 side = mix(vec3(0.2, 0.52, 1.0), vec3(0.95, 0.24, 0.2), _Red);
    vec3 paint = vertexColor.rgb * mix(vec3(1.0), side, vertexMask) * _MainColor.rgb * _AddColor.rgb;
    color = mix(paint, side, 0.5) * lightOn(worldNormal()) + 0.1;
    gl_Position = project(worldPosition());
}

[fragment]
void main() {
    pixel = vec4(color, 0.7);
}
