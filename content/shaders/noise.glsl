// Shared by the camera filters: cheap hashes that give the same value for the same input on every GPU
// (no sine, whose precision differs between drivers).
float hash12(vec2 p)
{
    vec3 q = fract(vec3(p.xyx) * 0.1031);
    q += dot(q, q.yzx + 33.33);
    return fract((q.x + q.y) * q.z);
}

float hash11(float p)
{
    p = fract(p * 0.1031);
    p *= p + 33.33;
    p *= p + p;
    return fract(p);
}

float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
