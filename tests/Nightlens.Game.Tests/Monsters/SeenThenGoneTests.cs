using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Hosting;
using Nightlens.Game.Monsters;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.Monsters;

/// <summary>A figure at the end of a corridor, there only until it has been seen.</summary>
public class SeenThenGoneTests
{
    private const float Frame = 1f / 60f;

    // The eye at the origin looking along +z; the figure 15 ahead; a pillar that can be put between them.
    private const string Scene = """
        objects:
          - name: Eye
            tag: MainCamera
            position: [0, 1.6, 0]
            components: [{ type: Camera }]
          - name: Figure
            position: [0, 0, 15]
          - name: Pillar
            active: false
            position: [0, 1.5, 7]
            components: [{ type: BoxCollider, size: [1, 3, 1] }]
          - name: Watch
            components: [{ type: SeenThenGone, figure: Figure, seenSeconds: 0.3, nearest: 3 }]
        """;

    private static (HeadlessHost Host, Transform Eye, GameObject Figure, SeenThenGone Watch) Stage()
    {
        var content = new FixtureContent("S").Scene("S", Scene);
        var host = GameStage.Open(content);
        return (host, host.World.Find("Eye")!.Transform, host.World.Find("Figure")!, host.World.FindFirst<SeenThenGone>()!);
    }

    private static void Look(Transform eye, float yaw) => eye.Rotation = MathX.Euler(0f, yaw, 0f);

    [Theory]
    // Looked at long enough, then away: gone. Glimpsed too briefly, then away: still there.
    [InlineData(0.5, 90f, false)]
    [InlineData(0.1, 90f, true)]
    // Looked at and still looked at: it stays while it is watched.
    [InlineData(0.5, 0f, true)]
    public void A_figure_seen_long_enough_is_gone_once_the_view_leaves_it(double watched, float then, bool stays)
    {
        var (host, eye, figure, watch) = Stage();
        using var _ = host;
        Look(eye, 0f);
        host.RunSeconds(watched, Frame);
        Look(eye, then);
        host.RunSeconds(0.2, Frame);
        Assert.Equal(stays, figure.ActiveSelf);
        Assert.Equal(watched >= 0.3, watch.WasSeen);
    }

    [Fact]
    public void Behind_a_wall_it_is_not_seen_and_near_it_goes_so_it_never_stands_in_the_way()
    {
        var (host, eye, figure, watch) = Stage();
        using var _ = host;
        host.World.FindIncludingInactive("Pillar")!.SetActive(true);
        Look(eye, 0f);
        host.RunSeconds(1, Frame);
        Assert.False(watch.WasSeen);
        Look(eye, 90f);
        host.RunSeconds(0.2, Frame);
        Assert.True(figure.ActiveSelf);

        eye.Position = new Vector3(0f, 1.6f, 12.5f);
        Look(eye, 180f);
        host.Step(Frame);
        Assert.False(figure.ActiveSelf);
        Assert.True(watch.IsGone);
    }

    [Fact]
    public void Before_the_figure_is_shown_nothing_counts_and_once_gone_it_stays_gone()
    {
        var (host, eye, figure, watch) = Stage();
        using var _ = host;
        figure.SetActive(false);
        Look(eye, 0f);
        host.RunSeconds(1, Frame);
        Assert.False(watch.WasSeen);
        figure.SetActive(true);
        host.RunSeconds(0.5, Frame);
        Look(eye, 90f);
        host.Step(Frame);
        Assert.False(figure.ActiveSelf);
        // Shown again by something else, it is no longer this watch's to take away.
        figure.SetActive(true);
        Look(eye, 0f);
        host.RunSeconds(0.5, Frame);
        Look(eye, 90f);
        host.Step(Frame);
        Assert.True(figure.ActiveSelf);
    }
}
