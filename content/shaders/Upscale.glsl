#version 330
// Stretches the picture drawn below the window's size to the window, with the camcorder's grain.
in vec2 fragTexCoord;

uniform sampler2D texture0;
uniform float grain;       // 0 none .. 1 heavy
uniform float time;        // real seconds

out vec4 finalColor;

#include "grain.glsl"

void main()
{
    finalColor = vec4(camcorderGrain(texture(texture0, fragTexCoord).rgb, grain, time), 1.0);
}
