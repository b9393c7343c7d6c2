// Up to 8 lights, ambient light and exponential fog, shared by the lit surface shaders.
#define MAX_LIGHTS 8
uniform int lightCount;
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

// Light arriving at a point and the direction toward the light.
vec3 lightArriving(int i, vec3 pos, out vec3 toLight)
{
    vec4 dt = lightDirType[i];
    vec4 c = lightColor[i];
    if (dt.w > 1.5)
    {
        toLight = -dt.xyz;
        return c.rgb;
    }
    vec4 pr = lightPosRange[i];
    vec3 d = pr.xyz - pos;
    float dist = length(d);
    toLight = d / max(dist, 0.0001);
    float x = clamp(dist / pr.w, 0.0, 1.0);
    float falloff = (1.0 - x * x);
    falloff = falloff * falloff / (1.0 + 4.0 * x * x);
    if (dt.w > 0.5)
    {
        float cosAngle = dot(-toLight, dt.xyz);
        float inner = mix(c.w, 1.0, 0.25);
        falloff *= smoothstep(c.w, inner, cosAngle);
    }
    return c.rgb * falloff;
}

vec3 applyFog(vec3 color, vec3 pos)
{
    if (fog.a <= 0.0)
        return color;
    float visible = exp(-fog.a * length(pos - viewPos));
    return mix(fog.rgb, color, visible);
}
