#version 330
// Colour adjustment before the other filters: brightness, contrast around middle grey, saturation, tint.
in vec2 fragTexCoord;

uniform sampler2D texture0;
uniform float brightness;
uniform float contrast;
uniform float saturation;
uniform vec4 tint;

out vec4 finalColor;

#include "noise.glsl"

void main()
{
    vec3 c = texture(texture0, fragTexCoord).rgb * brightness;
    c = (c - 0.5) * contrast + 0.5;
    c = mix(vec3(luma(c)), c, saturation);
    finalColor = vec4(clamp(c * tint.rgb, 0.0, 1.0), 1.0);
}
