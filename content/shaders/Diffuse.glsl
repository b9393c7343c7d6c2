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

#ifdef BAKED
in vec3 fragBaked;         // light baked into the corners: the lamps that never change
#endif

uniform sampler2D texture0;
uniform vec4 colDiffuse;
#ifdef DETAIL
uniform sampler2D texture1;   // the detail picture, mid-grey for no change
uniform float detailScale;    // its repeats over one repeat of texture0
#endif
uniform vec3 emission;

#include "lighting.glsl"

out vec4 finalColor;

void main()
{
    vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
#ifdef DETAIL
    albedo.rgb *= texture(texture1, fragTexCoord * detailScale).rgb * 2.0;
#endif
    vec3 n = surfaceNormal(fragNormal, fragPosition);
    vec3 light = ambient;
#ifdef BAKED
    light += fragBaked;
#endif
#if LIGHTS > 0
    vec3 toLight;
    for (int i = 0; i < LIGHTS; i++)
    {
        vec3 arriving = lightArriving(i, fragPosition, toLight);
        light += arriving * max(dot(n, toLight), 0.0);
    }
#endif
    finalColor = vec4(applyFog(albedo.rgb * light + emission, fragPosition), albedo.a);
}
