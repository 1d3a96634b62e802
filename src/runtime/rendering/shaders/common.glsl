// What both stages of every shader can use.

uniform mat4 viewProjection;
uniform vec4 cameraPosition;
uniform float time;
// Toward the light. Its w is 1 when the light asks to be worked out for every pixel.
uniform vec4 lightDirection;
uniform vec4 lightColor;
uniform vec4 skyLight;
uniform vec4 groundLight;

// All the light that falls on a surface.
vec3 lightOn(vec3 normal) {
    vec3 ambient = mix(groundLight.rgb, skyLight.rgb, normal.y * 0.5 + 0.5);
    return ambient + lightColor.rgb * max(dot(normal, lightDirection.xyz), 0.0);
}

vec2 tile(vec2 uv, vec4 tiling) {
    return uv * tiling.xy + tiling.zw;
}
