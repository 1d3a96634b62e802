// The mesh pressed along the light onto a level plane, whose height is in the world or, if relative, above the model.
shader Game/Role/PlanarShadow
queue decal
blend alpha
depth test
once
color _Color 0.05 0.08 0.2 0.35
float _ShadowPlaneZ 0.01
float _RelativeToModel 1

[vertex]
void main() {
    float plane = _ShadowPlaneZ + _RelativeToModel * objectToWorld[3].y;
    vec3 world = worldPosition();
    world.xz -= lightDirection.xz * max(world.y - plane, 0.0) / max(lightDirection.y, 0.2);
    world.y = plane;
    gl_Position = project(world);
}

[fragment]
void main() {
    pixel = _Color;
}
