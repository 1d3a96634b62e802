// A unit that is not there yet: a hologram in its side's colour, with rising lines.
shader Game/Role/Character_Virtual
queue transparent
blend alpha
float _Red 0
color _MainColor 1 1 1 1
color _AddColor 1 1 1 1

[shared]
varying vec4 color;
varying float height;

[vertex]
void main() {
    vec3 side = mix(vec3(0.2, 0.52, 1.0), vec3(0.95, 0.24, 0.2), _Red);
    float rim = 1.0 - abs(dot(worldNormal(), normalize(cameraPosition.xyz - worldPosition())));
    color = vec4((side * lightOn(worldNormal()) + 0.35) * _MainColor.rgb * _AddColor.rgb, 0.5 + 0.4 * rim);
    height = worldPosition().y;
    gl_Position = project(worldPosition());
}

[fragment]
void main() {
    pixel = vec4(color.rgb, color.a * (0.8 + 0.2 * sin(height * 24.0 - time * 6.0)));
}
