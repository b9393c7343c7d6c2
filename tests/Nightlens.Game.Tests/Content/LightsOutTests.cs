/*
 * Plays the first chapter headless, from the moment its opening hands over to the first-person
 * player. InFirstPerson loads the scene and waits for control, Place and Face put the player on a
 * spot directly, and Walk and Use then act through real keys, so doors and hotspots respond as
 * they would in play. The tests cover the lever puzzle and the door it unlocks, a door that works
 * by itself, and the collecting of all pots up to the exit. The helpers let some time pass after
 * moving or pulling, because the checks that follow read state that needs frames to settle.
 */
using System.Numerics;
using Nightlens.Adventure.Chapters;
using Nightlens.Adventure.Hotspots;
using Nightlens.Engine.Core;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Input;
using Nightlens.Engine.Rendering.Particles;
using Nightlens.Engine.Rendering;
using Nightlens.Game.Campaign;
using Nightlens.Game.Guidance;
using Nightlens.Game.Player;
using Nightlens.Game.WorldInteraction;

namespace Nightlens.Game.Tests.Content;

/// <summary>"Lights Out" played headless in first person: the doors, the breakers by the dial, the custard, the exit.</summary>
public class LightsOutTests
{
    private const float Frame = 1f / 60f;

    /// <summary>The dial's angle after each pull of the shortest solution: it climbs to the mark.</summary>
    public static readonly TheoryData<int[], float[]> Solutions = new()
    {
        { [2, 4, 1, 5], [-61.65f, -33.3f, -15.3f, 2.7f] },
        { [4, 2, 5, 1], [-61.65f, -33.3f, -15.3f, 2.7f] },
    };

    /// <summary>
    /// Returns the host undisposed together with the player. The tests take the pair apart and then
    /// bind the host to a "using" variable, which is what disposes it.
    /// </summary>
    private static (HeadlessHost Host, GameObject You) InFirstPerson()
    {
        var host = Shipped.Load(SceneNames.FirstChapter);
        var you = host.World.Find(ChapterSetup.PlayerName)!;
        var fps = you.GetComponent<playerFPS>()!;
        Assert.True(host.RunUntil(() => fps.IsActiveAndEnabled, 10, Frame), "the opening never handed over");
        host.RunSeconds(0.5, Frame);
        return (host, you);
    }

    /// <summary>
    /// Moves the player without walking, so nothing in between is touched. The 0.3 s afterwards let
    /// the hotspot focus and the doors catch up before the caller checks them.
    /// </summary>
    private static void Place(HeadlessHost host, GameObject you, Vector3 feet, float yaw)
    {
        you.Transform.Position = feet;
        you.Transform.Rotation = MathX.Euler(new Vector3(0f, yaw, 0f));
        host.RunSeconds(0.3, Frame);
    }

    /// <summary>Stands at <paramref name="feet"/> facing <paramref name="target"/> on the ground plane.</summary>
    private static void Face(HeadlessHost host, GameObject you, Vector3 feet, Vector3 target)
    {
        var to = target - feet;
        // Yaw 0 looks along +Z and 90 along +X: a target straight to the +X side gives Atan2(1,
        // 0), which is 90 degrees. Height is left out, so the view is not tilted towards the
        // target.
        Place(host, you, feet, MathF.Atan2(to.X, to.Z) * MathX.Rad2Deg);
    }

    private static void Walk(HeadlessHost host, Key key, double seconds)
    {
        host.Input.Hold(key);
        host.RunSeconds(seconds, Frame);
        host.Input.Release(key);
        // One more frame with the key up, so the caller does not go on in the middle of a step.
        host.Step(Frame);
    }

    /// <summary>E on the hotspot of <paramref name="path"/>, which must have the focus.</summary>
    private static void Use(HeadlessHost host, string path)
    {
        var hotspot = Shipped.At(host, path).GetComponent<Hotspot>()!;
        // Checked before E is pressed, since the key would otherwise go to whichever hotspot is in
        // view, or to none.
        Assert.True(hotspot.HasFocus, $"{path} is not the hotspot in view");
        host.Press(Key.E);
    }

    private static float DialYaw(HeadlessHost host)
    {
        float y = Shipped.At(host, "Breaker Panel/Dial Mount/Needle").Transform.LocalEulerAngles.Y;
        // Folds angles above 180 into the negative half so that they compare with the table: 270
        // becomes -90, and 298.35 becomes -61.65.
        return y > 180f ? y - 360f : y;
    }

    private static void Pull(HeadlessHost host, GameObject you, int lever)
    {
        var pull = Shipped.At(host, $"Breaker Panel/Pulls/Pull {lever}").Transform.Position;
        // Lines up with the lever along Z and looks along -X at the panel; the 0.4 s after the
        // pull give the needle time to arrive before it is read.
        Place(host, you, new Vector3(-8.8f, 0f, pull.Z), 270f);
        Use(host, $"Breaker Panel/Pulls/Pull {lever}");
        host.RunSeconds(0.4, Frame);
    }

    [Theory]
    [MemberData(nameof(Solutions))]
    public void The_breakers_set_by_the_dial_bring_the_power_back_and_unlock_the_corridor_door(int[] pulls, float[] dial)
    {
        var (host, you) = InFirstPerson();
        using var _ = host;
        var door = Shipped.At(host, "Door D").GetComponent<automaticDoors>()!;
        var lamp = Shipped.At(host, "Door D/Lamp West").GetComponent<Light>()!;
        Assert.Equal(-90f, DialYaw(host), 2);
        Assert.False(door.openable);
        Assert.Equal(door.closedColor, lamp.Color);
        Assert.True(Shipped.At(host, "Breaker Panel/Fault Cap").ActiveSelf);

        // The door is dead: standing at it does nothing, walking into it stops at its leaf.
        Place(host, you, new Vector3(3.4f, 0f, 5.4f), 0f);
        Walk(host, Key.W, 2);
        Assert.Equal(automaticDoors.StateClosed, door.State);
        // Past 5.5 shows that the player did walk from 5.4, and staying under 6.55 shows that the
        // closed leaf stopped the body short of it.
        Assert.InRange(you.Transform.Position.Z, 5.5f, 6.85f - 0.3f);

        for (int i = 0; i < pulls.Length; i++)
        {
            Pull(host, you, pulls[i]);
            // From -90, levers 2 and 4 add 28.35 each and levers 1 and 5 add 18 each, so both
            // orders pass the same four readings and end at 2.7.
            Assert.Equal(dial[i], DialYaw(host), 2);
            // True is expected for the last pull only, so a puzzle that solves itself early fails
            // too.
            Assert.Equal(i == pulls.Length - 1, Shipped.At(host, "Breaker Panel").GetComponent<LeverPuzzle>()!.PuzzleSolved);
        }
        host.RunSeconds(2, Frame);
        Assert.True(door.openable);
        Assert.Equal(door.openedColor, lamp.Color);
        Assert.False(Shipped.At(host, "Breaker Panel/Pulls").ActiveSelf);
        Assert.True(Shipped.At(host, "Corridor Lamp").GetComponent<Light>()!.Enabled);
        Assert.True(Shipped.At(host, "Broken Cable/Sparks").GetComponent<EllipsoidParticleEmitter>()!.Emit);
        Assert.False(Shipped.At(host, "Shadow").ActiveSelf);
        Assert.True(Shipped.At(host, "Watcher").ActiveSelf);
        Assert.Equal("findWayDown", Objectives.Of(host.World)!.Current?.Id);

        // Now the door opens while the player walks up to it, and the player walks through into the far hall.
        Place(host, you, new Vector3(3.4f, 0f, 5.4f), 0f);
        Walk(host, Key.W, 2);
        // The same start and the same two seconds of walking as before the repair, now ending
        // beyond the leaf at 6.85.
        Assert.True(you.Transform.Position.Z > 7.4f, $"stopped at {you.Transform.Position}");
        Assert.Empty(Shipped.Failures(host));
    }

    [Fact]
    public void The_sliding_door_opens_for_the_player_walking_up_and_closes_behind()
    {
        var (host, you) = InFirstPerson();
        using var _ = host;
        var door = Shipped.At(host, "Door 1").GetComponent<automaticDoors>()!;
        Place(host, you, new Vector3(-1.6f, 0f, 1.6f), 0f);
        Assert.Equal(automaticDoors.StateClosed, door.State);
        Walk(host, Key.W, 2.2);
        Assert.True(you.Transform.Position.Z > 5f, $"stopped at {you.Transform.Position}");
        Walk(host, Key.W, 1);
        // By now the player has walked well past the door; this wait leaves it time to shut before
        // its state is read.
        host.RunSeconds(0.6, Frame);
        Assert.Equal(automaticDoors.StateClosed, door.State);
    }

    /// <summary>Where the player stands to take each pot.</summary>
    public static readonly TheoryData<int, float, float> Pots = new()
    {
        { 1, 3f, 2.1f }, { 2, -1.1f, -3.4f }, { 3, 2f, -2.6f }, { 4, -2.6f, 3.7f },
        { 5, 1.4f, 5.7f }, { 6, -2.2f, 5.5f }, { 7, -7.7f, 5.3f }, { 8, -8.7f, -1.1f },
        { 9, -4.6f, -0.5f }, { 10, -4.5f, 1.2f }, { 11, -2.6f, 7.6f }, { 12, -1.8f, 11.8f },
    };

    [Fact]
    public void Every_pot_is_taken_with_E_where_it_lies_and_the_count_is_kept_when_the_chapter_ends()
    {
        var (host, you) = InFirstPerson();
        using var _ = host;
        var counter = host.World.FindFirst<CustardCounter>()!;
        Assert.Equal(0, counter.TotalCustards);
        foreach (var row in Pots)
        {
            // Rows come as boxed values, so each cast must name the exact type stored: unboxing an
            // int as a float would throw.
            int n = (int)row[0];
            var pot = Shipped.At(host, $"Custard {n}");
            Face(host, you, new Vector3((float)row[1], 0f, (float)row[2]), pot.Transform.Position);
            Use(host, $"Custard {n}");
            host.RunSeconds(0.6, Frame);
            Assert.False(pot.ActiveSelf, $"pot {n} is still there");
            // Works because the rows run from 1 to 12 in order, which makes the pot's number equal
            // to the running total. Reordering the table would break this check.
            Assert.Equal(n, counter.TotalCustards);
        }
        Assert.NotNull(host.World.Gui.FindDrawn(Engine.Gui.GuiElement.Label, counter.Label));
        Assert.EndsWith(">12/12</size>", counter.Label, StringComparison.Ordinal);

        var exit = Shipped.At(host, "Exit Door");
        // Stands on the floor 0.8 in front of the door, looking along +Z at it.
        Place(host, you, exit.Transform.Position with { Y = 0 } - new Vector3(0, 0, 0.8f), 0f);
        Use(host, "Exit Door");
        // The door sticks: forward while the first prompt shows, then right for the second, quick one.
        host.Input.Hold(Key.W);
        host.RunSeconds(1.05, Frame);
        host.Input.Release(Key.W);
        host.Input.Hold(Key.D);
        host.RunSeconds(0.6, Frame);
        host.Input.Release(Key.D);
        // Leaves time for the door to give way and the chapter to end, which both switches the
        // scene and stores the count under this chapter's own key.
        host.RunSeconds(2.6, Frame);
        Assert.Equal("Loading", host.World.Scenes.ActiveScene);
        Assert.Equal("12/12", host.Prefs.GetString(PrefKeys.Custards(SceneNames.FirstChapter)));
    }
}
