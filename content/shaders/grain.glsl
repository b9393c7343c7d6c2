// A camcorder's grain: fine noise on the window's own pixels that changes 24 times a second, so the big
// pixels of a picture drawn below the window's size read as a recording rather than as a fault. It is
// weakest in the blacks, so the dark stays dark. The renderer adds it to the pass that stretches the picture.

// Whole-number hashing: float hashes lose their randomness at large pixel and frame numbers.
float grainHash(uvec2 p, uint frame)
{
    uint h = p.x * 1973u + p.y * 9277u + frame * 26699u;
    h = (h ^ (h >> 15u)) * 2246822519u;
    h = (h ^ (h >> 13u)) * 3266489917u;
    h ^= h >> 16u;
    return float(h) / 4294967295.0;
}

// grain 0 none .. 1 heavy; time in real seconds.
vec3 camcorderGrain(vec3 color, float grain, float time)
{
    if (grain <= 0.0)
        return color;
    float luma = dot(color, vec3(0.299, 0.587, 0.114));
    uint frame = uint(max(time, 0.0) * 24.0);
    uvec2 pixel = uvec2(gl_FragCoord.xy);
    float n = grainHash(pixel, frame) + grainHash(pixel.yx, frame + 7919u) - 1.0;
    float level = 0.2 + 0.8 * sqrt(clamp(luma, 0.0, 1.0));
    return clamp(color + vec3(n * grain * 0.14 * level), 0.0, 1.0);
}
