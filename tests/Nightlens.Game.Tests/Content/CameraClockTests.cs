using System.Globalization;
using Nightlens.Engine.Rendering;
using Nightlens.Game.CameraEffects;
using Nightlens.Game.Player;

namespace Nightlens.Game.Tests.Content;

/// <summary>The camera's clock of each chapter: set by the chapter, running from its start, in story order.</summary>
public class CameraClockTests
{
    private const float Frame = 1f / 30f;

    /// <summary>What the player's camera reads two seconds into the chapter, and when the chapter's other cameras start.</summary>
    private static (DateTime Player, List<DateTime> Others) Clocks(string scene)
    {
        using var host = Shipped.Load(scene);
        host.RunSeconds(2, Frame);
        var main = host.World.FindWithTag(RenderScene.MainCameraTag)!.GetComponent<SecurityCameraEffect>()!;
        var start = DateTime.ParseExact(host.World.FindFirst<CameraClock>()!.startTime, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        // Running since the chapter began, though the night vision (and so the stamp) has not been drawn.
        Assert.InRange((main.ClockTime!.Value - start).TotalSeconds, 1, 3);
        var others = host.World.FindAll<SecurityCameraEffect>(includeInactive: true).Where(s => s != main)
            .Select(s => DateTime.ParseExact(s.StartTime, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)).ToList();
        return (main.ClockTime.Value, others);
    }

    [Fact]
    public void Each_chapter_sets_its_cameras_clock_and_the_clocks_follow_the_story()
    {
        string[] story = ["Chapter 0_0", "Chapter 1_0", "Chapter 2_0"];
        var last = DateTime.MinValue;
        foreach (var scene in story)
        {
            var (player, others) = Clocks(scene);
            Assert.True(player > last, $"{scene}'s camera reads {player}, not after {last}");
            // A camera seen in the chapter's opening (the tunnels' security camera) shows the same night.
            Assert.All(others, t => Assert.InRange((player - t).TotalMinutes, -1, 1));
            last = player;
        }
        Assert.Equal(new DateTime(1998, 11, 1), last.Date);
        Assert.Single(Clocks("Chapter 1_0").Others);
    }
}
