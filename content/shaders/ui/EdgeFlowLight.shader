// Comets that run round the band of an EdgeFlowLightRawImage, over a steady glow. The texture runs along with them.
shader Game/UI/EdgeFlowLight
queue transparent
blend add
depth test
cull off
tag RenderType Transparent
texture _MainTex white
float _Speed 0.3          // laps in a second
float _Comets 2
float _Glow 0.25

[shared]
varying vec4 color;
varying vec2 uv;

[vertex]
void main() {
    color = vertexColor;
    uv = vertexUv;
    gl_Position = project(worldPosition());
}

[fragment]
void main() {
    float along = fract((uv.x - time * _Speed) * _Comets);
    float comet = along * along * (1.0 - smoothstep(0.96, 1.0, along));
    float fade = (1.0 - uv.y) * (1.0 - uv.y * (1.0 - comet));
    pixel = color * texture(_MainTex, vec2(along, uv.y));
    pixel.rgb += comet * comet * 0.4;
    pixel.a *= fade * mix(_Glow, 1.0, comet);
}
