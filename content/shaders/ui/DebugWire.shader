// Vertex colours that nothing can hide, for lines of debug views.
shader Game/Debug/Wire
queue transparent
depth off
cull off

[shared]
varying vec4 color;

[vertex]
void main() {
    color = vertexColor;
    gl_Position = project(worldPosition());
}

[fragment]
void main() {
    pixel = color;
}
