#version 330
// Edge antialiasing of the finished picture; strength grows with the chosen sample count.
in vec2 fragTexCoord;

uniform sampler2D texture0;
uniform vec2 resolution;
uniform float strength;    // 0..1

out vec4 finalColor;

float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

void main()
{
    vec2 px = 1.0 / resolution;
    vec3 rgbM = texture(texture0, fragTexCoord).rgb;
    vec3 rgbNW = texture(texture0, fragTexCoord + vec2(-1.0, -1.0) * px).rgb;
    vec3 rgbNE = texture(texture0, fragTexCoord + vec2(1.0, -1.0) * px).rgb;
    vec3 rgbSW = texture(texture0, fragTexCoord + vec2(-1.0, 1.0) * px).rgb;
    vec3 rgbSE = texture(texture0, fragTexCoord + vec2(1.0, 1.0) * px).rgb;
    float lM = luma(rgbM), lNW = luma(rgbNW), lNE = luma(rgbNE), lSW = luma(rgbSW), lSE = luma(rgbSE);
    float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
    float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
    float threshold = mix(0.25, 0.0625, strength);
    if (lMax - lMin < max(0.0312, lMax * threshold))
    {
        finalColor = vec4(rgbM, 1.0);
        return;
    }
    vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
    float reduce = max((lNW + lNE + lSW + lSE) * 0.03125, 1.0 / 128.0);
    float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
    float span = mix(2.0, 8.0, strength);
    dir = clamp(dir * scale, vec2(-span), vec2(span)) * px;
    vec3 a = 0.5 * (texture(texture0, fragTexCoord + dir * (1.0 / 3.0 - 0.5)).rgb +
                    texture(texture0, fragTexCoord + dir * (2.0 / 3.0 - 0.5)).rgb);
    vec3 b = a * 0.5 + 0.25 * (texture(texture0, fragTexCoord - dir * 0.5).rgb +
                               texture(texture0, fragTexCoord + dir * 0.5).rgb);
    float lB = luma(b);
    vec3 result = (lB < lMin || lB > lMax) ? a : b;
    finalColor = vec4(mix(rgbM, result, mix(0.5, 1.0, strength)), 1.0);
}
