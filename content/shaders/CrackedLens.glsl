#version 330
// A cracked lens: the crack picture's red is its lines, green and blue how far the shard of glass at each
// point shifts the view (0.5 none). The view bends across the lines, each shard sits slightly askew, and
// the lines catch a little light on one edge. fragTexCoord.y is 0 at the bottom; the picture's rows start at the top.
in vec2 fragTexCoord;

uniform sampler2D texture0;
uniform sampler2D crack;
uniform vec2 resolution;
uniform float refraction;   // share of the picture's height
uniform vec4 lineColor;     // alpha: how much light the lines catch

out vec4 finalColor;

#include "noise.glsl"

void main()
{
    vec2 uv = fragTexCoord;
    vec2 cuv = vec2(uv.x, 1.0 - uv.y);
    vec2 texel = 1.5 / vec2(textureSize(crack, 0));
    vec4 c = texture(crack, cuv);
    float gx = texture(crack, cuv + vec2(texel.x, 0.0)).r - texture(crack, cuv - vec2(texel.x, 0.0)).r;
    float gy = texture(crack, cuv + vec2(0.0, texel.y)).r - texture(crack, cuv - vec2(0.0, texel.y)).r;

    vec2 aspect = vec2(resolution.y / resolution.x, 1.0);
    vec2 shard = (c.gb - 0.5) * 2.0;
    vec2 bend = vec2(gx, -gy);
    vec2 offset = (shard + bend * 2.5) * refraction * aspect;

    // Glass splits colour a little where it bends the most.
    float fringe = length(bend) * refraction * 0.6;
    vec3 col;
    col.r = texture(texture0, uv + offset + vec2(fringe, 0.0)).r;
    col.g = texture(texture0, uv + offset).g;
    col.b = texture(texture0, uv + offset - vec2(fringe, 0.0)).b;

    float line = c.r;
    col *= 1.0 - 0.45 * smoothstep(0.55, 1.0, line);                                  // dark core
    col += lineColor.rgb * lineColor.a * (line * 0.16 + max(gx - gy, 0.0) * 0.6);      // lit edge
    finalColor = vec4(col, 1.0);
}
