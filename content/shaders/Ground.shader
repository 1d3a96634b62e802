// The landscape: lit vertex colours. Masked vertices are blue, or red on a piece that is mirrored or turned round.
// The fog of war darkens it. Where it cannot, ClearGround.shader stands in, and keeps the same settings.
shader Game/Scene/Ground
include side_paint
include ground_vertex
tag RenderType Opaque

[fragment]
// Published by the battle's fog of war: whether it is on, and its cells.
uniform float QRB_FogOfWar_Tag;
uniform sampler2D QRB_FogOfWar_Map;

// Red is fog, blue lets it lie, and green falls to 0.91 where the ground has once been seen.
float fogOf(vec4 state) {
    return max(state.r + state.b - 1.0, 0.0) * (1.0 - 2.0 * (1.0 - state.g));
}

void main() {
    float fog = 0.0;
    if (QRB_FogOfWar_Tag > 0.5) {
        // An ellipse of sight ends in a single lit cell. The foggier of the rows on either side leaves that tip out.
        fog = max(
            fogOf(textureLodOffset(QRB_FogOfWar_Map, cell, 0.0, ivec2(0, 1))),
            fogOf(textureLodOffset(QRB_FogOfWar_Map, cell, 0.0, ivec2(0, -1))));
    }
    // Fog is a veil, not a shadow: it washes the ground out toward a cool grey, darker ground as well as light, and
    // its edge eases in and out over its cell instead of ending in a crease. Nothing stays nothing, as the stand-in needs.
    pixel = vec4(mix(color, color * 0.3 + vec3(0.3, 0.34, 0.42), smoothstep(0.0, 1.0, fog)), 1.0);
}
