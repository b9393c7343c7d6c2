#version 330
// Darkens the picture toward its corners, tinted; the showcase's example effect.
in vec2 fragTexCoord;

uniform sampler2D texture0;
uniform float amount;      // 0 none .. 1 strong
uniform vec4 tint;

out vec4 finalColor;

void main()
{
    vec3 color = texture(texture0, fragTexCoord).rgb;
    vec2 d = fragTexCoord - vec2(0.5);
    float v = smoothstep(0.8, 0.25, length(d) * (0.6 + amount));
    finalColor = vec4(mix(color * tint.rgb, color, v), 1.0);
}
