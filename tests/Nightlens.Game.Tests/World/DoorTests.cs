using System.Numerics;
using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Rendering;
using Nightlens.Game.WorldInteraction;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.World;

public class DoorTests
{
    /// <summary>
    /// Equal to closedColor in the scene, which the lamp shows while the door is not openable.
    /// </summary>
    private static readonly Color Locked = new(1f, 0f, 0f, 1f);
    /// <summary>
    /// Equal to openedColor in the scene; the lamp takes it on when the door is unlocked, even if
    /// the door stays shut.
    /// </summary>
    private static readonly Color Unlocked = new(0f, 1f, 0f, 1f);

    private static string Scene(bool sounds, bool openable = true) => $$"""
        objects:
          - name: Door
            components:
              - type: automaticDoors
                doorsWing: ./Leaf
                openedPosition: [2, 1, 0]
                lights: [Lamp]
                openedColor: [0, 1, 0, 1]
                closedColor: [1, 0, 0, 1]
                openable: {{(openable ? "true" : "false")}}
        {{(sounds ? "        openSFX: whoosh\n        closeSFX: thud\n      - { type: AudioSource, playOnAwake: false }" : "")}}
            children:
              - name: Leaf
                position: [0, 1, 0]
              - name: Doorway
                components:
                  - { type: AudioOpening, open: 1 }
          - name: Lamp
            components:
              - { type: Light, color: [1, 1, 1, 1] }
          # The floor plate in front of the door: a trigger volume.
          - name: Terminal
            position: [0, 1, 5]
            components:
              - { type: BoxCollider, isTrigger: true, size: [2, 2, 2] }
              - { type: automaticDoorsTerminal, doors: Door }
          # Bodies walking in and out of it, moved by hand.
          - name: You
            tag: Player
            position: [0, 1, -10]
            components:
              - { type: CapsuleCollider, radius: 0.3, height: 1.8 }
              - { type: Rigidbody, isKinematic: true, useGravity: false }
          - name: Thing
            tag: Monster
            position: [5, 1, -10]
            components:
              - { type: BoxCollider, size: [0.6, 1.8, 0.6] }
              - { type: Rigidbody, isKinematic: true, useGravity: false }
        """;

    /// <summary>
    /// Owns the host and disposes it. The content belongs to the test, which declares it first so
    /// that it is disposed after the host.
    /// </summary>
    private sealed record Stage(HeadlessHost Host, automaticDoors Door, automaticDoorsTerminal Terminal, Transform Leaf) : IDisposable
    {
        /// <summary>
        /// Null in the scene without sounds, which one test depends on.
        /// </summary>
        public AudioSource? Speaker => Door.GetComponent<AudioSource>();
        public Light Lamp => Host.World.Find("Lamp")!.GetComponent<Light>()!;
        public void Dispose() => Host.Dispose();
    }

    private static Stage Open(FixtureContent content, bool sounds = true, bool openable = true)
    {
        content.Scene("S", Scene(sounds, openable));
        // The clips named by the scene are registered under the same names through the hook, with
        // lengths of 0.4 and 0.3 seconds.
        var host = GameStage.Open(content, before: h =>
        {
            h.World.Assets.Register("whoosh", new AudioClip("whoosh", 0.4f));
            h.World.Assets.Register("thud", new AudioClip("thud", 0.3f));
        });
        // One frame runs before the parts are handed out, so a test sees the door after its
        // start-up, with the lamp already coloured.
        host.Step(GameStage.Frame);
        var door = host.World.Find("Door")!;
        return new Stage(host, door.GetComponent<automaticDoors>()!, host.World.Find("Terminal")!.GetComponent<automaticDoorsTerminal>()!, door.Transform.Find("Leaf")!);
    }

    /// <summary>Puts a body in front of the door (on the plate) or far away, and lets physics see it.</summary>
    private static void Walk(Stage s, string body, bool onThePlate)
    {
        // The plate is centred at z = 5 and is 2 deep, so it spans z from 4 to 6. The other spot,
        // at z = -10, is well outside it.
        s.Host.World.Find(body)!.Transform.Position = onThePlate ? new Vector3(0, 1, 5) : new Vector3(0, 1, -10);
        s.Host.Step(GameStage.Frame);
    }

    /// <summary>
    /// The leaf's starting position in the scene; the door is expected to return to it on closing.
    /// </summary>
    private static readonly Vector3 ClosedAt = new(0, 1, 0);
    /// <summary>
    /// The same value as openedPosition in the scene, 2 units along x from the closed position.
    /// </summary>
    private static readonly Vector3 OpenAt = new(2, 1, 0);

    [Fact]
    public void With_the_default_speed_the_door_opens_and_closes_in_a_fifth_of_a_second()
    {
        using var content = new FixtureContent("S");
        using var s = Open(content);
        s.Door.Open();
        Assert.Equal(automaticDoors.StateOpening, s.Door.State);
        // Half of the 0.2 second movement covers half of the 2 units, which puts x at 1.
        s.Host.RunSeconds(0.1, GameStage.Frame);
        Assert.Equal(new Vector3(1, 1, 0), s.Leaf.LocalPosition, new Vec(1e-4f));
        s.Host.RunSeconds(0.1, GameStage.Frame);
        Assert.Equal(OpenAt, s.Leaf.LocalPosition, new Vec(1e-4f));
        // The leaf has already arrived, but the state is given two more 0.02 second frames before
        // it must read open.
        s.Host.RunSeconds(0.04, GameStage.Frame);
        Assert.Equal(automaticDoors.StateOpen, s.Door.State);

        s.Door.Close();
        s.Host.RunSeconds(0.2, GameStage.Frame);
        Assert.Equal(ClosedAt, s.Leaf.LocalPosition, new Vec(1e-4f));
        s.Host.RunSeconds(0.04, GameStage.Frame);
        Assert.Equal(automaticDoors.StateClosed, s.Door.State);
    }

    [Fact]
    public void Sound_passes_the_doorway_as_far_as_the_door_is_open()
    {
        using var content = new FixtureContent("S");
        using var s = Open(content);
        var doorway = s.Door.GameObject.Transform.Find("Doorway")!.GameObject.GetComponent<AudioOpening>()!;
        Assert.Equal(0f, doorway.Open);
        s.Door.Open();
        s.Host.RunSeconds(0.1, GameStage.Frame);
        Assert.Equal(0.5f, doorway.Open, 3);
        s.Host.RunSeconds(0.2, GameStage.Frame);
        Assert.Equal(1f, doorway.Open);
        s.Door.Close();
        s.Host.RunSeconds(0.3, GameStage.Frame);
        Assert.Equal(0f, doorway.Open);
    }

    [Fact]
    public void The_player_at_the_terminal_opens_the_door_and_leaving_closes_it_while_other_bodies_do_nothing()
    {
        using var content = new FixtureContent("S");
        using var s = Open(content);
        // The plate reacts to the player only; a body tagged Monster must neither move the door
        // nor start a sound.
        Walk(s, "Thing", onThePlate: true);
        s.Host.RunSeconds(0.3, GameStage.Frame);
        Assert.Equal(automaticDoors.StateClosed, s.Door.State);
        Assert.Empty(s.Speaker!.OneShots);

        Walk(s, "You", onThePlate: true);
        // Exactly one opening sound for one entry, checked right after the step in which the
        // player arrives.
        Assert.Equal("whoosh", Assert.Single(s.Speaker.OneShots).Clip.Name);
        s.Host.RunSeconds(0.3, GameStage.Frame);
        Assert.Equal(OpenAt, s.Leaf.LocalPosition, new Vec(1e-4f));

        // The monster leaves while the player still stands on the plate, so the door must stay
        // open.
        Walk(s, "Thing", onThePlate: false);
        s.Host.RunSeconds(0.3, GameStage.Frame);
        Assert.Equal(automaticDoors.StateOpen, s.Door.State);

        Walk(s, "You", onThePlate: false);
        // Looks for the closing sound among the shots without requiring it to be the only one, as
        // the list may still hold the opening sound.
        Assert.Contains(s.Speaker.OneShots, shot => shot.Clip.Name == "thud");
        s.Host.RunSeconds(0.3, GameStage.Frame);
        Assert.Equal(ClosedAt, s.Leaf.LocalPosition, new Vec(1e-4f));
        Assert.Empty(s.Host.Errors);
    }

    [Fact]
    public void A_locked_door_ignores_the_terminal_and_unlocking_tints_its_lights_without_opening_it()
    {
        using var content = new FixtureContent("S");
        using var s = Open(content, openable: false);
        // The lamp is white in the scene, so red here shows that the door applies its colour at
        // start-up.
        Assert.Equal(Locked, s.Lamp.Color);

        Walk(s, "You", onThePlate: true);
        s.Host.RunSeconds(0.3, GameStage.Frame);
        Assert.Equal(automaticDoors.StateClosed, s.Door.State);
        Assert.Equal(ClosedAt, s.Leaf.LocalPosition);
        Assert.Empty(s.Speaker!.OneShots);

        // Unlocked by a level script, as a message with its answer (three arguments: with two, a bool is taken as requireReceiver).
        Assert.True(s.Door.GameObject.SendMessage(automaticDoors.SetOpenableMessage, true, requireReceiver: true), string.Join("\n", s.Host.Errors));
        Assert.True(s.Door.openable);
        Assert.Equal(Unlocked, s.Lamp.Color);
        // The player has been on the plate all along; unlocking does not count as a new entry, so
        // the leaf must not move.
        s.Host.RunSeconds(0.3, GameStage.Frame);
        Assert.Equal(ClosedAt, s.Leaf.LocalPosition);

        // The player already standing there must step out and in again.
        Walk(s, "You", onThePlate: false);
        // A fresh entry after leaving is what opens the door now that it is unlocked.
        Walk(s, "You", onThePlate: true);
        s.Host.RunSeconds(0.3, GameStage.Frame);
        Assert.Equal(OpenAt, s.Leaf.LocalPosition, new Vec(1e-4f));
    }

    [Fact]
    public void A_door_locked_while_moving_finishes_the_movement_and_then_stays()
    {
        using var content = new FixtureContent("S");
        using var s = Open(content);
        s.Door.Open();
        // 0.06 of the 0.2 seconds have passed, so the lock falls in the middle of the movement.
        s.Host.RunSeconds(0.06, GameStage.Frame);
        s.Door.setOpenable(false);
        s.Host.RunSeconds(0.3, GameStage.Frame);
        Assert.Equal(automaticDoors.StateOpen, s.Door.State);
        // The door is locked by now, so this call must have no effect and the leaf stays at the
        // open position.
        s.Door.Close();
        s.Host.RunSeconds(0.3, GameStage.Frame);
        Assert.Equal(OpenAt, s.Leaf.LocalPosition, new Vec(1e-4f));
    }

    [Fact]
    public void A_door_without_sounds_moves_silently_without_an_audio_source()
    {
        using var content = new FixtureContent("S");
        using var s = Open(content, sounds: false);
        // Makes sure the scene really has no audio source, and that the door did not add one.
        Assert.Null(s.Speaker);
        s.Door.Open();
        s.Host.RunSeconds(0.3, GameStage.Frame);
        Assert.Equal(OpenAt, s.Leaf.LocalPosition, new Vec(1e-4f));
        Assert.Empty(s.Host.Errors);
    }

    [Fact]
    public void At_time_scale_zero_an_opening_door_stays_part_open()
    {
        using var content = new FixtureContent("S");
        using var s = Open(content);
        s.Door.Open();
        s.Host.RunSeconds(0.1, GameStage.Frame);
        var part = s.Leaf.LocalPosition;
        // Frames go on running for a second, but scaled time stands still, so the leaf must not
        // move at all; hence the comparison without a tolerance.
        s.Host.World.Clock.TimeScale = 0f;
        s.Host.RunSeconds(1, GameStage.Frame);
        Assert.Equal(part, s.Leaf.LocalPosition);
        Assert.Equal(automaticDoors.StateOpening, s.Door.State);
        s.Host.World.Clock.TimeScale = 1f;
        // About 0.1 seconds of movement were left, so 0.2 is enough to finish once time runs
        // again.
        s.Host.RunSeconds(0.2, GameStage.Frame);
        Assert.Equal(OpenAt, s.Leaf.LocalPosition, new Vec(1e-4f));
    }

    /// <summary>
    /// Compares positions by distance, because stepping in frames leaves small rounding errors.
    /// </summary>
    private sealed class Vec(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Two vectors within the tolerance count as equal and must share a hash code, which a
        /// constant guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
