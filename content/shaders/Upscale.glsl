#version 330
// Stretches the picture drawn below the window's size to the window, with a camcorder's grain: fine noise
// on the window's own pixels that changes 24 times a second, so the big pixels underneath read as a
// recording rather than as a fault. It is weakest in the blacks, so the dark stays dark.
in vec2 fragTexCoord;

uniform sampler2D texture0;
uniform float grain;       // 0 none .. 1 heavy
uniform float time;        // real seconds

out vec4 finalColor;

// Whole-number hashing: float hashes lose their randomness at large pixel and frame numbers.
float hash(uvec2 p, uint frame)
{
    uint h = p.x * 1973u + p.y * 9277u + frame * 26699u;
    h = (h ^ (h >> 15u)) * 2246822519u;
    h = (h ^ (h >> 13u)) * 3266489917u;
    h ^= h >> 16u;
    return float(h) / 4294967295.0;
}

void main()
{
    vec3 color = texture(texture0, fragTexCoord).rgb;
    if (grain <= 0.0)
    {
        finalColor = vec4(color, 1.0);
        return;
    }
    float luma = dot(color, vec3(0.299, 0.587, 0.114));
    // A new grain pattern each 1/24 s, like film frames, on window pixels.
    uint frame = uint(max(time, 0.0) * 24.0);
    uvec2 pixel = uvec2(gl_FragCoord.xy);
    float n = hash(pixel, frame) + hash(pixel.yx, frame + 7919u) - 1.0;
    float level = 0.2 + 0.8 * sqrt(clamp(luma, 0.0, 1.0));
    color += vec3(n * grain * 0.14 * level);
    finalColor = vec4(clamp(color, 0.0, 1.0), 1.0);
}
