// A sprite with two outlines, the first inside the second. UIOutlineEx sets every value; widths are texels.
shader QRB/UI/UIOutlineEx_Sprite
queue transparent
blend alpha
depth test
cull off
tag RenderType Transparent
texture _MainTex white
color _OutlineColor1 1 1 1 1
color _OutlineColor2 1 0 0 1
float _OutlineWidth1 1
float _OutlineWidth2 1
vector _SpriteBounds 0 0 1 1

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
vec4 sprite(vec2 at) {
    vec2 inside = step(_SpriteBounds.xy, at) * step(at, _SpriteBounds.zw);
    return textureLod(_MainTex, at, 0.0) * vec4(1.0, 1.0, 1.0, inside.x * inside.y);
}

// The sprite's alpha, spread outwards by that many texels.
float spread(float width) {
    vec2 reach = width / vec2(textureSize(_MainTex, 0));
    // Enough that a sharp tip does not come out as a row of teeth.
    int spokes = int(clamp(width * 5.0, 8.0, 64.0));
    float alpha = 0.0;
    for (int spoke = 0; spoke < spokes; spoke++) {
        float angle = radians(360.0) * float(spoke) / float(spokes);
        alpha = max(alpha, sprite(uv + reach * vec2(cos(angle), sin(angle))).a);
    }
    return alpha;
}

// The result, like what lies below, has its colour multiplied by its alpha.
vec4 over(vec4 below, vec3 paint, float alpha) {
    return mix(below, vec4(paint, 1.0), alpha);
}

void main() {
    vec4 own = sprite(uv);
    float inner = max(own.a, spread(_OutlineWidth1));
    float outer = max(inner, spread(_OutlineWidth1 + _OutlineWidth2));

    vec4 sum = over(vec4(0.0), _OutlineColor2.rgb, _OutlineColor2.a * outer * sign(_OutlineWidth2));
    sum = over(sum, _OutlineColor1.rgb, _OutlineColor1.a * inner * sign(_OutlineWidth1));
    sum = over(sum, own.rgb * color.rgb, own.a);
    pixel = vec4(sum.rgb / max(sum.a, 0.001), sum.a * color.a);
}
