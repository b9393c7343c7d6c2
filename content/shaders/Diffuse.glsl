#version 330
// Matte surface: ambient plus the diffuse share of each light.
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec3 fragNormal;
#ifdef FACETED
flat in vec4 fragColor;   // a faceted mesh's face colour, from the triangle's last corner
#else
in vec4 fragColor;
#endif

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 emission;

#include "lighting.glsl"

out vec4 finalColor;

void main()
{
    vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    vec3 n = surfaceNormal(fragNormal, fragPosition);
    vec3 light = ambient;
    for (int i = 0; i < lightCount; i++)
    {
        vec3 toLight;
        vec3 arriving = lightArriving(i, fragPosition, toLight);
        light += arriving * max(dot(n, toLight), 0.0);
    }
    finalColor = vec4(applyFog(albedo.rgb * light + emission, fragPosition), albedo.a);
}
