using System.Numerics;
using Nightlens.Adventure.Chapters;
using Nightlens.Engine.Core;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Input;
using Nightlens.Game.Player;

namespace Nightlens.Game.Tests.Content;

/// <summary>The first frame a player controls in each chapter: the view looks along the way on.</summary>
public class HandOverTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Chapter, how the opening ends (played out, skipped, or after a catch), and what the way on is.</summary>
    public static TheoryData<string, string, string> HandOvers() => new()
    {
        { "Chapter 0_0", "played", "Door 1/Leaf" },
        { "Chapter 0_0", "skipped", "Door 1/Leaf" },
        { "Chapter 1_0", "played", "Hall Reached" },
        { "Chapter 1_0", "skipped", "Hall Reached" },
        { "Chapter 1_0", "caught", "Hall Reached" },
        { "Chapter 2_0", "played", "Gate/Leaf" },
        { "Chapter 2_0", "skipped", "Gate/Leaf" },
    };

    private static void UntilControl(HeadlessHost host, playerFPS fps, bool skip)
    {
        if (skip)
        {
            host.RunSeconds(0.5, Frame);
            host.Press(Key.Space);
        }
        Assert.True(host.RunUntil(() => fps.IsActiveAndEnabled, 20, Frame), "the opening never handed over");
    }

    [Theory]
    [MemberData(nameof(HandOvers))]
    public void At_the_hand_over_nothing_solid_stands_within_3_m_ahead_and_the_way_on_is_in_view(string scene, string how, string wayOn)
    {
        // Caught at Hard: no catch is let go, so the chapter starts again.
        using var host = Shipped.Load(scene, h => { if (how == "caught") h.Prefs.SetInt(Game.Settings.SettingKeys.Difficulty, (int)Game.Difficulty.DifficultyLevel.Hard); });
        var you = host.World.Find(ChapterSetup.PlayerName)!;
        var fps = you.GetComponent<playerFPS>()!;
        UntilControl(host, fps, how == "skipped");
        if (how == "caught")
        {
            // Walk off somewhere, face a wall, and be caught: the chapter starts again.
            you.GetComponent<Adventure.Player.AdventurePlayer>()!.Teleport(new Vector3(0f, 0f, 30f), MathX.Euler(0f, 90f, 0f));
            host.RunSeconds(0.3, Frame);
            host.World.Find("Caught")!.SendMessage(MessageNames.Interact);
            Assert.True(host.RunUntil(() => !fps.IsActiveAndEnabled, 5, Frame));
            UntilControl(host, fps, skip: false);
        }
        // The first frame in control.
        float ahead = ViewAhead.Distance(host.World)!.Value;
        Assert.True(ahead >= 3f, $"{scene} ({how}) hands over facing something {ahead:0.00} m ahead");

        var camera = host.World.Rendering.MainCamera!.Transform;
        var target = Shipped.At(host, wayOn);
        var to = target.Transform.Position - camera.Position;
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(to), camera.Forward), -1f, 1f)) * MathX.Rad2Deg;
        Assert.True(angle < 35f, $"the way on ({wayOn}) is {angle:0} degrees off the middle of the view");
        // Nothing stands between the eyes and it (a ray stopped by the door itself has reached it).
        if (host.World.Physics.Raycast(camera.Position, to, out var hit, to.Length()))
            Assert.True(hit.Collider.GameObject.Transform.IsChildOf(target.Transform) || hit.Distance > to.Length() - 0.5f,
                $"{hit.Collider.GameObject.Name} hides the way on ({wayOn}) {hit.Distance:0.0} m ahead");
    }
}
