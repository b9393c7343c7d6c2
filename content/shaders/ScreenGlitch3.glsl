#version 330
// Glitch, third kind, the one that grows as a creature comes near: rows and blocks slip, the colours
// split, bars of static roll down the picture and the signal drops toward black, all stronger with
// _Glitch (0 none, 5 at contact). _Noise scales the static; _TimeX is the filter's clock in seconds.
in vec2 fragTexCoord;

uniform sampler2D texture0;
uniform float _TimeX;
uniform float _Glitch;
uniform float _Noise;
uniform vec4 _ScreenResolution;
uniform float _Calm;        // 1 while flashing is reduced: slower changes, no drop-outs

out vec4 finalColor;

#include "noise.glsl"

void main()
{
    vec2 uv = fragTexCoord;
    vec2 res = max(_ScreenResolution.xy, vec2(1.0));
    float g = max(_Glitch, 0.0);
    float s = 1.0 - exp(-g * 0.45);
    float rate = mix(mix(6.0, 18.0, s), 2.5, _Calm);
    float t = floor(_TimeX * rate);

    // Now and then, the nearer the more often, the whole picture slips up a little.
    float roll = step(hash11(t * 0.53), s * s * 0.35) * (1.0 - _Calm) * hash11(t + 1.3) * 0.12 * s;
    uv.y = fract(uv.y + roll);

    // Rows slip sideways.
    float rows = mix(14.0, 44.0, hash11(t * 1.3));
    float row = floor(uv.y * rows);
    float slip = step(hash12(vec2(row, t)), s * 0.5) * (hash12(vec2(t, row * 2.3)) - 0.5) * s * s * 0.35;
    // Blocks are taken from elsewhere.
    vec2 cell = floor(uv * vec2(20.0, 12.0));
    vec2 jump = step(hash12(cell + t * 3.1), s * s * s * 0.25) * (vec2(hash12(cell + t), hash12(cell - t)) - 0.5) * 0.3;

    vec2 suv = fract(uv + vec2(slip, 0.0) + jump);
    vec2 split = vec2(0.002 + 0.012 * s * hash11(t + 5.0), 0.0) * s * 2.0;
    vec3 col;
    col.r = texture(texture0, suv + split).r;
    col.g = texture(texture0, suv).g;
    col.b = texture(texture0, suv - split).b;

    // Static: fine snow everywhere, heavy in bars that roll down the picture.
    vec2 pixel = floor(uv * res / max(1.0, res.y / 270.0));
    float snow = hash12(pixel + floor(_TimeX * 30.0) * 13.7);
    float barPos = fract(uv.y * 1.7 + _TimeX * mix(0.35, 0.12, _Calm));
    float bar = smoothstep(0.0, 0.06, barPos) * smoothstep(0.22, 0.1, barPos);
    float thin = step(0.92 - 0.2 * s, hash12(vec2(floor(uv.y * res.y / 3.0), t)));
    // Faint at first; the heavy bars come only once the creature is close.
    float amount = clamp(_Noise, 0.0, 4.0) * (0.1 * s + 0.6 * bar * smoothstep(0.3, 0.85, s) + 0.35 * thin * s * s);
    col = mix(col, vec3(snow), clamp(amount, 0.0, 0.9));

    // Colour drains away and the signal sags toward black as it gets worse.
    col = mix(col, vec3(luma(col)), s * 0.6);
    float drop = step(hash11(t * 0.29 + 7.0), s * s * 0.22) * (1.0 - _Calm);
    col *= 1.0 - s * 0.25 - drop * 0.55;
    finalColor = vec4(col, 1.0);
}
