using System.Numerics;
using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Physics;
using Nightlens.Engine.Rendering;
using Nightlens.Game.WorldInteraction;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.World;

public class DoorTests
{
    /// <summary>A body for the world's trigger path, on an object of the given tag.</summary>
    private sealed class Body : Collider;

    private static readonly Color Locked = new(1f, 0f, 0f, 1f);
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
          - name: Lamp
            components:
              - { type: Light, color: [1, 1, 1, 1] }
          - name: Terminal
            components:
              - { type: automaticDoorsTerminal, doors: Door }
        """;

    private sealed record Stage(HeadlessHost Host, automaticDoors Door, automaticDoorsTerminal Terminal, Transform Leaf) : IDisposable
    {
        public AudioSource? Speaker => Door.GetComponent<AudioSource>();
        public Light Lamp => Host.World.Find("Lamp")!.GetComponent<Light>()!;
        public void Dispose() => Host.Dispose();
    }

    private static Stage Open(FixtureContent content, bool sounds = true, bool openable = true)
    {
        content.Scene("S", Scene(sounds, openable));
        var host = GameStage.Open(content, before: h =>
        {
            h.World.Assets.Register("whoosh", new AudioClip("whoosh", 0.4f));
            h.World.Assets.Register("thud", new AudioClip("thud", 0.3f));
        });
        host.Step(GameStage.Frame);
        var door = host.World.Find("Door")!;
        return new Stage(host, door.GetComponent<automaticDoors>()!, host.World.Find("Terminal")!.GetComponent<automaticDoorsTerminal>()!, door.Transform.Find("Leaf")!);
    }

    private static Body BodyTagged(HeadlessHost host, string tag)
    {
        var o = host.World.CreateObject(tag + " body");
        o.Tag = tag;
        return o.AddComponent<Body>();
    }

    private static void Touch(Stage s, Body body, TriggerPhase phase) => s.Host.World.InvokeTrigger(s.Terminal, body, phase);

    private static readonly Vector3 ClosedAt = new(0, 1, 0);
    private static readonly Vector3 OpenAt = new(2, 1, 0);

    [Fact]
    public void With_the_default_speed_the_door_opens_and_closes_in_a_fifth_of_a_second()
    {
        using var content = new FixtureContent("S");
        using var s = Open(content);
        s.Door.Open();
        Assert.Equal(automaticDoors.StateOpening, s.Door.State);
        s.Host.RunSeconds(0.1, GameStage.Frame);
        Assert.Equal(new Vector3(1, 1, 0), s.Leaf.LocalPosition, new Vec(1e-4f));
        s.Host.RunSeconds(0.1, GameStage.Frame);
        Assert.Equal(OpenAt, s.Leaf.LocalPosition, new Vec(1e-4f));
        s.Host.RunSeconds(0.04, GameStage.Frame);
        Assert.Equal(automaticDoors.StateOpen, s.Door.State);

        s.Door.Close();
        s.Host.RunSeconds(0.2, GameStage.Frame);
        Assert.Equal(ClosedAt, s.Leaf.LocalPosition, new Vec(1e-4f));
        s.Host.RunSeconds(0.04, GameStage.Frame);
        Assert.Equal(automaticDoors.StateClosed, s.Door.State);
    }

    [Fact]
    public void The_player_at_the_terminal_opens_the_door_and_leaving_closes_it_while_other_bodies_do_nothing()
    {
        using var content = new FixtureContent("S");
        using var s = Open(content);
        var monster = BodyTagged(s.Host, "Monster");
        var player = BodyTagged(s.Host, "Player");

        Touch(s, monster, TriggerPhase.Enter);
        s.Host.RunSeconds(0.3, GameStage.Frame);
        Assert.Equal(automaticDoors.StateClosed, s.Door.State);
        Assert.Empty(s.Speaker!.OneShots);

        Touch(s, player, TriggerPhase.Enter);
        Assert.Equal("whoosh", Assert.Single(s.Speaker.OneShots).Clip.Name);
        s.Host.RunSeconds(0.3, GameStage.Frame);
        Assert.Equal(OpenAt, s.Leaf.LocalPosition, new Vec(1e-4f));

        Touch(s, monster, TriggerPhase.Leave);
        s.Host.RunSeconds(0.3, GameStage.Frame);
        Assert.Equal(automaticDoors.StateOpen, s.Door.State);

        Touch(s, player, TriggerPhase.Leave);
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
        var player = BodyTagged(s.Host, "Player");
        Assert.Equal(Locked, s.Lamp.Color);

        Touch(s, player, TriggerPhase.Enter);
        s.Host.RunSeconds(0.3, GameStage.Frame);
        Assert.Equal(automaticDoors.StateClosed, s.Door.State);
        Assert.Equal(ClosedAt, s.Leaf.LocalPosition);
        Assert.Empty(s.Speaker!.OneShots);

        // Unlocked by a level script, as a message with its answer (three arguments: with two, a bool is taken as requireReceiver).
        Assert.True(s.Door.GameObject.SendMessage(automaticDoors.SetOpenableMessage, true, requireReceiver: true), string.Join("\n", s.Host.Errors));
        Assert.True(s.Door.openable);
        Assert.Equal(Unlocked, s.Lamp.Color);
        s.Host.RunSeconds(0.3, GameStage.Frame);
        Assert.Equal(ClosedAt, s.Leaf.LocalPosition);

        // The player already standing there must step out and in again.
        Touch(s, player, TriggerPhase.Leave);
        Touch(s, player, TriggerPhase.Enter);
        s.Host.RunSeconds(0.3, GameStage.Frame);
        Assert.Equal(OpenAt, s.Leaf.LocalPosition, new Vec(1e-4f));
    }

    [Fact]
    public void A_door_locked_while_moving_finishes_the_movement_and_then_stays()
    {
        using var content = new FixtureContent("S");
        using var s = Open(content);
        s.Door.Open();
        s.Host.RunSeconds(0.06, GameStage.Frame);
        s.Door.setOpenable(false);
        s.Host.RunSeconds(0.3, GameStage.Frame);
        Assert.Equal(automaticDoors.StateOpen, s.Door.State);
        s.Door.Close();
        s.Host.RunSeconds(0.3, GameStage.Frame);
        Assert.Equal(OpenAt, s.Leaf.LocalPosition, new Vec(1e-4f));
    }

    [Fact]
    public void A_door_without_sounds_moves_silently_without_an_audio_source()
    {
        using var content = new FixtureContent("S");
        using var s = Open(content, sounds: false);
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
        s.Host.World.Clock.TimeScale = 0f;
        s.Host.RunSeconds(1, GameStage.Frame);
        Assert.Equal(part, s.Leaf.LocalPosition);
        Assert.Equal(automaticDoors.StateOpening, s.Door.State);
        s.Host.World.Clock.TimeScale = 1f;
        s.Host.RunSeconds(0.2, GameStage.Frame);
        Assert.Equal(OpenAt, s.Leaf.LocalPosition, new Vec(1e-4f));
    }

    private sealed class Vec(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
