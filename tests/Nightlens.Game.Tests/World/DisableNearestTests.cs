/*
 * Checks a cutscene action that deactivates the closest active object with a given tag, measured
 * from the player at the origin. Scene turns short monster descriptions into objects and puts a
 * marker action behind the one under test. The tests play the cutscene, step one frame so that it
 * can finish, and then compare which monsters are still active.
 */
using Nightlens.Adventure.Cutscenes;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.World;

public class DisableNearestTests
{
    /// <summary>The player at the origin; monsters given as "name x active"; the step, then a marker action.</summary>
    private static string Scene(params string[] monsters) => $$"""
        objects:
          - name: You
            tag: Player
          - name: After
            active: false
        {{string.Concat(monsters.Select(m => m.Split(' ')).Select(p => $"  - name: {p[0]}\n    tag: Monster\n    position: [{p[1]}, 0, 0]\n    active: {p[2]}\n"))}}
          - name: Step
            components:
              - type: Cutscene
                actions:
                  - { type: ActionDisableNearest, tagName: Monster }
                  - { type: ActionSetActive, target: After }
        """;

    /// <summary>
    /// Distance ignores the sign, so of 9, 3 and -5 the 3 wins. In a tie at 4 the first one listed
    /// is taken, an inactive object is passed over, and the limit is exclusive: 1000 is out of
    /// reach while 999.5 is not. A null name means that nothing may change.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Far 9 true", "Near 3 true", "Mid -5 true" }, "Near")]
    [InlineData(new[] { "First 4 true", "Second -4 true" }, "First")]
    [InlineData(new[] { "Hidden 1 false", "Shown 2 true" }, "Shown")]
    [InlineData(new[] { "Edge 1000 true", "Beyond 5000 true" }, null)]
    [InlineData(new[] { "Inside 999.5 true" }, "Inside")]
    [InlineData(new string[0], null)]
    public void The_nearest_active_tagged_object_within_1000_units_is_deactivated(string[] monsters, string? disabled)
    {
        using var content = new FixtureContent("S");
        content.Scene("S", Scene(monsters));
        using var host = GameStage.Open(content);
        var step = host.World.Find("Step")!.GetComponent<Cutscene>()!;
        // Monsters that start inactive are left out, so the later comparison covers just those the
        // action could have switched off.
        var activeBefore = monsters.Where(m => m.EndsWith("true")).Select(m => m.Split(' ')[0]).ToList();
        Assert.True(step.Play());
        Assert.True(step.IsPlaying);
        // It asks to run once more at the end of the frame, and then finishes.
        host.Step(GameStage.Frame);
        Assert.False(step.IsPlaying);
        // The marker is activated by the following action, which shows that the sequence goes on
        // even when no monster was in reach.
        Assert.True(host.World.FindIncludingInactive("After")!.ActiveSelf);
        var activeAfter = activeBefore.Where(n => host.World.FindIncludingInactive(n)!.ActiveSelf).ToList();
        // With a null name the filter removes nothing, so the full starting list is expected.
        Assert.Equal(activeBefore.Where(n => n != disabled), activeAfter);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Each_run_disables_one_more()
    {
        using var content = new FixtureContent("S");
        content.Scene("S", Scene("A 1 true", "B 2 true", "C 3 true"));
        using var host = GameStage.Open(content);
        var step = host.World.Find("Step")!.GetComponent<Cutscene>()!;
        var left = new List<int>();
        // Four runs for three monsters: the last finds none left and must leave the count at 0.
        for (int i = 0; i < 4; i++)
        {
            step.Play();
            host.Step(GameStage.Frame);
            left.Add(new[] { "A", "B", "C" }.Count(n => host.World.FindIncludingInactive(n)!.ActiveSelf));
        }
        Assert.Equal([2, 1, 0, 0], left);
    }
}
