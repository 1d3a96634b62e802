// The interface without its colours: a button that cannot be used now.
shader Game/UI/Gray
queue transparent
blend alpha
depth test
cull off
texture _MainTex white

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
    vec4 painted = color * texture(_MainTex, uv);
    pixel = vec4(vec3(dot(painted.rgb, vec3(0.299, 0.587, 0.114))), painted.a);
}
