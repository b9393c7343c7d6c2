#version 330
// Glitch, second kind: the colours come apart and the picture wavers line by line.
// _Glitch is the strength (1 moderate, 5 violent); _TimeX the filter's clock in seconds.
in vec2 fragTexCoord;

uniform sampler2D texture0;
uniform float _TimeX;
uniform float _Glitch;
uniform vec4 _ScreenResolution;
uniform float _Calm;

out vec4 finalColor;

#include "noise.glsl"

void main()
{
    vec2 uv = fragTexCoord;
    float s = 1.0 - exp(-max(_Glitch, 0.0) * 0.45);
    float rate = mix(mix(6.0, 20.0, s), 2.5, _Calm);
    float t = floor(_TimeX * rate);

    // Each line wavers sideways, more in bursts.
    float burst = step(hash11(t * 0.71), 0.25 + 0.6 * s);
    float wave = sin(uv.y * 90.0 + _TimeX * 23.0) * 0.0025 + sin(uv.y * 17.0 - _TimeX * 7.0) * 0.004;
    float jitter = (hash12(vec2(floor(uv.y * _ScreenResolution.y / 2.0), t)) - 0.5) * 0.01 * burst;
    uv.x += (wave + jitter) * s * 2.0;

    // Red and blue pulled apart, further in bursts.
    vec2 split = vec2(0.004 + 0.02 * burst * hash11(t + 2.0), 0.0015 * (hash11(t) - 0.5)) * s * 2.0;
    vec3 col;
    col.r = texture(texture0, uv + split).r;
    col.g = texture(texture0, uv).g;
    col.b = texture(texture0, uv - split).b;
    finalColor = vec4(col, 1.0);
}
