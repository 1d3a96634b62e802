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

// A depth map holds nearness, so that black is where nothing was drawn. Green refines red.
vec4 packDepth(float depth) {
    float steps = (1.0 - depth) * 255.0;
    return vec4(floor(steps) / 255.0, fract(steps), 0.0, 1.0);
}

// How far a point, projected by the map's camera, lies behind what the map shows there: in shares of the camera's range.
float depthBehind(sampler2D map, vec4 projected) {
    vec3 place = projected.xyz / projected.w * 0.5 + 0.5;
    if (place != clamp(place, 0.0, 1.0))
        return 0.0;
    vec2 nearness = texture(map, place.xy).rg;
    return place.z - (1.0 - nearness.r - nearness.g / 255.0);
}
