#version 330
// A security camera: a slight fisheye, scan lines with a slow rolling band, a little noise, and the stamp
// over the picture (a blinking REC mark, the camera's label at the top right, the date and time at the
// bottom left) in the game's own 5 x 7 glyphs. fragTexCoord.y is 0 at the bottom.
in vec2 fragTexCoord;

uniform sampler2D texture0;
uniform vec2 resolution;
uniform float time;
uniform float scanLines;    // 0..1
uniform float fisheye;      // 0..1
uniform float noise;        // 0..1
uniform float showStamp;    // 1 draws the stamp
uniform vec4 stampColor;
uniform float margin;       // pixels of this picture from its edges to the stamp (SecurityCameraEffect.Margin)
uniform vec4 stamp[10];     // glyph indices: 16 of the label, then 19 of the date and time

out vec4 finalColor;

#include "noise.glsl"

// One glyph a pair: rows 0-3 (five bits each, the left cell highest) and rows 4-6, in the order of
// " 0123456789:-/.ABCDEFGHIJKLMNOPQRSTUVWXYZ".
const int FONT[82] = int[82](
    0, 0, 708142, 14905, 135556, 14468, 67118, 32004, 69727, 14881, 600258, 2143,
    64031, 14881, 999686, 14897, 133183, 8456, 476718, 14897, 509486, 12353, 12672, 396,
    1015808, 0, 133152, 520, 0, 12672, 1033774, 17969, 1001022, 31281, 541230, 14896,
    575038, 31281, 999967, 32272, 999967, 16912, 770606, 15921, 1033777, 17969, 135310, 14468,
    67655, 12866, 807505, 18004, 541200, 32272, 710513, 17969, 714289, 17971, 575022, 14897,
    1001022, 16912, 575022, 13909, 1001022, 18004, 475663, 30753, 135327, 4228, 575025, 14897,
    575025, 4433, 706097, 10933, 141873, 17962, 141873, 4228, 133183, 32264);

const int GLYPH_R = 32;
const int GLYPH_E = 19;
const int GLYPH_C = 17;

// Rows 0-3 (five bits each, the left cell highest) and rows 4-6 of glyph g, as one number: bit 5 * row + 4 - column.
int glyphBits(int g, int part)
{
    return g <= 0 || g > 40 ? 0 : FONT[g * 2 + part];
}

float glyphCell(int rows03, int rows46, ivec2 cell)
{
    if (cell.x < 0 || cell.x > 4 || cell.y < 0 || cell.y > 6)
        return 0.0;
    int bits = cell.y < 4 ? (rows03 >> (5 * cell.y)) : (rows46 >> (5 * (cell.y - 4)));
    return float((bits >> (4 - cell.x)) & 1);
}

int stampGlyph(int slot)
{
    vec4 v = stamp[slot / 4];
    int k = slot - (slot / 4) * 4;
    float g = k == 0 ? v.x : k == 1 ? v.y : k == 2 ? v.z : v.w;
    return int(g + 0.5);
}

// Ink (x) and shadow (y) of a block of `count` glyphs whose top-left is at origin, at p (pixels from the
// top-left): from stamp slot `first` on, or "REC" when first is negative. The shadow is the ink one cell up and
// to the left, and a glyph's last column and the row under it are empty, so a pixel's shadow always comes from
// the glyph it is in: one glyph is looked up for both.
vec2 blockText(vec2 p, vec2 origin, int first, int count, float s)
{
    vec2 q = (p - origin) / s;
    if (q.x < 0.0 || q.y < 0.0 || q.y >= 8.0 || q.x >= float(count) * 6.0)
        return vec2(0.0);
    int i = int(q.x / 6.0);
    int g = first >= 0 ? stampGlyph(first + i) : i == 0 ? GLYPH_R : i == 1 ? GLYPH_E : GLYPH_C;
    int rows03 = glyphBits(g, 0), rows46 = glyphBits(g, 1);
    ivec2 cell = ivec2(int(q.x) - i * 6, int(q.y));
    return vec2(glyphCell(rows03, rows46, cell), glyphCell(rows03, rows46, cell - ivec2(1)));
}

void main()
{
    vec2 uv = fragTexCoord;

    // Barrel: the middle swells, the corners stay where they are, straight lines bow outward.
    vec2 c = uv - 0.5;
    float k = fisheye * 0.55;
    float r2 = dot(c, c) * 2.0;
    vec2 suv = 0.5 + c * (1.0 + k * r2) / (1.0 + k);
    vec3 col = texture(texture0, suv).rgb;

    // Scan lines every third pixel row, and a faint band rolling down the picture.
    float line = 0.5 + 0.5 * cos(gl_FragCoord.y * 2.0943951);
    col *= 1.0 - scanLines * 0.55 * line;
    float band = smoothstep(0.0, 0.08, fract(uv.y * 0.6 + time * 0.07)) * smoothstep(0.16, 0.08, fract(uv.y * 0.6 + time * 0.07));
    col *= 1.0 + band * 0.12 * scanLines;

    float n = hash12(gl_FragCoord.xy + floor(time * 30.0) * 91.0) - 0.5;
    col += n * noise * 0.25;
    col = mix(col, vec3(luma(col)), 0.25);

    if (showStamp > 0.5)
    {
        vec2 p = vec2(gl_FragCoord.x, resolution.y - gl_FragCoord.y);   // pixels from the top-left
        float s = max(1.0, floor(resolution.y / 200.0));
        float m = margin > 0.0 ? margin : 25.0 + resolution.y * 0.075;
        // Three blocks, each pixel in at most one (with its shadow): REC at the top left, the label right-aligned
        // at the top right, the date and time at the bottom left. Picking the block first keeps the work a pixel
        // does to two glyph look-ups, which matters where every branch is paid for.
        vec2 labelAt = vec2(resolution.x - m - (16.0 * 6.0 - 1.0) * s, m);
        vec2 timeAt = vec2(m, resolution.y - m - 7.0 * s);
        vec2 recAt = vec2(m + 11.0 * s, m);
        bool bottom = p.y > resolution.y * 0.5;
        bool left = p.x < (recAt.x + 18.0 * s + labelAt.x) * 0.5;
        vec2 origin = bottom ? timeAt : left ? recAt : labelAt;
        int first = bottom ? 16 : left ? -1 : 0;
        int count = bottom ? 19 : left ? 3 : 16;
        vec2 text = blockText(p, origin, first, count, s);
        float ink = text.x, shadow = text.y;
        float on = step(fract(time), 0.6);
        float recDot = on * smoothstep(3.6 * s, 2.9 * s, length(p - vec2(m + 3.5 * s, m + 3.5 * s)));
        col *= 1.0 - 0.6 * clamp(shadow, 0.0, 1.0);
        col = mix(col, stampColor.rgb, clamp(ink, 0.0, 1.0) * stampColor.a);
        col = mix(col, vec3(0.95, 0.12, 0.08), recDot);
    }
    finalColor = vec4(col, 1.0);
}
