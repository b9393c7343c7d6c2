#version 330
// Vertex stage of skinned characters: each vertex is moved by up to four bones, weighted, then lit by the
// same surface shaders as every other mesh. The bone matrices take a bind-pose vertex to where it is now.
// Triangles share corners, so what belongs to a face comes otherwise: its colour from its last corner
// (flat), its normal from its plane in the fragment stage (compiled with FACETED).
#define MAX_BONES 64
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
in vec4 vertexBoneIds;
in vec4 vertexBoneWeights;

uniform mat4 mvp;
uniform mat4 matModel;
uniform vec2 texScale;
uniform mat4 boneMatrices[MAX_BONES];

out vec3 fragPosition;
out vec2 fragTexCoord;
out vec3 fragNormal;
flat out vec4 fragColor;

void main()
{
    mat4 skin = boneMatrices[int(vertexBoneIds.x)] * vertexBoneWeights.x
              + boneMatrices[int(vertexBoneIds.y)] * vertexBoneWeights.y
              + boneMatrices[int(vertexBoneIds.z)] * vertexBoneWeights.z
              + boneMatrices[int(vertexBoneIds.w)] * vertexBoneWeights.w;
    vec4 posed = skin * vec4(vertexPosition, 1.0);
    fragPosition = vec3(matModel * posed);
    fragTexCoord = vertexTexCoord * texScale;
    fragNormal = vec3(0.0);
    fragColor = vertexColor;
    gl_Position = mvp * posed;
}
