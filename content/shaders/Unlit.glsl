#version 330
// Colour and texture as they are, no lighting; fog still applies.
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
    finalColor = vec4(applyFog(albedo.rgb + emission, fragPosition), albedo.a);
}
