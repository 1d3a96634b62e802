// What a showcase's shadow camera draws every solid with.
shader Game/Role/GenDepthTexture
tag RenderType Opaque

[vertex]
void main() {
    gl_Position = project(worldPosition());
}

[fragment]
void main() {
    pixel = packDepth(gl_FragCoord.z);
}
