#version 330
// Shared vertex stage of the surface shaders: world position, normal and tiled texture coordinate.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec2 texScale;

out vec3 fragPosition;
out vec2 fragTexCoord;
out vec3 fragNormal;
out vec4 fragColor;

#ifdef BAKED
// Light that never changes, worked out at the corner when the level loaded; the tangent slot carries it.
in vec4 vertexTangent;
out vec3 fragBaked;
#endif

void main()
{
    fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
    fragTexCoord = vertexTexCoord * texScale;
    fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
    fragColor = vertexColor;
#ifdef BAKED
    fragBaked = vertexTangent.rgb;
#endif
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
