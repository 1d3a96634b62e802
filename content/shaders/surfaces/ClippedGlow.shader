// Glowing particles inside a list, cut to the rectangle of the world that MaskShader gives.
shader Game/UI/ClippedGlow
queue transparent
blend add
depth test
cull off
texture _MainTex white
color _Color 1 1 1 1
float _MinX -100000
float _MinY -100000
float _MaxX 100000
float _MaxY 100000

[shared]
varying vec4 color;
varying vec2 uv;
varying vec2 place;

[vertex]
void main() {
    vec3 world = worldPosition();
    color = vertexColor * _Color;
    uv = tile(vertexUv, _MainTex_Tiling);
    place = world.xy;
    gl_Position = project(world);
}

[fragment]
void main() {
    if (place != clamp(place, vec2(_MinX, _MinY), vec2(_MaxX, _MaxY)))
        discard;
    pixel = color * texture(_MainTex, uv);
}
