#version 330
// The player's brightness: a gamma curve on the finished picture, so dark corners open up (or close) while
// black stays black and white stays white. gamma 1 leaves the picture as it is.
in vec2 fragTexCoord;

uniform sampler2D texture0;
uniform float gamma;

out vec4 finalColor;

void main()
{
    vec3 color = texture(texture0, fragTexCoord).rgb;
    finalColor = vec4(pow(max(color, vec3(0.0)), vec3(1.0 / max(gamma, 0.05))), 1.0);
}
