#version 330
// Stretches the picture drawn below the window's size to the window, with a camcorder's grain: fine noise
// that changes every frame, stronger in the shadows as a small sensor's is, and a faint line structure
// at the picture's own rows, so big pixels read as a recording rather than as a fault.
in vec2 fragTexCoord;

uniform sampler2D texture0;
uniform vec2 sourceSize;   // pixels of the picture drawn
uniform float grain;       // 0 none .. 1 heavy
uniform float time;        // real seconds

out vec4 finalColor;

float hash(vec2 p)
{
    p = fract(p * vec2(443.897, 441.423));
    p += dot(p, p.yx + 19.19);
    return fract((p.x + p.y) * p.x);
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
    float frame = floor(time * 24.0);
    float n = hash(gl_FragCoord.xy + vec2(frame * 17.0, frame * 31.0)) + hash(gl_FragCoord.yx * 1.37 + frame) - 1.0;
    float shadows = mix(1.0, 0.35, smoothstep(0.0, 0.7, luma));
    color += vec3(n * grain * 0.16 * shadows);
    // Rows of the source picture dim slightly at their edges.
    float row = fract(fragTexCoord.y * sourceSize.y);
    color *= 1.0 - grain * 0.12 * smoothstep(0.25, 0.5, abs(row - 0.5));
    finalColor = vec4(max(color, vec3(0.0)), 1.0);
}
