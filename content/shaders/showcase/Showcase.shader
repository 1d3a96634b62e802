// A model or a platform on a showcase's stage: it takes the stage's ambient colour, and the shadows of the stage's solids.
shader Game/Role/Showcase
tag RenderType Opaque
color _Color 1 1 1 1
color _MaskColor 0.2 0.52 1 1

[shared]
uniform mat4 _ShadowCastProj;
varying vec3 paint;
varying vec3 light;
varying vec4 fromLight;

[vertex]
void main() {
    vec3 world = worldPosition();
    vec3 normal = worldNormal();
    paint = vertexColor.rgb * _Color.rgb * mix(vec3(1.0), _MaskColor.rgb, vertexMask);
    light = lightOn(normal);
    // Lifted off the surface, which would otherwise speckle itself with shadow.
    fromLight = _ShadowCastProj * vec4(world + normal * 0.03, 1.0);
    gl_Position = project(world);
}

[fragment]
uniform sampler2D _ShadowDepthMap;
uniform vec4 _ShadowColor;
uniform vec4 _AmbientModelColor;

void main() {
    float shade = 0.0;
    for (int tap = 0; tap < 4; tap++) {
        vec2 aside = (vec2(tap & 1, tap >> 1) - 0.5) * 0.003;
        shade += 0.25 * step(0.001, depthBehind(_ShadowDepthMap, fromLight + vec4(aside, 0.0, 0.0)));
    }
    vec3 shadow = mix(vec3(1.0), _ShadowColor.rgb, shade * _ShadowColor.a);
    pixel = vec4(paint * (light * shadow + _AmbientModelColor.rgb), 1.0);
}
