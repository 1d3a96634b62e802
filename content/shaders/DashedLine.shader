// A line whose texture repeats from _TexCoord.x at its start to _TexCoord.y at its end.
shader Custom/CustomUnlitLineRender
queue transparent
blend alpha
depth test
cull off
texture _MainTex white
vector _TexCoord 0 1 0 0

[shared]
varying vec4 color;
varying vec2 uv;

[vertex]
void main() {
    color = vertexColor;
    uv = vec2(mix(_TexCoord.x, _TexCoord.y, vertexUv.x), vertexUv.y);
    gl_Position = project(worldPosition());
}

[fragment]
void main() {
    pixel = color * texture(_MainTex, uv);
}
