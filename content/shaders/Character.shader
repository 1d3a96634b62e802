// A unit: lit vertex colours. Masked vertices wear the side's colour, blue or, with _Red, red.
shader Game/Role/Character
tag RenderType Opaque
float _Red 0
color _MainColor 1 1 1 1
color _AddColor 1 1 1 1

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
    pixel = vec4(color, 1.0);
}
