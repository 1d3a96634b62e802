// A unit on show: brighter, with a light on its outline.
shader Game/Role/Character_Display
float _Red 0
color _MainColor 1 1 1 1
color _AddColor 1 1 1 1
color _RimColor 1 0.9 0.6 1

[shared]
varying vec3 color;

[vertex]
void main() {
    vec3 side = mix(vec3(0.2, 0.52, 1.0), vec3(0.95, 0.24, 0.2), _Red);
    vec3 paint = vertexColor.rgb * mix(vec3(1.0), side, vertexMask) * _MainColor.rgb * _AddColor.rgb;
    float rim = 1.0 - abs(dot(worldNormal(), normalize(cameraPosition.xyz - worldPosition())));
    color = paint * (lightOn(worldNormal()) + 0.15) + _RimColor.rgb * rim * rim * 0.8;
    gl_Position = project(worldPosition());
}

[fragment]
void main() {
    pixel = vec4(color, 1.0);
}
