// A halo round a unit: thick where it faces the camera and clear at its outline. A tint of half opacity is solid.
shader Game/Role/Glow
queue transparent
blend alpha
depth test
color _TintColor 1 1 1 0.5

[shared]
varying float facing;

[vertex]
void main() {
    facing = dot(worldNormal(), normalize(cameraPosition.xyz - worldPosition()));
    gl_Position = project(worldPosition());
}

[fragment]
void main() {
    pixel = vec4(_TintColor.rgb, min(2.0 * _TintColor.a * facing * facing, 1.0) * 0.6);
}
