using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;
using Nightlens.Game.CameraEffects;
using Nightlens.Game.Monsters;

namespace Nightlens.Game.Guidance;

/// <summary>
/// What the screen's furniture depends on: the window, the player's interface scale, the share of the window the
/// picture is drawn at (the camera's stamp is drawn in the picture), the subtitles' letter size, the night-vision
/// frame chosen, and rectangles other panels hold at the top of the screen (a battle's bars).
/// </summary>
public readonly record struct HudSpec(int Width, int Height, float InterfaceScale, float RenderScale, int SubtitleFont, int FrameStyle, IReadOnlyList<Rect>? Reserved = null);

/// <summary>
/// Where everything on the screen in play goes, so nothing lies on anything else: the camera frame's own marks
/// (its labels and the stamp's REC, camera name and time, where the picture draws them, and the camera's battery
/// at the frame's lower right, whichever frame is chosen), then the custard count
/// at the top centre below the frame's top line, the objective at the top left below the REC mark, the sound
/// captions in a column at the right below the camera's name, the use prompt under the cross in the middle, and
/// the subtitles above the time at the bottom. A pure function of the
/// <see cref="HudSpec"/>, tested over the window sizes and the scale's ends.
/// </summary>
public sealed record HudPlan(
    IReadOnlyList<Rect> FrameMarks,
    Rect CounterIcon,
    Rect CounterLabel,
    int CounterFont,
    Rect Objective,
    int ObjectiveFont,
    Rect Prompt,
    int PromptFont,
    Rect Subtitles,
    int SubtitleFont,
    Rect Captions,
    int CaptionFont,
    Rect Battery)
{
    /// <summary>The camera's battery with its charge, in the frame picture's pixels (drawn over every frame, see CameraBattery).</summary>
    public static readonly Rect BatteryArt = new(574, 326, 37, 15);

    /// <summary>The frames' pictures are drawn 640 by 360 (content/assets/nightvision.yaml).</summary>
    private const float FrameWidth = 640f, FrameHeight = 360f;

    /// <summary>
    /// The labels and marks each frame picture draws, in its own pixels: the standard frame's "IR", battery and
    /// cross, the promotional frame's name plate, the old frame's "SP". Keep in step with the pictures' recipes.
    /// </summary>
    private static readonly Rect[][] FrameArt =
    [
        [new(309, 20, 22, 14), new(297, 157, 46, 46)],
        [new(220, 328, 200, 27)],
        [new(576, 298, 22, 14)],
    ];

    /// <summary>The standard frame's cross, under which the prompt goes whichever frame is chosen.</summary>
    private static readonly Rect Cross = FrameArt[0][1];

    /// <summary>The lowest part of a subtitle's letters and its box below the last line, in letter sizes.</summary>
    public const float SubtitleLine = 1.2f;

    /// <summary>The rectangles of the things the game draws itself, by name, for checks and tests.</summary>
    public IEnumerable<(string Name, Rect Rect)> Elements =>
        [("custard count", Union(CounterIcon, CounterLabel)), ("objective", Objective), ("prompt", Prompt), ("subtitles", Subtitles), ("captions", Captions), ("battery", Battery)];

    public static HudPlan For(HudSpec setup)
    {
        int w = Math.Max(1, setup.Width), h = Math.Max(1, setup.Height);
        float k = h / 432f * (float.IsFinite(setup.InterfaceScale) && setup.InterfaceScale > 0f ? setup.InterfaceScale : 1f);
        float gap = MathF.Max(4f, 6f * k);

        // The stamp is drawn in the picture, which may be smaller than the window and is stretched to it.
        float renderScale = float.IsFinite(setup.RenderScale) && setup.RenderScale > 0f ? setup.RenderScale : 1f;
        int pw = renderScale == 1f ? w : Math.Max(1, (int)MathF.Round(w * renderScale));
        int ph = renderScale == 1f ? h : Math.Max(1, (int)MathF.Round(h * renderScale));
        var (rec, label, time) = SecurityCameraEffect.StampRects(pw, ph, h);
        float sx = w / (float)pw, sy = h / (float)ph;
        var marks = new List<Rect> { Scale(rec, sx, sy), Scale(label, sx, sy), Scale(time, sx, sy) };
        var art = (uint)setup.FrameStyle < (uint)FrameArt.Length ? FrameArt[setup.FrameStyle] : [];
        foreach (var r in art)
            marks.Add(OnScreen(r, w, h));
        var battery = OnScreen(BatteryArt, w, h);

        float top = CameraGlitch.Margin, bottom = MathF.Min(h - CameraGlitch.Margin, battery.Y);
        foreach (var m in marks)
        {
            if (m.Center.Y < h / 3f) top = MathF.Max(top, m.YMax);
            else if (m.Center.Y > h * 2f / 3f) bottom = MathF.Min(bottom, m.Y);
        }
        float reserved = top;
        foreach (var r in setup.Reserved ?? [])
        {
            if (r.Center.Y < h / 3f)
                reserved = MathF.Max(reserved, r.YMax);
        }

        // The count, at the top centre under the frame's top line: the pot, then "12/12".
        int counterFont = Math.Max(12, (int)MathF.Round(16f * k));
        float icon = MathF.Round(26f * k), labelWidth = counterFont * 3.2f, spacing = 4f * k;
        float counterX = w / 2f - (icon + spacing + labelWidth) / 2f, counterY = top + gap;
        var counterIcon = new Rect(counterX, counterY, icon, icon);
        var counterLabel = new Rect(counterX + icon + spacing, counterY, labelWidth, icon);

        // The objective at the top left, under the REC mark (or another panel's bars), two lines at most.
        int objectiveFont = Math.Max(12, (int)MathF.Round(14f * k));
        float objectiveX = marks[0].X;
        float objectiveWidth = MathF.Max(objectiveFont * 6f, MathF.Min(w * 0.42f, counterX - gap - objectiveX));
        var objective = new Rect(objectiveX, reserved + gap, objectiveWidth, 2f * 1.3f * objectiveFont + 2f);

        // The prompt under the cross.
        float scale = setup.InterfaceScale > 0f ? setup.InterfaceScale : 1f;
        int promptFont = Math.Max(12, (int)MathF.Round(h / 30f * scale));
        var cross = OnScreen(Cross, w, h);
        var prompt = new Rect(w * 0.2f, cross.YMax + gap, w * 0.6f, promptFont * 1.6f);

        // The sound captions in a column at the right, from under the camera's name (or another panel's bars)
        // down to the prompt's line, clear of the count and the cross.
        int captionFont = Math.Max(12, (int)MathF.Round(h / 32f * scale));
        float captionLeft = MathF.Max(w * 0.58f, MathF.Max(counterLabel.XMax, cross.XMax) + gap);
        float captionRight = marks[1].XMax, captionTop = reserved + gap;
        var captions = new Rect(captionLeft, captionTop, MathF.Max(0f, captionRight - captionLeft), MathF.Max(0f, prompt.Y - gap - captionTop));

        // The subtitles between the prompt and the time, as many lines of the player's size as fit (at most
        // three); where not even one fits, smaller letters.
        int font = Math.Max(12, setup.SubtitleFont);
        float low = bottom - gap, high = prompt.YMax + gap;
        float room = MathF.Max(0f, low - high);
        int lines = Math.Clamp((int)(room / (font * SubtitleLine)), 1, 3);
        if (lines * font * SubtitleLine > room)
            font = Math.Max(8, (int)(room / SubtitleLine));
        float subtitleHeight = MathF.Min(room, lines * font * SubtitleLine);
        var subtitles = new Rect(w * 0.1f, low - subtitleHeight, w * 0.8f, subtitleHeight);

        return new HudPlan(marks, counterIcon, counterLabel, counterFont, objective, objectiveFont, prompt, promptFont, subtitles, font, captions, captionFont, battery);
    }

    private static Rect Scale(Rect r, float sx, float sy) => new(r.X * sx, r.Y * sy, r.Width * sx, r.Height * sy);

    /// <summary>A rectangle of the frame's picture where the frame is drawn, <see cref="CameraGlitch.Margin"/> in from each edge.</summary>
    private static Rect OnScreen(Rect r, int w, int h)
    {
        var area = CameraGlitch.OverlayRect(w, h);
        float sx = area.Width / FrameWidth, sy = area.Height / FrameHeight;
        return new Rect(area.X + r.X * sx, area.Y + r.Y * sy, r.Width * sx, r.Height * sy);
    }

    private static Rect Union(Rect a, Rect b)
    {
        float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
        return new Rect(x, y, MathF.Max(a.XMax, b.XMax) - x, MathF.Max(a.YMax, b.YMax) - y);
    }
}
