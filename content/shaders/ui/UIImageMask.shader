// A board with a hole where the coordinates of _MaskShape run from 0 to 1. With _UsePixcel the hole has the shape
// of the texture's alpha within _MaskArea (size, then corner); without, it is the whole rectangle.
shader Game/UI/UIImageMask
queue transparent
blend alpha
depth test
cull off
texture _MainTex white
texture _MaskShape white
vector _MaskArea 1 1 0 0
float _UsePixcel 1

[shared]
varying vec4 color;
varying vec2 uv;
varying vec2 holeUv;

[vertex]
void main() {
    color = vertexColor;
    uv = vertexUv;
    holeUv = tile(vertexUv, _MaskShape_Tiling);
    gl_Position = project(worldPosition());
}

[fragment]
void main() {
    float inside = float(holeUv == clamp(holeUv, 0.0, 1.0));
    float shape = texture(_MaskShape, tile(holeUv, _MaskArea)).a;
    pixel = color * texture(_MainTex, uv);
    pixel.a *= 1.0 - inside * mix(1.0, shape, _UsePixcel);
}
