#version 330
// Vertex stage of skinned characters: each vertex is moved by up to four bones, weighted, then lit by the
// same surface shaders as every other mesh. The bone matrices take a bind-pose vertex to where it is now.
#define MAX_BONES 64
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
in vec4 vertexBoneIds;
in vec4 vertexBoneWeights;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec2 texScale;
uniform mat4 boneMatrices[MAX_BONES];

out vec3 fragPosition;
out vec2 fragTexCoord;
out vec3 fragNormal;
out vec4 fragColor;

void main()
{
    mat4 skin = boneMatrices[int(vertexBoneIds.x)] * vertexBoneWeights.x
              + boneMatrices[int(vertexBoneIds.y)] * vertexBoneWeights.y
              + boneMatrices[int(vertexBoneIds.z)] * vertexBoneWeights.z
              + boneMatrices[int(vertexBoneIds.w)] * vertexBoneWeights.w;
    vec4 posed = skin * vec4(vertexPosition, 1.0);
    vec3 normal = mat3(skin) * vertexNormal;
    fragPosition = vec3(matModel * posed);
    fragTexCoord = vertexTexCoord * texScale;
    fragNormal = normalize(vec3(matNormal * vec4(normal, 0.0)));
    fragColor = vertexColor;
    gl_Position = mvp * posed;
}
