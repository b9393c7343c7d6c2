#version 330
// Glitch, first kind: rows and blocks of the picture jump sideways, and a tear runs across it.
// _Glitch is the strength (1 moderate, 5 violent); _TimeX the filter's clock in seconds.
in vec2 fragTexCoord;

uniform sampler2D texture0;
uniform float _TimeX;
uniform float _Glitch;
uniform vec4 _ScreenResolution;
uniform float _Calm;        // 1 while flashing is reduced: fewer, slower jumps

out vec4 finalColor;

#include "noise.glsl"

void main()
{
    vec2 uv = fragTexCoord;
    float s = 1.0 - exp(-max(_Glitch, 0.0) * 0.45);
    float rate = mix(mix(5.0, 16.0, s), 2.5, _Calm);
    float t = floor(_TimeX * rate);

    // Rows of varying height, some pushed sideways.
    float rows = mix(10.0, 38.0, hash11(t * 1.7));
    float row = floor(uv.y * rows);
    float pick = hash12(vec2(row, t));
    float shift = step(pick, s * 0.55) * (hash12(vec2(t, row * 3.1)) - 0.5) * s * 0.3;

    // A few whole blocks taken from somewhere else.
    vec2 cells = vec2(16.0, 9.0);
    vec2 cell = floor(uv * cells);
    float b = hash12(cell + t * 5.3);
    vec2 jump = step(b, s * s * 0.18) * (vec2(hash12(cell * 2.1 + t), hash12(cell * 3.7 - t)) - 0.5) * 0.35;

    // A tear: a thin line where the picture slips much further.
    float tearAt = hash11(t * 0.37 + 4.0);
    float tear = step(abs(uv.y - tearAt), 0.004 + 0.02 * s) * step(0.35, s + hash11(t) * 0.5);
    shift += tear * (hash11(t + 9.0) - 0.5) * 0.6 * s;

    vec3 col = texture(texture0, fract(uv + vec2(shift, 0.0) + jump)).rgb;
    // Displaced rows lose a little brightness, as a bad signal does.
    col *= 1.0 - abs(shift) * 1.5;
    finalColor = vec4(col, 1.0);
}
