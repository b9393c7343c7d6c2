/*
 * Steps a FadeScreen in a bare headless world and checks its level, its flags and the alpha of its
 * overlay. The level moves by 40 a second, which is 5 in each frame used here, between 0 and a
 * maximum of 255 for a UIImage or 155 for a ScreenTexture. Make builds the fader and its host, and
 * the calling test disposes the host.
 */
using Nightlens.Engine.Core;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Rendering;
using Nightlens.Engine.UI;
using Nightlens.Game.Campaign;

namespace Nightlens.Game.Tests.Campaign;

public class FadeScreenTests
{
    // An eighth of a second is exact in binary, so level arithmetic below is exact too.
    private const float Frame = 0.125f;
    /// <summary>
    /// Three different colour channels, so that a swapped or overwritten one shows.
    /// </summary>
    private static readonly Color Overlay = new(0.1f, 0.2f, 0.3f, 1f);

    /// <summary>
    /// The preset runs before the object is adopted into the world, because the flags it sets
    /// choose the starting level when the fader is enabled.
    /// </summary>
    private static (HeadlessHost Host, FadeScreen Fade) Make(bool newGui, Action<FadeScreen>? preset = null)
    {
        var host = new HeadlessHost();
        var o = new GameObject(host.World, FadeScreen.ObjectName);
        if (newGui)
            o.AddComponent(new UIImage { Color = Overlay });
        else
            o.AddComponent(new ScreenTexture { Color = Overlay });
        var fade = new FadeScreen { newGUI = newGui };
        preset?.Invoke(fade);
        o.AddComponent(fade);
        host.World.Adopt(o);
        return (host, fade);
    }

    /// <summary>
    /// Make adds just one of the two overlay components, so newGUI has to pick the one that exists.
    /// </summary>
    private static Color OverlayColor(FadeScreen f) =>
        f.newGUI ? f.GetComponent<UIImage>()!.Color : f.GetComponent<ScreenTexture>()!.Color;

    [Theory]
    [InlineData(true, 255f, 51)]   // 255 / 40 = 6.375 s = 51 frames
    [InlineData(false, 155f, 31)]  // the legacy overlay stops at 155: 3.875 s
    public void A_fade_in_rises_at_its_speed_and_ends_the_frame_after_the_maximum(bool newGui, float max, int framesToMax)
    {
        var (host, fade) = Make(newGui);
        using var _ = host;
        fade.FadeIn();
        Assert.Equal(max, fade.maxFade);
        for (int i = 1; i <= framesToMax; i++)
        {
            host.Step(Frame);
            Assert.Equal(i * Frame * 40f, fade.fadetime, 3);
            Assert.Equal(fade.fadetime / 255f, OverlayColor(fade).A, 5);
        }
        // The frame that reaches the maximum leaves the flag set; the next one finds the level
        // there and clears it.
        Assert.True(fade.fadein);
        host.Step(Frame);
        Assert.False(fade.fadein);
        Assert.Equal(max, fade.fadetime, 3);
        // Only the opacity ever changes.
        Assert.Equal((Overlay.R, Overlay.G, Overlay.B), (OverlayColor(fade).R, OverlayColor(fade).G, OverlayColor(fade).B));
    }

    [Fact]
    public void FadeOut_on_a_clear_screen_shows_the_maximum_at_once_then_clears_to_one_or_less()
    {
        var (host, fade) = Make(newGui: true);
        using var _ = host;
        host.Step(Frame);
        fade.FadeOut();
        double started = host.World.Clock.Time;
        // No frame has run since FadeOut, so the call itself must have written the overlay.
        Assert.Equal(1f, OverlayColor(fade).A);
        Assert.Equal(255f, fade.fadetime);
        Assert.True(host.RunUntil(() => !fade.fadeout, 10, Frame));
        Assert.True(fade.fadetime <= 1f);
        // 255 / 40 s to reach the bottom, and the flag clears in the frame after.
        Assert.Equal(6.375 + Frame, host.World.Clock.Time - started, 3);
    }

    [Fact]
    public void Setting_a_flag_continues_from_the_current_level()
    {
        var (host, fade) = Make(newGui: true, f => f.fadetime = 100f);
        using var _ = host;
        fade.fadein = true;
        host.Step(Frame);
        // One frame adds 40 * 0.125 = 5 to the preset 100.
        Assert.Equal(105f, fade.fadetime, 3);

        // Both flags: the steps cancel every frame and the level stays.
        fade.fadeout = true;
        host.RunFrames(20, Frame);
        Assert.Equal(105f, fade.fadetime, 3);
        Assert.True(fade.fadein && fade.fadeout);

        // Unlike setting the flag, the method restarts from 0 and clears fadeout.
        fade.FadeIn();
        Assert.Equal((0f, true, false), (fade.fadetime, fade.fadein, fade.fadeout));
    }

    [Theory]
    [InlineData(false, true, false, 155f)]  // legacy overlay enabled with fadeout set starts at 155
    [InlineData(true, true, false, 255f)]
    [InlineData(true, false, true, 0f)]
    [InlineData(true, true, true, 255f)]    // both set: the maximum
    public void When_enabled_the_preset_flags_choose_the_starting_level(bool newGui, bool fadeout, bool fadein, float start)
    {
        var (host, fade) = Make(newGui, f =>
        {
            f.fadeout = fadeout;
            f.fadein = fadein;
            // None of the cases expects 42, so a fader that merely kept its level would fail.
            f.fadetime = 42f;
        });
        using var _ = host;
        Assert.Equal(start, fade.fadetime);
    }

    [Fact]
    public void A_flash_during_a_fade_out_starts_from_clear_and_ends_clear()
    {
        var (host, fade) = Make(newGui: true);
        using var _ = host;
        fade.FadeOut();
        // Four frames take the level from 255 to 235, so Flash has a running fade to replace.
        host.RunFrames(4, Frame);
        fade.Flash();
        Assert.Equal((0f, true, false, true), (fade.fadetime, fade.fadein, fade.fadeout, fade.isFlash));
        Assert.Equal(0f, OverlayColor(fade).A);

        // Up to the peak, then down again: twice a full fade.
        Assert.True(host.RunUntil(() => fade.beginFadeOut, 10, Frame));
        Assert.Equal(255f, fade.fadetime);
        Assert.True(host.RunUntil(() => !fade.isFlash, 10, Frame));
        Assert.True(fade.fadetime <= 1f);
        Assert.False(fade.fadein || fade.fadeout);
    }

    [Fact]
    public void Flashes_makes_the_overlay_jump_to_its_maximum_at_each_switch()
    {
        var (host, fade) = Make(newGui: true);
        using var _ = host;
        var switcher = host.World.CreateObject("switch");
        // Switched off before Flashes is added, so that the first pass of the loop is a real
        // switch to on.
        switcher.SetActive(false);
        switcher.AddComponent(new Flashes { flashObj = fade });

        foreach (var on in new[] { true, false, true })
        {
            // Three frames after a switch the level is down to 240, which makes the next jump to
            // 255 visible.
            host.RunFrames(3, Frame);
            Assert.True(fade.fadetime < 255f);
            switcher.SetActive(on);
            Assert.Equal((255f, true), (fade.fadetime, fade.fadeout));
        }
    }
}
