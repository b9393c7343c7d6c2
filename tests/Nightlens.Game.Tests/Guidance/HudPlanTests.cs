/*
 * Checks the layout of the screen in play as plain geometry: each case builds a HudSpec from
 * numbers, passes it to HudPlan.For and compares the rectangles that come back, with no world or
 * scene loaded. One test sweeps many combinations for overlaps, screen edges and smallest sizes;
 * the other pins how many subtitle lines must fit in chosen cases. SubtitleOptions supplies the
 * font size for the window height, so its Size has to be set before the spec is built.
 */
using Nightlens.Adventure.Subtitles;
using Nightlens.Engine.Core;
using Nightlens.Game.Guidance;

namespace Nightlens.Game.Tests.Guidance;

/// <summary>The screen in play at the window sizes and the interface scale's ends: nothing on anything else.</summary>
public class HudPlanTests
{
    /// <summary>
    /// Three window sizes, all 16:9, times the two ends of the interface scale give six rows.
    /// </summary>
    public static TheoryData<int, int, float> Screens()
    {
        var data = new TheoryData<int, int, float>();
        foreach (var (w, h) in new[] { (768, 432), (1280, 720), (1920, 1080) })
            foreach (var scale in new[] { 0.8f, 1.2f })
                data.Add(w, h, scale);
        return data;
    }

    // A battle's bars and its controls line, as the Keeper's canvas lays them out (768 by 432 scaled to the window).
    private static Rect[] BattleBars(int w, int h, float scale)
    {
        // Units of the 432-high canvas become window pixels here. At 1280x720 and scale 1.2 the
        // factor is about 2, so the controls line is 1400 wide and starts at -60: a reserved bar
        // may reach beyond the window.
        float s = h / 432f * scale;
        return [new(16 * s, 10 * s, 170 * s, 40 * s), new(w / 2f - 350 * s, 50 * s, 700 * s, 20 * s)];
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_two_things_on_the_screen_overlap_at_any_quality_frame_or_subtitle_size(int w, int h, float interfaceScale)
    {
        var options = new SubtitleOptions();
        // Four picture scales, two subtitle sizes, four frames and battle on or off make 64 plans
        // for each row.
        foreach (float renderScale in new[] { 0.5f, 0.6f, 0.75f, 1f })
            foreach (int size in new[] { 0, 2 })
                foreach (int frame in new[] { 0, 1, 2, 3 })
                    foreach (bool battle in new[] { false, true })
                    {
                        options.Size = size;
                        // Outside a battle nothing is reserved, and the loop over the bars below
                        // has nothing to check.
                        var reserved = battle ? BattleBars(w, h, interfaceScale) : [];
                        var setup = new HudSpec(w, h, interfaceScale, renderScale, options.FontSize(h), frame, reserved);
                        var plan = HudPlan.For(setup);
                        // Names the whole combination in every failure, since one test case covers
                        // many.
                        string at = $"{w}x{h} scale {interfaceScale} picture {renderScale} subtitles {size} frame {frame} battle {battle}";
                        var elements = plan.Elements.ToList();
                        foreach (var (name, r) in elements)
                        {
                            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= w && r.YMax <= h && r.Width > 0 && r.Height > 0, $"{name} {r} is off the screen at {at}");
                            foreach (var mark in plan.FrameMarks)
                                Assert.False(r.Overlaps(mark), $"{name} {r} lies on the frame's mark {mark} at {at}");
                        }
                        // Starting j after i compares each pair once and never an element with
                        // itself.
                        for (int i = 0; i < elements.Count; i++)
                            for (int j = i + 1; j < elements.Count; j++)
                                Assert.False(elements[i].Rect.Overlaps(elements[j].Rect), $"{elements[i].Name} {elements[i].Rect} and {elements[j].Name} {elements[j].Rect} overlap at {at}");
                        // Only the objective is held clear of the battle's bars; the other
                        // elements are not compared with them.
                        foreach (var bar in reserved)
                            Assert.False(plan.Objective.Overlaps(bar), $"the objective {plan.Objective} lies on the battle's {bar} at {at}");
                        // Readable: a line of subtitles in letters no smaller than the smallest size, and the
                        // player's own size where it is the small one.
                        Assert.InRange(plan.SubtitleFont, 12, options.FontSize(h));
                        if (size == 0)
                            Assert.Equal(options.FontSize(h), plan.SubtitleFont);
                        Assert.True(plan.Subtitles.Height >= plan.SubtitleFont * HudPlan.SubtitleLine - 0.01f, $"not one line of subtitles fits at {at}");
                        // Room for three caption lines at 1.6 times the font, and a quarter of the
                        // window's width: 320 at 1280.
                        Assert.True(plan.Captions.Height >= 3 * plan.CaptionFont * 1.6f && plan.Captions.Width >= w * 0.25f, $"the captions' column {plan.Captions} is too small at {at}");
                    }
    }

    /// <summary>
    /// The last number of each row is the count of subtitle lines that must fit, with no battle and
    /// frame 0.
    /// </summary>
    [Theory]
    [InlineData(768, 432, 1.2f, 0.5f, 2, 2)]
    [InlineData(768, 432, 1f, 1f, 1, 2)]
    [InlineData(1920, 1080, 1f, 1f, 1, 2)]
    [InlineData(1280, 720, 0.8f, 0.75f, 0, 3)]
    public void Subtitles_get_lines_enough_to_read(int w, int h, float interfaceScale, float renderScale, int size, int lines)
    {
        var options = new SubtitleOptions { Size = size };
        var plan = HudPlan.For(new HudSpec(w, h, interfaceScale, renderScale, options.FontSize(h), 0));
        // The lines must fit at the player's full size; without this check a plan could pass by
        // shrinking the letters.
        Assert.Equal(options.FontSize(h), plan.SubtitleFont);
        Assert.True(plan.Subtitles.Height >= lines * plan.SubtitleFont * HudPlan.SubtitleLine - 0.01f, $"fewer than {lines} lines: {plan.Subtitles} at {plan.SubtitleFont}");
    }
}
