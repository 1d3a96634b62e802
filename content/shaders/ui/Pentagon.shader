// A filled, outlined pentagon on a graphic without a sprite. UIPentagon gives the corners, the first one twice.
shader Game/UI/QRB_UIPentagonShader
queue transparent
blend alpha
depth test
cull off
tag RenderType Transparent
vectors _Points 6         // from -1 to 1 across the graphic
color _LineColor 1 1 1 1
float _LineWidth 0.02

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
    vec2 point = uv * 2.0 - 1.0;
    float nearest = 4.0;
    bool inside = false;
    for (int i = 0; i < 5; i++) {
        vec2 from = _Points[i].xy - point;
        vec2 edge = _Points[i + 1].xy - _Points[i].xy;
        float along = clamp(-dot(from, edge) / max(dot(edge, edge), 1e-8), 0.0, 1.0);
        nearest = min(nearest, length(from + edge * along));

        // A ray to the right crosses the outline an odd number of times from inside.
        if ((from.y > 0.0) != (_Points[i + 1].y > point.y) && from.x - edge.x * from.y / edge.y > 0.0)
            inside = !inside;
    }

    float line = clamp((_LineWidth / 2.0 - nearest) / length(dFdx(point)) + 0.5, 0.0, 1.0);
    vec4 fill = inside ? color : vec4(_LineColor.rgb, 0.0);
    pixel = mix(fill, _LineColor, line);
}
