#version 330
// The sky behind everything: a panorama when one is given, else a gradient ground–horizon–top.
in vec2 fragTexCoord;

uniform sampler2D texture0;
uniform vec3 camRight;
uniform vec3 camUp;
uniform vec3 camForward;
uniform vec2 tanHalf;      // horizontal and vertical tangent of half the field of view
uniform vec3 skyTop;
uniform vec3 skyHorizon;
uniform vec3 skyGround;
uniform int usePanorama;

out vec4 finalColor;

void main()
{
    vec2 ndc = vec2(fragTexCoord.x * 2.0 - 1.0, 1.0 - fragTexCoord.y * 2.0);
    vec3 dir = normalize(camForward + camRight * ndc.x * tanHalf.x + camUp * ndc.y * tanHalf.y);
    if (usePanorama == 1)
    {
        float u = 0.5 + atan(dir.x, dir.z) / 6.2831853;
        float v = 0.5 - asin(clamp(dir.y, -1.0, 1.0)) / 3.1415927;
        finalColor = vec4(texture(texture0, vec2(u, v)).rgb, 1.0);
        return;
    }
    vec3 color = dir.y >= 0.0
        ? mix(skyHorizon, skyTop, pow(dir.y, 0.6))
        : mix(skyHorizon, skyGround, pow(-dir.y, 0.4));
    finalColor = vec4(color, 1.0);
}
