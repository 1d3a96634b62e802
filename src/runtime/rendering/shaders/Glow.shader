// Vertex colour times texture, added to what is behind: fire, sparks, beams.
shader Glow
queue transparent
blend add
depth test
cull off
tag RenderType Transparent
texture _MainTex white
color _Color 1 1 1 1

[shared]
varying vec4 color;
varying vec2 uv;

[vertex]
void main() {
    color = vertexColor * _Color;
    uv = tile(vertexUv, _MainTex_Tiling);
    gl_Position = project(worldPosition());
}

[fragment]
void main() {
    pixel = color * texture(_MainTex, uv);
}
