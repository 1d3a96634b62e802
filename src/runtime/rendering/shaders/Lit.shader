// Solid vertex colours under the scene's light. Masked vertices are tinted by _MaskColor.
shader Lit
tag RenderType Opaque
color _Color 1 1 1 1
color _MaskColor 1 1 1 1

[shared]
varying vec3 color;

[vertex]
void main() {
    vec3 paint = vertexColor.rgb * _Color.rgb * mix(vec3(1.0), _MaskColor.rgb, vertexMask);
    color = paint * lightOn(worldNormal());
    gl_Position = project(worldPosition());
}

[fragment]
void main() {
    pixel = vec4(color, 1.0);
}
