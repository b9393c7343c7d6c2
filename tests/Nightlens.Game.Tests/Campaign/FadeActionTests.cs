/*
 * Plays one-step cutscenes from small YAML scenes and checks what the fade steps do to the
 * FadeScreen on the object "_Fade". A step runs twice, once inside Play and again once the default
 * pause is over. The first test therefore reads the fader's level after both runs, and the second
 * counts one error for each run.
 */
using Nightlens.Adventure.Cutscenes;
using Nightlens.Game.Campaign;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.Campaign;

public class FadeActionTests
{
    /// <summary>
    /// A fade in starts from level 0. The fade out starts from 155 instead of 255 because the scene
    /// gives the fader a ScreenTexture and leaves newGUI unset.
    /// </summary>
    [Theory]
    [InlineData("ActionFadeIn", 0f, true)]
    [InlineData("ActionFadeOut", 155f, false)]
    public void A_fade_step_calls_the_fader_on_its_first_and_its_second_run(string step, float level, bool darkening)
    {
        using var content = new FixtureContent("S");
        content.Scene("S", $$"""
            objects:
              - name: _Fade
                components:
                  - type: ScreenTexture
                    color: [0, 0, 0, 0]
                  - type: FadeScreen
              - name: Fade
                components:
                  - type: Cutscene
                    actions:
                      - { type: {{step}}, myActivate: _Fade }
            """);
        using var host = GameStage.Open(content);
        host.Step(GameStage.Frame);
        var fader = host.World.Find(FadeScreen.ObjectName)!.GetComponent<FadeScreen>()!;
        var fade = host.World.Find("Fade")!.GetComponent<Cutscene>()!;
        Assert.True(fade.Play());
        Assert.Equal(level, fader.fadetime);
        Assert.Equal((darkening, !darkening), (fader.fadein, fader.fadeout));

        // The fader moves on between the calls ...
        host.RunSeconds(CutsceneAction.DefaultPause / 2, GameStage.Frame);
        Assert.NotEqual(level, fader.fadetime);
        // ... and the second call, made after the fader's frame update, sets it back.
        Assert.True(host.RunUntil(() => !fade.IsPlaying, CutsceneAction.DefaultPause, GameStage.Frame));
        Assert.Equal(level, fader.fadetime);
        // Opacity is the level over 255, so 155 gives about 0.608.
        Assert.Equal(level / 255f, fader.Opacity, 4);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Without_a_fader_the_step_says_so_and_still_finishes()
    {
        using var content = new FixtureContent("S");
        content.Scene("S", """
            objects:
              - name: Fade
                components:
                  - type: Cutscene
                    actions:
                      - { type: ActionFadeOut }
            """);
        using var host = GameStage.Open(content);
        var fade = host.World.Find("Fade")!.GetComponent<Cutscene>()!;
        fade.Play();
        Assert.True(host.RunUntil(() => !fade.IsPlaying, 0.5, GameStage.Frame));
        // The missing fader is reported by both runs, hence two errors.
        Assert.Equal(2, host.Errors.Count(e => e.Contains("(Custom: Fade Out): there is no active \"_Fade\"")));
    }
}
