// Lights, ambient light and exponential fog, shared by the lit surface shaders. Each form of a shader is made
// for a fixed number of lights (LIGHTS, defined by the renderer, 0 when not), so its light loop has a count
// known when it is compiled and unrolls into straight code: a software renderer pays for a loop whose count
// comes from a uniform on every pixel, even when it runs no times. Every kind of light goes through the same
// sum: a directional light is a lamp very far away with a range that never ends, a lamp that shines every
// way is a spot whose cone has no edge (cosine -2), and a slot the draw does not use has no colour.
#ifndef LIGHTS
#define LIGHTS 0
#endif
#if LIGHTS > 0
uniform vec4 lightPosRange[LIGHTS];   // position, range
uniform vec4 lightDir[LIGHTS];        // direction the light travels (spots)
uniform vec4 lightColor[LIGHTS];      // colour times intensity, cosine of the spot's half angle
#endif
uniform vec3 ambient;
uniform vec3 viewPos;
uniform vec4 fog;                     // colour, density (0: no fog)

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

#if LIGHTS > 0
// Light arriving at a point from light i, and the direction toward the light.
vec3 lightArriving(int i, vec3 pos, out vec3 toLight)
{
    vec4 pr = lightPosRange[i];
    vec3 d = pr.xyz - pos;
    float dist = length(d);
    toLight = d / max(dist, 0.0001);
    float x = clamp(dist / pr.w, 0.0, 1.0);
    float falloff = 1.0 - x * x;
    vec4 c = lightColor[i];
    float cone = smoothstep(c.w, mix(c.w, 1.0, 0.25), dot(-toLight, lightDir[i].xyz));
    return c.rgb * (falloff * falloff / (1.0 + 4.0 * x * x) * cone);
}
#endif

vec3 applyFog(vec3 color, vec3 pos)
{
    if (fog.a <= 0.0)
        return color;
    float visible = exp(-fog.a * length(pos - viewPos));
    return mix(fog.rgb, color, visible);
}
