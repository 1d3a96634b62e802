// What the light's camera of a subsurface material draws every solid with.
shader QRB/GenDepthTexture
tag RenderType Opaque

[vertex]
void main() {
    gl_Position = project(worldPosition());
}

[fragment]
void main() {
    pixel = packDepth(gl_FragCoord.z);
}
