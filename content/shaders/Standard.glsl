#version 330
// Matte surface with a highlight: the smoother, the smaller and brighter the highlight.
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
#ifdef DETAIL
uniform sampler2D texture1;   // the detail picture, mid-grey for no change
uniform float detailScale;    // its repeats over one repeat of texture0
#endif
uniform vec3 emission;
uniform float smoothness;

#include "lighting.glsl"

out vec4 finalColor;

// One light's share: its diffuse light, and a highlight the smoother the smaller and brighter.
void shade(vec3 arriving, vec3 toLight, vec3 n, vec3 toView, float shininess, inout vec3 diffuse, inout vec3 specular)
{
    float lambert = max(dot(n, toLight), 0.0);
    diffuse += arriving * lambert;
    vec3 h = normalize(toLight + toView);
    specular += arriving * pow(max(dot(n, h), 0.0), shininess) * smoothness * step(0.0, lambert - 1e-6);
}

void main()
{
    vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
#ifdef DETAIL
    albedo.rgb *= texture(texture1, fragTexCoord * detailScale).rgb * 2.0;
#endif
    vec3 n = surfaceNormal(fragNormal, fragPosition);
    vec3 toView = normalize(viewPos - fragPosition);
    float shininess = exp2(smoothness * 10.0 + 1.0);
    vec3 diffuse = ambient;
    vec3 specular = vec3(0.0);
#if LIGHTS > 0
    vec3 toLight;
    for (int i = 0; i < LIGHTS; i++)
    {
        vec3 arriving = lightArriving(i, fragPosition, toLight);
        shade(arriving, toLight, n, toView, shininess, diffuse, specular);
    }
#endif
    vec3 color = albedo.rgb * diffuse + specular + emission;
    finalColor = vec4(applyFog(color, fragPosition), albedo.a);
}
