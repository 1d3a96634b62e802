// What the vertex stage of every shader can use.

layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec3 vertexNormal;
layout(location = 2) in vec2 vertexUv;
layout(location = 3) in vec4 vertexColor;
layout(location = 4) in uvec2 vertexBones;
layout(location = 5) in float vertexSecondWeight;
layout(location = 6) in float vertexMask;

uniform mat4 objectToWorld;

// A placement is the three rows that take a point into the world. Bones arrive with their object's already applied.
#if BONES_PER_VERTEX == 0
mat3x4 placement() {
    return mat3x4(transpose(objectToWorld));
}
#else
uniform mat3x4 bones[MAX_BONES];

mat3x4 placement() {
#if BONES_PER_VERTEX == 1
    return bones[vertexBones.x];
#else
    return bones[vertexBones.x] * (1.0 - vertexSecondWeight) + bones[vertexBones.y] * vertexSecondWeight;
#endif
}
#endif

vec3 worldPosition() {
    return vec4(vertexPosition, 1.0) * placement();
}

vec3 worldNormal() {
    return normalize(vec4(vertexNormal, 0.0) * placement());
}

vec4 project(vec3 world) {
    return viewProjection * vec4(world, 1.0);
}
