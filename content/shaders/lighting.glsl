// Up to 8 lights, ambient light and exponential fog, shared by the lit surface shaders. The lights come
// directional ones first, then point lights, then spots, so each kind runs in a loop of its own: a software
// renderer pays for both sides of every branch, so a light costs only what its own kind needs.
#define MAX_LIGHTS 8
uniform int lightCount;
uniform ivec3 lightKinds;                 // how many directional, point and spot lights, in that order
uniform vec4 lightPosRange[MAX_LIGHTS];   // position, range
uniform vec4 lightDirType[MAX_LIGHTS];    // direction the light travels, type (0 point, 1 spot, 2 directional)
uniform vec4 lightColor[MAX_LIGHTS];      // colour times intensity, cosine of the spot's half angle
uniform vec3 ambient;
uniform vec3 viewPos;
uniform vec4 fog;                         // colour, density (0: no fog)

// The normal that lights a fragment, turned toward the eye on the back of a two-sided surface. Faceted
// meshes (FACETED defined: the skinned characters) share corners between triangles and so carry no normal
// per face: it comes from the triangle's plane, and that always faces the eye.
vec3 surfaceNormal(vec3 interpolated, vec3 pos)
{
#ifdef FACETED
    return normalize(cross(dFdx(pos), dFdy(pos)));
#else
    vec3 n = normalize(interpolated);
    return gl_FrontFacing ? n : -n;
#endif
}

// Where each kind of light ends in the lists.
int directionalEnd() { return lightKinds.x; }
int pointEnd() { return lightKinds.x + lightKinds.y; }
int spotEnd() { return lightKinds.x + lightKinds.y + lightKinds.z; }

// Light arriving at a point from light i of each kind, and the direction toward the light.
vec3 directionalArriving(int i, out vec3 toLight)
{
    toLight = -lightDirType[i].xyz;
    return lightColor[i].rgb;
}

vec3 pointArriving(int i, vec3 pos, out vec3 toLight)
{
    vec4 pr = lightPosRange[i];
    vec3 d = pr.xyz - pos;
    float dist = length(d);
    toLight = d / max(dist, 0.0001);
    float x = clamp(dist / pr.w, 0.0, 1.0);
    float falloff = (1.0 - x * x);
    return lightColor[i].rgb * (falloff * falloff / (1.0 + 4.0 * x * x));
}

vec3 spotArriving(int i, vec3 pos, out vec3 toLight)
{
    vec3 arriving = pointArriving(i, pos, toLight);
    vec4 c = lightColor[i];
    float cosAngle = dot(-toLight, lightDirType[i].xyz);
    return arriving * smoothstep(c.w, mix(c.w, 1.0, 0.25), cosAngle);
}

vec3 applyFog(vec3 color, vec3 pos)
{
    if (fog.a <= 0.0)
        return color;
    float visible = exp(-fog.a * length(pos - viewPos));
    return mix(fog.rgb, color, visible);
}
