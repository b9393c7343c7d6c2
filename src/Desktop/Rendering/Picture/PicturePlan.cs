namespace Nightlens.Desktop.Rendering.Picture;

/// <summary>Where a step draws or reads: the window, one of the two pictures the frame bounces between, or the half-size picture of an effect's smaller part.</summary>
internal enum PictureTarget { Window, First, Second, Small }

/// <summary>
/// One image effect as the plan sees it: its place in its camera's list of effects (<see cref="Antialiasing"/>
/// for the edge smoothing the renderer adds), its shader, the reads of the picture before it that one of its
/// pixels makes, whether it can follow another effect in one pass and whether it can be joined at all; and,
/// for an effect with a part that may be drawn smaller (see <see cref="EffectSource.Smaller"/>), the reads a
/// pixel makes when that part comes from its own picture.
/// </summary>
internal readonly record struct EffectStage(int Effect, string Shader, int Taps = 1, bool CanFollow = true, bool Joinable = true, int TapsApart = 0)
{
    public const int Antialiasing = -1;

    public bool HasSmaller => TapsApart > 0;
}

/// <summary>What the frame's last pass does besides its effects: stretch the picture to the window, add grain, sample the nearest pixel (square pixels).</summary>
internal readonly record struct PassFinish(bool Stretch, bool Grain, bool Nearest);

/// <summary>
/// One step of the frame. A scene step draws camera <see cref="Camera"/> into <see cref="Target"/>; a pass
/// draws <see cref="Source"/> over the whole of <see cref="Target"/> through one shader made of
/// <see cref="Stages"/> (none: a copy or stretch), <see cref="Raw"/> when that shader is the single effect's
/// own file. Passes cover their whole target, so they neither clear nor blend. <see cref="Smaller"/> names a
/// stage whose smaller part is drawn into <see cref="PictureTarget.Small"/> (a pass whose target it is: the
/// stages up to that one) or read from there; -1 for none.
/// </summary>
internal sealed record PictureStep(bool IsScene, int Camera, PictureTarget Source, PictureTarget Target, int Width, int Height,
    IReadOnlyList<EffectStage> Stages, bool Raw, PassFinish Finish, int Smaller = -1)
{
    public bool Blend => IsScene;

    /// <summary>The pass draws the smaller part of stage <see cref="Smaller"/>.</summary>
    public bool DrawsSmaller => Target == PictureTarget.Small;

    public override string ToString() => IsScene
        ? $"scene {Camera} -> {Target} {Width}x{Height}"
        : $"pass {Source} -> {Target} {Width}x{Height} [{string.Join(", ", Stages.Select(s => s.Shader))}]{(Raw ? " raw" : "")}{(Finish.Stretch ? " stretch" : "")}{(Finish.Grain ? " grain" : "")}{(Finish.Nearest ? " nearest" : "")}{(Smaller >= 0 && !DrawsSmaller ? " +small" : "")}";
}

/// <summary>
/// What the frame asks for: the window, the quality's picture settings, each camera's effects in order, and
/// the antialiasing as a stage (its shader, and whether it can be joined), used when the quality asks for it.
/// </summary>
internal sealed record PictureInput(int WindowWidth, int WindowHeight, float RenderScale, int AntiAliasing, bool Sharp, float Grain,
    IReadOnlyList<IReadOnlyList<EffectStage>> Cameras, EffectStage? Antialiasing = null)
{
    /// <summary>The antialiasing's stage as the renderer's own file gives it: nine reads of the picture.</summary>
    public static readonly EffectStage Fxaa = new(EffectStage.Antialiasing, "Fxaa", 9);
}

/// <summary>How the renderer may build the frame; the defaults are the game's, the others measure what each choice gives.</summary>
internal sealed record PictureOptions
{
    /// <summary>Effects run together in one pass where they can; off runs each through its own file in a pass of its own.</summary>
    public bool JoinEffects { get; init; } = true;

    /// <summary>At full size the last effect pass draws the finished picture into the window; off copies it there in a pass of its own.</summary>
    public bool FinishInLastPass { get; init; } = true;

    /// <summary>
    /// The most reads of a pass's source one pixel may cost when effects are joined: an effect that reads the
    /// one before it at several points runs that one at each of them, so past this it starts a new pass.
    /// </summary>
    public int MaxTaps { get; init; } = 9;

    /// <summary>
    /// Below (or above) full size, effects at the end of the chain that read the picture only at their own point
    /// join the stretch to the window and draw on its pixels: a pass and a wait fewer, and what they draw by the
    /// pixel (scan lines, a stamp) keeps the window's size whatever the render scale.
    /// </summary>
    public bool JoinStretch { get; init; } = true;

    /// <summary>
    /// An effect's part that may be drawn smaller is drawn at half the picture's size in a pass of its own and
    /// read back by the pass that needs it: a quarter of the pixels for the reads it makes; off works it out
    /// at every pixel.
    /// </summary>
    public bool DrawSmaller { get; init; } = true;

    /// <summary>
    /// The fewest pixels a picture must have for a part to be drawn smaller: below it the extra pass (its start,
    /// and the wait for it before the pass that reads it) costs more than the reads it saves.
    /// </summary>
    public int SmallerFrom { get; init; } = 300_000;
}

/// <summary>The frame's steps in order, with the size the 3D picture is drawn at.</summary>
internal sealed record PicturePlan(int Width, int Height, bool Offscreen, IReadOnlyList<PictureStep> Steps)
{
    public override string ToString() => string.Join("\n", Steps);

    /// <summary>The size a picture of <paramref name="w"/> × <paramref name="h"/> is drawn at, at least one pixel each way.</summary>
    public static (int Width, int Height) Scaled(int w, int h, float scale) =>
        scale == 1f ? (w, h) : (Math.Max(1, (int)MathF.Round(w * scale)), Math.Max(1, (int)MathF.Round(h * scale)));

    /// <summary>
    /// The frame's steps. Each camera draws into the picture so far; its effects run over it, the last camera's
    /// led by the antialiasing (which works on the 3D picture's own pixels, before the effects tint and grain
    /// it). At full size the last effect pass draws into the window; below it the effects run at the picture's
    /// size and a pass of its own stretches the picture to the window. Cameras after the last one with effects
    /// draw straight into the window when nothing else is to be done to the picture.
    /// </summary>
    public static PicturePlan Make(PictureInput input, PictureOptions options)
    {
        int w = Math.Max(1, input.WindowWidth), h = Math.Max(1, input.WindowHeight);
        var (iw, ih) = Scaled(w, h, input.RenderScale);
        bool scaled = iw != w || ih != h;
        bool aa = input.AntiAliasing > 0 && (input.Antialiasing ?? PictureInput.Fxaa).Shader.Length > 0;
        var cameras = input.Cameras;
        int lastWithEffects = -1;
        for (int c = 0; c < cameras.Count; c++)
            if (cameras[c].Count > 0) lastWithEffects = c;
        var steps = new List<PictureStep>();
        if (!aa && !scaled && lastWithEffects < 0)
        {
            for (int c = 0; c < cameras.Count; c++)
                steps.Add(Scene(c, PictureTarget.Window, w, h));
            return new PicturePlan(w, h, false, steps);
        }
        bool drawSmaller = options.DrawSmaller && (long)iw * ih >= options.SmallerFrom;
        bool finishNeeded = aa || scaled;
        int finalCamera = finishNeeded ? cameras.Count - 1 : lastWithEffects;
        var current = PictureTarget.First;
        bool inWindow = false;
        for (int c = 0; c < cameras.Count; c++)
        {
            steps.Add(inWindow ? Scene(c, PictureTarget.Window, w, h) : Scene(c, current, iw, ih));
            if (inWindow)
                continue;
            var stages = new List<EffectStage>(cameras[c]);
            bool final = c == finalCamera;
            if (final && aa)
                stages.Insert(0, input.Antialiasing ?? PictureInput.Fxaa);
            if (stages.Count == 0 && !final)
                continue;
            // A part drawn smaller changes no pass's effects: joined as they would be without it, the effects
            // pass the same values from one to the next (a pass stores them between 0 and 1), so the picture
            // stays what it was; the pass of the part costs no more reads than the one that reads it.
            var passes = Group(stages, options);
            // Below full size the effects run on the picture's own pixels and a stretch (with the grain) takes it to
            // the window: run in the stretch, an effect that reads around its point would cost as many times more as
            // the window has more pixels than the picture. Only those that read their own point join it.
            if (final && (passes.Count == 0 || !options.FinishInLastPass || scaled))
                passes.Add(([], false));
            if (final && scaled && options.JoinStretch && options.JoinEffects && passes.Count > 1)
                JoinIntoStretch(passes);
            for (int p = 0; p < passes.Count; p++)
            {
                var (group, raw) = passes[p];
                bool toWindow = final && p == passes.Count - 1;
                var target = toWindow ? PictureTarget.Window : Other(current);
                // Square pixels only where the picture is smaller than the window; shrunk, it is always blended.
                var finish = toWindow ? new PassFinish(scaled, scaled && input.Grain > 0f, scaled && input.Sharp && iw < w) : default;
                int smaller = raw || !drawSmaller ? -1 : group.FindIndex(s => s.HasSmaller);
                if (smaller >= 0)
                    steps.Add(new PictureStep(false, c, current, PictureTarget.Small, Math.Max(1, (iw + 1) / 2), Math.Max(1, (ih + 1) / 2), group.GetRange(0, smaller + 1), false, default, smaller));
                steps.Add(new PictureStep(false, c, current, target, toWindow ? w : iw, toWindow ? h : ih, group, raw, finish, smaller));
                if (!toWindow)
                    current = target;
            }
            if (final)
                inWindow = true;
        }
        return new PicturePlan(iw, ih, true, steps);
    }

    // The pointwise effects that end the last pass before the stretch move into it.
    private static void JoinIntoStretch(List<(List<EffectStage> Stages, bool Raw)> passes)
    {
        var (before, raw) = passes[^2];
        if (raw)
            return;
        int from = before.Count;
        while (from > 0 && before[from - 1].Taps == 1 && before[from - 1].CanFollow)
            from--;
        if (from == before.Count)
            return;
        var moved = before.GetRange(from, before.Count - from);
        before.RemoveRange(from, before.Count - from);
        passes[^1] = (moved, false);
        if (before.Count == 0)
            passes.RemoveAt(passes.Count - 2);
    }

    private static PictureStep Scene(int camera, PictureTarget target, int w, int h) =>
        new(true, camera, PictureTarget.Window, target, w, h, [], false, default);

    private static PictureTarget Other(PictureTarget t) => t == PictureTarget.First ? PictureTarget.Second : PictureTarget.First;

    /// <summary>
    /// The effects put into passes: joined while each can follow the one before and the reads of the pass's
    /// source stay within the limit; an effect that cannot be joined runs through its own file alone.
    /// </summary>
    internal static List<(List<EffectStage> Stages, bool Raw)> Group(IReadOnlyList<EffectStage> stages, PictureOptions options)
    {
        var passes = new List<(List<EffectStage>, bool)>();
        List<EffectStage>? open = null;
        long taps = 1;
        foreach (var s in stages)
        {
            if (!options.JoinEffects || !s.Joinable)
            {
                open = null;
                passes.Add(([s], true));
                continue;
            }
            long cost = taps * Math.Max(1, s.Taps);
            if (open == null || !s.CanFollow || cost > options.MaxTaps)
            {
                open = [s];
                passes.Add((open, false));
                taps = Math.Max(1, s.Taps);
                continue;
            }
            open.Add(s);
            taps = cost;
        }
        return passes;
    }
}
