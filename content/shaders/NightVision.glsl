#version 330
// Night vision: the dark amplified into phosphor, with moving grain, a glow that bright spots leak into
// their surroundings and the round falloff of an image tube. fragTexCoord.y is 0 at the bottom.
in vec2 fragTexCoord;

uniform sampler2D texture0;
uniform vec2 resolution;
uniform float time;
uniform vec4 tint;        // phosphor colour at full brightness
uniform float gain;       // how much the dark is brightened
uniform float grain;      // 0..1
uniform float bloom;      // 0..1
uniform float vignette;   // 0..1

out vec4 finalColor;

#include "noise.glsl"

// The most glow that shows: more than this burns the tube's picture white whatever it adds.
const float GLOW_MOST = 4.0;

// Bright spots leak into a ring around them, as light does in an amplifier tube: the light a point gets from
// around it, over GLOW_MOST. It changes slowly across the picture, so the renderer may work it out on a
// picture half the size and read it back smoothly:
// drawn smaller: glowAround
vec4 glowAround(vec2 uv)
{
    vec2 px = 1.0 / resolution;
    float glow = 0.0;
    for (int i = 0; i < 8; i++)
    {
        float a = float(i) * 0.7853982 + 0.39;
        vec2 d = vec2(cos(a), sin(a)) * px * (resolution.y / 90.0);
        glow += max(luma(texture(texture0, uv + d).rgb) * gain - 0.9, 0.0);
    }
    return vec4(min(glow * 0.125 / GLOW_MOST, 1.0));
}

void main()
{
    vec2 uv = fragTexCoord;
    float l = luma(texture(texture0, uv).rgb);
    float glow = glowAround(uv).r * GLOW_MOST;

    // A soft curve: the dark comes up, the bright never quite burns out.
    float v = 1.0 - exp(-l * gain * 1.6);
    v += glow * bloom * 0.9;

    // Grain that changes 24 times a second, stronger in the dark, as a cheap sensor's would be.
    float frame = floor(time * 24.0);
    float n = hash12(floor(uv * resolution / max(1.0, resolution.y / 360.0)) + frame * 37.0) - 0.5;
    v += n * grain * (0.25 + 0.5 * (1.0 - v));

    // The tube: round, darker toward its rim.
    vec2 c = (uv - 0.5) * vec2(resolution.x / resolution.y, 1.0);
    v *= mix(1.0, smoothstep(1.05, 0.35, length(c)), vignette);

    vec3 col = tint.rgb * max(v, 0.0);
    col += vec3(max(v - 0.85, 0.0)) * 0.8;   // the brightest turns white-green
    finalColor = vec4(col, 1.0);
}
