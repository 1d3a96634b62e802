// How the two sides' things are painted, for the vertex stage.

// Blue at 0, red at 1.
vec3 sideColor(float red) {
    return mix(vec3(0.2, 0.52, 1.0), vec3(0.95, 0.24, 0.2), red);
}

// The vertex's colour. A masked vertex wears its side's.
vec3 sidePaint(float red) {
    return vertexColor.rgb * mix(vec3(1.0), sideColor(red), vertexMask);
}

// 0 where the surface faces the camera, 1 on the outline.
float rimShare() {
    return 1.0 - abs(dot(worldNormal(), normalize(cameraPosition.xyz - worldPosition())));
}
