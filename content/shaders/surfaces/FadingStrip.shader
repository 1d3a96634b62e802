// One frame of a strip fading into the next, as VerticalUVAnimation directs.
shader Game/Effect/FadingStrip
queue transparent
blend alpha
depth test
cull off
texture _MainTex white
color _Color 1 1 1 1
vector _NextOffset 0 0 0 0
float _FramePos 0

[shared]
varying vec4 color;
varying vec2 uv;
varying vec2 nextUv;

[vertex]
void main() {
    color = vertexColor * _Color;
    uv = tile(vertexUv, _MainTex_Tiling);
    nextUv = tile(vertexUv, vec4(_MainTex_Tiling.xy, _NextOffset.zw));
    gl_Position = project(worldPosition());
}

[fragment]
void main() {
    pixel = color * mix(texture(_MainTex, uv), texture(_MainTex, nextUv), min(_FramePos, 1.0));
}
