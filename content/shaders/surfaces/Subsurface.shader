// Wax, jade, skin: light comes through where the body is thin. SubsurfaceSSDT supplies the light's view.
shader Game/Role/Subsurface
tag RenderType Opaque
color _Color 1 1 1 1
color _ScatterColor 1 0.4 0.2 1
float _Density 10
texture _LightDepthTexture black
matrix _LightTextureMatrix

[shared]
varying vec3 color;
varying vec4 fromLight;

[vertex]
void main() {
    vec3 world = worldPosition();
    color = vertexColor.rgb * _Color.rgb * lightOn(worldNormal());
    fromLight = _LightTextureMatrix * vec4(world, 1.0);
    gl_Position = project(world);
}

[fragment]
void main() {
    float thickness = max(depthBehind(_LightDepthTexture, fromLight), 0.0);
    pixel = vec4(color + _ScatterColor.rgb * lightColor.rgb * exp(-thickness * _Density), 1.0);
}
