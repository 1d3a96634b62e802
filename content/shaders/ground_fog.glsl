// How the fog of war veils the ground, for Ground.shader and EvenFogGround.shader alike, which must give the same pixels
// for the same fog.

[fragment]
// Published by the battle's fog of war: whether it is on.
uniform float QRB_FogOfWar_Tag;

// Red is fog, blue lets it lie, and green falls to 0.91 where the ground has once been seen.
float fogOf(vec4 state) {
    return max(state.r + state.b - 1.0, 0.0) * (1.0 - 2.0 * (1.0 - state.g));
}

// Fog is a veil, not a shadow: it washes the ground out toward a cool grey, darker ground as well as light, and its edge
// eases in and out over its cell instead of ending in a crease. Nothing stays nothing, as the stand-in needs.
vec4 veiled(vec3 color, float fog) {
    return vec4(mix(color, color * 0.3 + vec3(0.3, 0.34, 0.42), smoothstep(0.0, 1.0, fog)), 1.0);
}
