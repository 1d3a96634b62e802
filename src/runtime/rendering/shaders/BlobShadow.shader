// A soft round spot that fills its quad.
shader BlobShadow
queue decal
blend multiply
depth test
cull off

[shared]
varying vec2 fromCenter;
varying float strength;

[vertex]
void main() {
    fromCenter = vertexUv * 2.0 - 1.0;
    strength = vertexColor.a;
    gl_Position = project(worldPosition());
}

[fragment]
void main() {
    float shade = strength * (1.0 - smoothstep(0.35, 1.0, dot(fromCenter, fromCenter)));
    pixel = vec4(vec3(1.0 - shade), 1.0);
}
