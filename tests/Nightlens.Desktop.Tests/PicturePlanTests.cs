/*
 * Checks how the frame is divided into passes, without a window or a graphics device. Chain and S
 * turn a short text such as "Vignette Odd" into effect stages, a PictureInput adds the window,
 * scale and antialiasing, and PicturePlan.Make returns the steps. The steps are compared as text:
 * a scene step names its camera, a pass its source, its target with size, the effects joined in it
 * in brackets, and then its flags. The last test calls PicturePlan.Group directly and checks rules
 * instead of texts.
 */
using Nightlens.Desktop.Rendering.Picture;

namespace Nightlens.Desktop.Tests;

/// <summary>The frame's passes as a function of the window, the quality's picture settings and the cameras' effects.</summary>
public sealed class PicturePlanTests
{
    // Stages by shorthand: the night-vision camera's chain as the player template has it, with the reads each makes.
    private static EffectStage S(string shader, int index) => shader switch
    {
        "NightVision" => new(index, shader, 9),
        "ScreenGlitch3" or "CrackedLens" => new(index, shader, 3),
        "Odd" => new(index, shader, 1, Joinable: false),
        "Sized" => new(index, shader, 1, CanFollow: false),
        // the night vision as shipped: its glow (eight of its nine reads) may be drawn at half size
        "NightGlow" => new(index, shader, 9, TapsApart: 1),
        _ => new(index, shader),
    };

    /// <summary>
    /// Select hands S the position as the index, so a shader named twice gives two distinct stages.
    /// The empty text is handled first because splitting it would give one stage with an empty
    /// name.
    /// </summary>
    private static IReadOnlyList<EffectStage> Chain(string shaders) =>
        shaders.Length == 0 ? [] : shaders.Split(' ').Select(S).ToArray();

    /// <summary>
    /// The order matters beyond the expected texts: the night vision is stage 2 and the security
    /// camera stage 3, and the test of drawn sizes asks for them by these numbers.
    /// </summary>
    private const string Night = "Vignette ColorAdjust NightVision SecurityCamera";

    /// <summary>
    /// The effects text is split at the bar, so an empty one still means one camera, without
    /// effects, and "Vignette|" means two, the second without any. Joined reads multiply: the night
    /// vision's 9 with the glitch's 3 would make 27, hence the glitch's separate pass. First and
    /// Second take turns, because a pass cannot read the picture it is drawing into.
    /// </summary>
    public static TheoryData<string, float, int, string, string> Cases() => new()
    {
        // name, render scale, antialiasing, cameras' effects (| between cameras), expected steps
        { "nothing to do: the camera draws into the window", 1f, 0, "", "scene 0 -> Window 1280x720" },
        { "antialiasing alone is the copy to the window", 1f, 4, "",
            "scene 0 -> First 1280x720; pass First -> Window 1280x720 [Fxaa]" },
        { "the night vision's chain is one pass that reads the scene nine times", 1f, 0, Night,
            "scene 0 -> First 1280x720; pass First -> Window 1280x720 [Vignette, ColorAdjust, NightVision, SecurityCamera]" },
        { "the glitch would read the night vision three times over: a pass of its own", 1f, 0, Night + " ScreenGlitch3",
            "scene 0 -> First 1280x720; pass First -> Second 1280x720 [Vignette, ColorAdjust, NightVision, SecurityCamera]; pass Second -> Window 1280x720 [ScreenGlitch3]" },
        { "the antialiasing leads, on the scene's own pixels", 1f, 4, Night,
            "scene 0 -> First 1280x720; pass First -> Second 1280x720 [Fxaa, Vignette, ColorAdjust]; pass Second -> Window 1280x720 [NightVision, SecurityCamera]" },
        { "below full size the effects run on the picture's pixels, but those that read only their own point join the stretch", 0.5f, 0, Night,
            "scene 0 -> First 640x360; pass First -> Second 640x360 [Vignette, ColorAdjust, NightVision]; pass Second -> Window 1280x720 [SecurityCamera] stretch grain nearest" },
        { "drawn larger than the window, the same: the stamp keeps the window's pixels", 2f, 0, Night,
            "scene 0 -> First 2560x1440; pass First -> Second 2560x1440 [Vignette, ColorAdjust, NightVision]; pass Second -> Window 1280x720 [SecurityCamera] stretch grain" },
        { "below full size without effects the stretch is the only pass", 0.75f, 2, "",
            "scene 0 -> First 960x540; pass First -> Second 960x540 [Fxaa]; pass Second -> Window 1280x720 [] stretch grain nearest" },
        { "an effect that cannot be joined runs through its own file between the others", 1f, 0, "Vignette Odd SecurityCamera",
            "scene 0 -> First 1280x720; pass First -> Second 1280x720 [Vignette]; pass Second -> First 1280x720 [Odd] raw; pass First -> Window 1280x720 [SecurityCamera]" },
        { "an effect that reads the picture otherwise starts a pass", 1f, 0, "Vignette Sized ColorAdjust",
            "scene 0 -> First 1280x720; pass First -> Second 1280x720 [Vignette]; pass Second -> Window 1280x720 [Sized, ColorAdjust]" },
        { "a file run as it is can end the frame at full size", 1f, 0, "Vignette Odd",
            "scene 0 -> First 1280x720; pass First -> Second 1280x720 [Vignette]; pass Second -> Window 1280x720 [Odd] raw" },
        { "a later camera without effects draws straight into the window", 1f, 0, "Vignette|",
            "scene 0 -> First 1280x720; pass First -> Window 1280x720 [Vignette]; scene 1 -> Window 1280x720" },
        { "with antialiasing every camera draws into the picture first", 1f, 2, "Vignette|",
            "scene 0 -> First 1280x720; pass First -> Second 1280x720 [Vignette]; scene 1 -> Second 1280x720; pass Second -> Window 1280x720 [Fxaa]" },
        { "effects of an earlier camera stay in the picture for the later one", 1f, 0, "Vignette|ColorAdjust",
            "scene 0 -> First 1280x720; pass First -> Second 1280x720 [Vignette]; scene 1 -> Second 1280x720; pass Second -> Window 1280x720 [ColorAdjust]" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_plan_puts_the_frame_into_the_fewest_passes_that_keep_each_pixel_cheap(string name, float scale, int antialiasing, string cameras, string expected)
    {
        // Sharp and Grain are the same for every case, yet the expected texts carry "grain" only
        // on a pass that stretches, and "nearest" only when the scene is smaller than the window.
        var input = new PictureInput(1280, 720, scale, antialiasing, Sharp: true, Grain: 0.3f, cameras.Split('|').Select(Chain).ToArray());
        var plan = PicturePlan.Make(input, new PictureOptions());
        // Comparing the joined text fixes the number and order of the steps as well as their
        // contents; the name serves only to tell the case in the message.
        Assert.True(expected == string.Join("; ", plan.Steps), $"{name}:\n{string.Join("; ", plan.Steps)}");
        // Passes neither clear nor blend; cameras draw as usual.
        Assert.All(plan.Steps, s => Assert.Equal(s.IsScene, s.Blend));
    }

    /// <summary>
    /// At half scale the night vision stays in the pass 640 wide, while the security camera is
    /// joined into the stretch and gets the window's 1280. At full scale both share the pass into
    /// the window, so the widths agree.
    /// </summary>
    [Theory]
    [InlineData(1f, 1280, 1280)]
    [InlineData(0.5f, 640, 1280)]
    [InlineData(2f, 2560, 1280)]
    public void Each_effect_is_told_the_width_its_pass_draws_at(float scale, int nightVision, int securityCamera)
    {
        // The stamp's margin is laid out in its pass's pixels: joined into the stretch, those are the window's.
        var input = new PictureInput(1280, 720, scale, 0, Sharp: true, Grain: 0.3f, [Chain(Night)]);
        var plan = PicturePlan.Make(input, new PictureOptions());
        // The numbers are the camera and the stage's index in its chain.
        Assert.Equal(nightVision, PictureRunner.DrawnSize(plan, 0, 2).Width);
        // The height follows from the window's 16 to 9 shape: 1280 * 9 / 16 = 720.
        Assert.Equal((securityCamera, securityCamera * 9 / 16), PictureRunner.DrawnSize(plan, 0, 3));
    }

    /// <summary>
    /// Without joining, each effect runs raw in a pass of its own, the last one into the window.
    /// Without finishing in the last pass, the joined effects end in Second and a pass with no
    /// effects copies that to the window.
    /// </summary>
    [Theory]
    [InlineData(false, true, "scene 0 -> First 1280x720; pass First -> Second 1280x720 [Vignette] raw; pass Second -> First 1280x720 [NightVision] raw; pass First -> Window 1280x720 [SecurityCamera] raw")]
    [InlineData(true, false, "scene 0 -> First 1280x720; pass First -> Second 1280x720 [Vignette, NightVision, SecurityCamera]; pass Second -> Window 1280x720 []")]
    public void The_choices_a_benchmark_measures_give_the_passes_of_before(bool join, bool finishInLast, string expected)
    {
        var input = new PictureInput(1280, 720, 1f, 0, false, 0f, [Chain("Vignette NightVision SecurityCamera")]);
        var plan = PicturePlan.Make(input, new PictureOptions { JoinEffects = join, FinishInLastPass = finishInLast });
        Assert.Equal(expected, string.Join("; ", plan.Steps));
    }

    /// <summary>
    /// The night vision reads nine points, so it and what comes before it stay at 640x360 and only
    /// the stage after it joins the stretch. A chain without such an effect joins whole and needs
    /// no Second. One that ends in an effect that cannot be joined leaves the stretch empty.
    /// </summary>
    [Theory]
    [InlineData(Night, "scene 0 -> First 640x360; pass First -> Second 640x360 [Vignette, ColorAdjust, NightVision]; pass Second -> Window 1280x720 [SecurityCamera] stretch grain nearest")]
    [InlineData("Vignette ColorAdjust", "scene 0 -> First 640x360; pass First -> Window 1280x720 [Vignette, ColorAdjust] stretch grain nearest")]
    [InlineData("Vignette Odd", "scene 0 -> First 640x360; pass First -> Second 640x360 [Vignette]; pass Second -> First 640x360 [Odd] raw; pass First -> Window 1280x720 [] stretch grain nearest")]
    public void Joined_into_the_stretch_the_effects_that_read_only_their_own_point_end_below_full_size(string chain, string expected)
    {
        var input = new PictureInput(1280, 720, 0.5f, 0, Sharp: true, Grain: 0.3f, [Chain(chain)]);
        var plan = PicturePlan.Make(input, new PictureOptions());
        Assert.Equal(expected, string.Join("; ", plan.Steps));
    }

    /// <summary>
    /// The small pass reads the same source as the pass after it and repeats the stages up to the
    /// glow at half that size, 960x540 giving 480x270. The full-size pass still lists those stages
    /// and is marked +small because it also reads the small picture. Two glows use the one Small
    /// target in turn, so each small pass has to come directly before its reader: drawn earlier,
    /// the second would overwrite what the first glow still needs.
    /// </summary>
    [Theory]
    [InlineData(1f, 0, true, "Vignette NightGlow SecurityCamera",
        "scene 0 -> First 1280x720; pass First -> Small 640x360 [Vignette, NightGlow]; pass First -> Window 1280x720 [Vignette, NightGlow, SecurityCamera] +small")]
    [InlineData(1f, 0, false, "Vignette NightGlow SecurityCamera",
        "scene 0 -> First 1280x720; pass First -> Window 1280x720 [Vignette, NightGlow, SecurityCamera]")]
    // The passes' effects stay as they are without it (a pass stores its values between 0 and 1, which a joined
    // effect would not): the glitch still reads the night vision's stored picture, each night vision has its own.
    [InlineData(1f, 0, true, "Vignette NightGlow SecurityCamera ScreenGlitch3",
        "scene 0 -> First 1280x720; pass First -> Small 640x360 [Vignette, NightGlow]; pass First -> Second 1280x720 [Vignette, NightGlow, SecurityCamera] +small; pass Second -> Window 1280x720 [ScreenGlitch3]")]
    [InlineData(1f, 0, true, "NightGlow NightGlow",
        "scene 0 -> First 1280x720; pass First -> Small 640x360 [NightGlow]; pass First -> Second 1280x720 [NightGlow] +small; pass Second -> Small 640x360 [NightGlow]; pass Second -> Window 1280x720 [NightGlow] +small")]
    [InlineData(0.75f, 0, true, "Vignette NightGlow SecurityCamera",
        "scene 0 -> First 960x540; pass First -> Small 480x270 [Vignette, NightGlow]; pass First -> Second 960x540 [Vignette, NightGlow] +small; pass Second -> Window 1280x720 [SecurityCamera] stretch grain nearest")]
    // A small picture: the pass would cost more than the reads it saves.
    [InlineData(0.5f, 0, true, "Vignette NightGlow SecurityCamera",
        "scene 0 -> First 640x360; pass First -> Second 640x360 [Vignette, NightGlow]; pass Second -> Window 1280x720 [SecurityCamera] stretch grain nearest")]
    // Behind the antialiasing the night vision leads a pass, so the smaller pass never runs it at each of the glow's reads.
    [InlineData(1f, 4, true, "Vignette NightGlow SecurityCamera",
        "scene 0 -> First 1280x720; pass First -> Second 1280x720 [Fxaa, Vignette]; pass Second -> Small 640x360 [NightGlow]; pass Second -> Window 1280x720 [NightGlow, SecurityCamera] +small")]
    [InlineData(1f, 0, true, "Odd NightGlow",
        "scene 0 -> First 1280x720; pass First -> Second 1280x720 [Odd] raw; pass Second -> Small 640x360 [NightGlow]; pass Second -> Window 1280x720 [NightGlow] +small")]
    public void A_part_that_may_be_drawn_smaller_gets_a_half_size_pass_before_the_pass_that_reads_it(float scale, int antialiasing, bool smaller, string chain, string expected)
    {
        // Only the DrawSmaller option separates the first two cases: with it off, the same chain
        // is a single pass into the window.
        var input = new PictureInput(1280, 720, scale, antialiasing, Sharp: true, Grain: 0.3f, [Chain(chain)]);
        var plan = PicturePlan.Make(input, new PictureOptions { DrawSmaller = smaller });
        Assert.Equal(expected, string.Join("; ", plan.Steps));
    }

    /// <summary>
    /// Holds for whatever grouping comes out: the stages keep their order, and a group's reads stay
    /// within the limit unless it is a single stage.
    /// </summary>
    [Fact]
    public void Each_pass_reads_its_source_at_most_the_limit_unless_one_effect_alone_reads_more()
    {
        // The reads in order are 1, 9, 3, 1, 3, 1 and 9, so the chain has expensive stages next to
        // each other as well as cheap ones between them.
        var stages = Chain("Vignette NightVision CrackedLens SecurityCamera ScreenGlitch3 ColorAdjust NightVision");
        // At 1 and 3 the night vision's nine reads exceed the limit by themselves, at 9 they just
        // fill it, and at 27 there is room for the cracked lens too.
        foreach (int limit in (int[])[1, 3, 9, 27])
        {
            var passes = PicturePlan.Group(stages, new PictureOptions { MaxTaps = limit });
            // Put end to end, the groups must give back the chain itself: no stage lost, repeated
            // or moved. This also catches an empty result, which the loop below would let through.
            Assert.Equal(stages, passes.SelectMany(p => p.Stages));
            foreach (var (pass, _) in passes)
            {
                // Reads multiply within a pass because each read a later effect makes runs the
                // earlier ones again at that point: nine followed by three gives 27, not 12.
                long reads = pass.Aggregate(1L, (n, s) => n * s.Taps);
                // A single stage cannot be divided further, so it may exceed the limit: the night
                // vision alone, with 9 reads at a limit of 3, is accepted, but joined with the
                // vignette it would fail.
                Assert.True(reads <= limit || pass.Count == 1, $"limit {limit}: [{string.Join(", ", pass.Select(s => s.Shader))}] reads {reads}");
            }
        }
    }
}
