// The landscape: lit vertex colours. Masked vertices are blue, or red on a piece that is mirrored or turned round.
shader Game/Scene/Ground
tag RenderType Opaque

[shared]
varying vec3 color;

[vertex]
void main() {
    vec3 world = worldPosition();
    vec3 side = objectToWorld[0].x > 0.0 ? vec3(0.2, 0.52, 1.0) : vec3(0.95, 0.24, 0.2);
    color = vertexColor.rgb * mix(vec3(1.0), side, vertexMask) * lightOn(worldNormal());
    gl_Position = project(world);
}

[fragment]
void main() {
    pixel = vec4(color, 1.0);
}
