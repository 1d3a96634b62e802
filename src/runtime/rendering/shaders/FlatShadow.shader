// The mesh pressed onto level ground along the light. Use it as a renderer's last material.
shader FlatShadow
queue decal
blend alpha
depth test
once
color _Color 0.05 0.08 0.2 0.35
float _GroundHeight 0.02

[vertex]
void main() {
    vec3 world = worldPosition();
    world.xz -= lightDirection.xz * max(world.y - _GroundHeight, 0.0) / max(lightDirection.y, 0.2);
    world.y = _GroundHeight;
    gl_Position = project(world);
}

[fragment]
void main() {
    pixel = _Color;
}
