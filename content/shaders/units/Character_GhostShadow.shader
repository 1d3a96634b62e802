// A ghost or an after-image: one colour, shimmering, with an outline that _Power narrows.
// The model itself is coloured by _MainColor, and an after-image by _Color.
shader Game/Role/Character_GhostShadow
include side_paint
queue transparent
blend alpha
color _MainColor 1 1 1 1
color _Color 1 1 1 1
float _NoiseAlpha 1
float _Power 12
texture _MainTex white
texture _NoiseTex white

[shared]
varying vec2 uv;
varying vec2 drift;
varying float edge;

[vertex]
void main() {
    float rim = rimShare();
    edge = pow(max(rim, 0.0), _Power / 6.0);
    uv = vertexUv;
    drift = (vertexPosition.xy + vertexPosition.z) * 0.4 - vec2(0.0, time * 0.5);
    gl_Position = project(worldPosition());
}

[fragment]
void main() {
    vec4 tint = _MainColor * _Color;
    float shimmer = texture(_NoiseTex, drift).r * _NoiseAlpha;
    vec3 color = tint.rgb * texture(_MainTex, uv).rgb + 0.6 * edge + 0.3 * shimmer;
    pixel = vec4(color, min(tint.a * (1.0 + edge + 0.4 * shimmer), 1.0));
}
