// Vertex colour times texture, laid over what is behind: sprites, interfaces, smoke.
shader Unlit
queue transparent
blend alpha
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
