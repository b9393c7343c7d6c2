/*
 * Walks the first chapter's room with held keys and compares where the player ends up with the
 * measures of the walls, the door, the table, the ramp and the duct. Each test starts from
 * InFirstPerson, which waits out the opening; the movement tests then set the player down with
 * Place and push it with Walk. The bounds are collider faces less the player's 0.3 plus a small
 * tolerance, so moving a collider in the scene means changing the numbers here.
 */
using System.Numerics;
using Nightlens.Adventure.Chapters;
using Nightlens.Adventure.Player;
using Nightlens.Engine.Core;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Input;
using Nightlens.Engine.Platform;
using Nightlens.Engine.Rendering;
using Nightlens.Game.Campaign;
using Nightlens.Game.Player;

namespace Nightlens.Game.Tests.Content;

/// <summary>The first chapter walked in first person: the opening hands over, the room's colliders hold.</summary>
public class FirstRoomTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Waits up to 10 s for the opening to enable playerFPS, then half a second more so that the
    /// player is at rest. The caller owns the host in the tuple and puts it in a using variable of
    /// its own.
    /// </summary>
    private static (HeadlessHost Host, GameObject You, playerFPS Fps) InFirstPerson()
    {
        var host = Shipped.Load(SceneNames.FirstChapter);
        var you = host.World.Find(ChapterSetup.PlayerName)!;
        var fps = you.GetComponent<playerFPS>()!;
        Assert.True(host.RunUntil(() => fps.IsActiveAndEnabled, 10, Frame), "the opening never handed over");
        host.RunSeconds(0.5, Frame);
        return (host, you, fps);
    }

    /// <summary>
    /// Sets the transform directly, without walking there. The position is that of the feet, and
    /// yaw is in degrees: 0 faces +Z and 180 faces -Z. The 0.3 s afterwards lets the player settle
    /// on the floor before a test goes on.
    /// </summary>
    private static void Place(HeadlessHost host, GameObject you, Vector3 feet, float yaw)
    {
        you.Transform.Position = feet;
        you.Transform.Rotation = MathX.Euler(new Vector3(0f, yaw, 0f));
        host.RunSeconds(0.3, Frame);
    }

    /// <summary>
    /// Takes one more step after the release, so that the position is read with the key already up.
    /// That step has the given length too, which matters with long frames.
    /// </summary>
    private static void Walk(HeadlessHost host, Key key, double seconds, float frame = Frame)
    {
        host.Input.Hold(key);
        host.RunSeconds(seconds, frame);
        host.Input.Release(key);
        host.Step(frame);
    }

    [Fact]
    public void The_opening_hands_the_player_a_first_person_view_with_the_cursor_locked()
    {
        var (host, you, fps) = InFirstPerson();
        using var _ = host;
        Assert.False(host.World.FindIncludingInactive("Cutscene Camera")!.ActiveSelf);
        var main = host.World.Rendering.MainCamera!;
        // Rebuilds the path from the names of the camera and its parent, so the main camera must
        // be the one under the player's own rig.
        Assert.Equal(playerFPS.CameraPath + "/MainCamera", "FPS/" + main.Transform.Parent!.GameObject.Name + "/" + main.Name);
        Assert.True(main.Transform.IsChildOf(you.Transform));
        // Both controllers sit on the same object, so the other one has to be off while playerFPS
        // moves it.
        Assert.False(you.GetComponent<AdventurePlayer>()!.Enabled);
        Assert.False(you.Transform.Find("Body")!.GameObject.ActiveSelf);
        Assert.Equal(CursorLock.Locked, host.World.Cursor.LockState);
        Assert.False(host.World.Cursor.Visible);
        Assert.InRange(you.Transform.Position.Y, -0.05f, 0.05f);
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// The first four rows run at each wall in turn, and the last backs away diagonally into a
    /// corner.
    /// </summary>
    [Theory]
    [InlineData(Key.W, 0f)]
    [InlineData(Key.W, 90f)]
    [InlineData(Key.W, 180f)]
    [InlineData(Key.W, 270f)]
    [InlineData(Key.S, 45f)]
    public void The_walls_hold_the_player_inside_the_room_even_running(Key key, float yaw)
    {
        var (host, you, fps) = InFirstPerson();
        using var _ = host;
        Place(host, you, new Vector3(-0.5f, 0f, 1f), yaw);
        fps.Run();
        Walk(host, key, 6);
        var p = you.Transform.Position;
        // The wall face at 4 less 0.3 for the player gives 3.7, plus 0.01 of tolerance.
        Assert.InRange(p.X, -3.71f, 3.71f);
        Assert.InRange(p.Z, -3.71f, 3.71f);
        Assert.InRange(p.Y, -0.05f, 0.7f);
    }

    [Fact]
    public void Long_frames_at_run_speed_never_carry_the_player_through_the_door_or_the_table()
    {
        var (host, you, fps) = InFirstPerson();
        using var _ = host;
        fps.Run();
        // The corridor's door stays shut until the power is back; its leaf is 0.1 thick, its south face at 6.85.
        Place(host, you, new Vector3(3.4f, 0f, 5.4f), 0f);
        // Frames of 0.25 s are fifteen times the usual length, so an unchecked step could jump a
        // leaf only 0.1 thick. The player must stop by 6.85 - 0.3 + 0.01 = 6.56, and the lower
        // bound of 6 proves that it got as far as the door.
        Walk(host, Key.W, 3, 0.25f);
        Assert.InRange(you.Transform.Position.Z, 6f, 6.85f - 0.3f + 0.01f);
        Place(host, you, new Vector3(2.2f, 0f, 0.5f), 0f);
        Walk(host, Key.W, 3, 0.25f);
        Assert.InRange(you.Transform.Position.Z, 0.6f, 1.225f - 0.3f + 0.01f);
        // A single frame of a whole second against the table; the limit is again 1.225 - 0.29 =
        // 0.935.
        Walk(host, Key.W, 1, 1f);
        Assert.True(you.Transform.Position.Z < 1.225f - 0.29f, $"at {you.Transform.Position}");
    }

    [Fact]
    public void The_ramp_climbs_to_the_loading_dock()
    {
        var (host, you, _) = InFirstPerson();
        using var __ = host;
        Place(host, you, new Vector3(-2.7f, 0f, -0.5f), 180f);
        Walk(host, Key.W, 2.5);
        var p = you.Transform.Position;
        Assert.True(p.Z < -2.7f, $"at {p}");
        Assert.InRange(p.Y, 0.45f, 0.56f);
    }

    [Fact]
    public void The_duct_lets_the_player_through_only_crouched_and_refuses_standing_up_inside()
    {
        var (host, you, fps) = InFirstPerson();
        using var _ = host;
        Place(host, you, new Vector3(2.6f, 0f, 0.9f), 180f);
        Walk(host, Key.W, 2);
        Assert.True(you.Transform.Position.Z > 0.15f, $"walked into the duct standing: {you.Transform.Position}");

        fps.Crouch();
        host.RunSeconds(0.4, Frame);
        Assert.Equal(0.5f, you.Transform.LocalScale.Y, 3);
        host.Input.Hold(Key.W);
        Assert.True(host.RunUntil(() => you.Transform.Position.Z < -0.6f, 3, Frame), $"stuck at {you.Transform.Position}");
        host.Input.Release(Key.W);
        host.Step(Frame);
        // Crouch toggles. Under the roof this second call asks to stand up and must be refused,
        // leaving the height at half; the third call, past the duct, succeeds.
        fps.Crouch();
        host.RunSeconds(0.5, Frame);
        Assert.True(fps.isCrouching, "stood up under the duct's roof");
        Assert.Equal(0.5f, you.Transform.LocalScale.Y, 3);

        Walk(host, Key.W, 1.5);
        Assert.True(you.Transform.Position.Z < -1.6f, $"not out of the duct: {you.Transform.Position}");
        fps.Crouch();
        host.RunSeconds(0.5, Frame);
        Assert.False(fps.isCrouching);
        Assert.Equal(1f, you.Transform.LocalScale.Y, 3);
        Assert.InRange(you.Transform.Position.Y, -0.05f, 0.05f);
        Assert.Empty(host.Errors);
    }
}
