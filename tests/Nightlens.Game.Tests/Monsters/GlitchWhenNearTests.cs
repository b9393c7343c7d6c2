/*
 * Checks how GlitchWhenNear sets the ScreenGlitchFilter3 on its own camera object from the
 * distance to the nearest object tagged Monster. Each test writes a scene and opens it through
 * Open, steps the headless host, then reads the outcome through Near and Filter. The camera stands
 * at the origin and the creatures lie on the x axis, so a creature's distance is the absolute
 * value of its x.
 */
using System.Globalization;
using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Rendering;
using Nightlens.Game.Monsters;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.Monsters;

public class GlitchWhenNearTests
{
    /// <summary>The camera at the origin with the filter (on or off) beside the search; creatures given as "name x".</summary>
    private static HeadlessHost Open(FixtureContent content, bool filterOn, params string[] creatures)
    {
        // Splits each entry at its space, so "Left -3" becomes an object named Left at [-3, 0, 0];
        // a name must therefore hold no space. The objects keep the order of the arguments, which
        // the tie test relies on.
        var monsters = string.Concat(creatures.Select(c => c.Split(' ')).Select(p =>
            $"  - name: {p[0]}\n    tag: Monster\n    position: [{p[1]}, 0, 0]\n"));
        content.Scene("S", $$"""
            objects:
              - name: MainCamera
                tag: MainCamera
                components:
                  - type: Camera
                  - type: ScreenGlitchFilter3
                    enabled: {{(filterOn ? "true" : "false")}}
                    _Glitch: 0.5
                  - type: GlitchWhenNear
            {{monsters}}
            """);
        return GameStage.Open(content);
    }

    private static GlitchWhenNear Near(HeadlessHost host) => host.World.Find("MainCamera")!.GetComponent<GlitchWhenNear>()!;
    private static ScreenGlitchFilter3 Filter(HeadlessHost host) => host.World.Find("MainCamera")!.GetComponent<ScreenGlitchFilter3>()!;

    /// <summary>
    /// The rows fit a MinDis of 5: at 2 the glitch is 5 - 2 = 3, and at exactly 5 the filter is
    /// already off.
    /// </summary>
    [Theory]
    [InlineData(2f, 3f, true)]
    [InlineData(4.5f, 0.5f, true)]
    [InlineData(0f, 5f, true)]
    [InlineData(5f, 0f, false)]
    [InlineData(12f, 0f, false)]
    public void Within_MinDis_the_glitch_is_MinDis_less_the_distance_and_the_filter_is_on(float at, float glitch, bool on)
    {
        using var content = new FixtureContent("S");
        // The filter starts in the opposite state to the expected one, so the check on Enabled
        // passes only if the component switched it. The invariant culture keeps 4.5 from being
        // written with a decimal comma, which would add an entry to the position.
        using var host = Open(content, filterOn: !on, "Creature " + at.ToString(CultureInfo.InvariantCulture));
        host.RunFrames(2, GameStage.Frame);
        Assert.Equal(at, Near(host).distance, 4);
        Assert.Equal(glitch, Filter(host)._Glitch, 4);
        Assert.Equal(on, Filter(host).Enabled);
    }

    [Fact]
    public void The_nearest_creature_is_measured_and_the_first_found_wins_a_tie()
    {
        using var content = new FixtureContent("S");
        // Left and Right are both 3 away, and Left comes first in the scene. Far stands before
        // them, so taking simply the first creature would fail.
        using var host = Open(content, filterOn: false, "Far 9", "Left -3", "Right 3", "Farther 20");
        host.Step(GameStage.Frame);
        Assert.Equal("Left", Near(host).target!.GameObject.Name);
        Assert.Equal(4, Near(host).lastFound.Count);
    }

    [Fact]
    public void With_nothing_tagged_Monster_the_search_changes_nothing_and_the_filter_is_left_as_it_was()
    {
        using var content = new FixtureContent("S");
        using var host = Open(content, filterOn: true);
        host.RunFrames(60, GameStage.Frame);
        Assert.Null(Near(host).target);
        Assert.True(Filter(host).Enabled);
        Assert.Equal(0.5f, Filter(host)._Glitch);
    }

    [Fact]
    public void A_nearer_creature_is_taken_at_the_next_search()
    {
        using var content = new FixtureContent("S");
        using var host = Open(content, filterOn: false, "First 4");
        host.Step(GameStage.Frame);
        var second = host.World.CreateObject("Second");
        second.Tag = GlitchWhenNear.MonsterTag;
        second.Transform.Position = new Vector3(1, 0, 0);
        // Half a second on, the old target is still held although Second is nearer; by 1.1 seconds
        // a new search has run and the glitch is 5 - 1 = 4.
        host.RunSeconds(0.5, GameStage.Frame);
        Assert.Equal("First", Near(host).target!.GameObject.Name);
        host.RunSeconds(0.6, GameStage.Frame);
        Assert.Equal("Second", Near(host).target!.GameObject.Name);
        Assert.Equal(4f, Filter(host)._Glitch, 4);
    }

    [Fact]
    public void A_destroyed_target_is_not_measured_but_searched_for_again()
    {
        using var content = new FixtureContent("S");
        using var host = Open(content, filterOn: false, "Close 1", "Other 3");
        host.Step(GameStage.Frame);
        Assert.Equal("Close", Near(host).target!.GameObject.Name);
        host.World.Destroy(host.World.Find("Close"));
        host.Step(GameStage.Frame);
        // The next frame finds the other one at once, well before the next timed search.
        Assert.Equal("Other", Near(host).target!.GameObject.Name);
        Assert.Equal(2f, Filter(host)._Glitch, 4);
        Assert.Empty(host.Errors);

        // With no creature left the target becomes null, but the filter stays on, as it was.
        host.World.Destroy(host.World.Find("Other"));
        host.RunFrames(3, GameStage.Frame);
        Assert.Null(Near(host).target);
        Assert.True(Filter(host).Enabled);
        Assert.Empty(host.Errors);
    }
}
