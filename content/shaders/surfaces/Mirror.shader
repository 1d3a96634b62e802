// Polished metal that reflects the cube map of a RealtimeCubemap.
shader Game/Effect/Mirror
tag RenderType Opaque
color _Color 1 1 1 1
float _Reflection 0.8
cube _Cubemap

[shared]
varying vec3 normal;
varying vec3 sight;

[vertex]
void main() {
    vec3 world = worldPosition();
    normal = worldNormal();
    sight = world - cameraPosition.xyz;
    gl_Position = project(world);
}

[fragment]
void main() {
    vec3 facing = normalize(normal);
    vec3 reflected = texture(_Cubemap, reflect(sight, facing)).rgb;
    pixel = vec4(_Color.rgb * mix(lightOn(facing), reflected, _Reflection), 1.0);
}
