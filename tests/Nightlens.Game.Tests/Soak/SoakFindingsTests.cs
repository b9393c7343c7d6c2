using Nightlens.Adventure.Chapters;
using Nightlens.Engine.Input;
using Nightlens.Game.Campaign;
using Nightlens.Game.Settings;
using Nightlens.Game.Tests.Content;

namespace Nightlens.Game.Tests.Soak;

/// <summary>What the soak once found, each pinned down where the soak alone would be too blunt.</summary>
public class SoakFindingsTests
{
    private const float Frame = 1f / 60f;

    // Leaving for the title during the opening's walk: the player goes with the chapter, and the opening's next
    // step (a turn of the player) found nobody to turn and said so in the log as if the scene were broken.
    [Theory]
    [InlineData(1.5)]
    [InlineData(2.5)]
    public void Leaving_for_the_title_while_the_opening_moves_the_player_reports_nothing(double after)
    {
        using var host = Shipped.Load("Chapter 0_0");
        host.RunSeconds(after, Frame);
        host.Press(Key.Escape);
        var pause = host.World.FindFirst<PauseSystem>()!;
        Assert.True(pause.isPaused);
        host.RunSeconds(1, Frame);
        pause.MainMenu();
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene == SceneNames.MainMenu, 3, Frame));
        host.Step(Frame);
        Assert.Null(host.World.FindIncludingInactive(ChapterSetup.PlayerName));
        Assert.Empty(host.Errors);
    }
}
