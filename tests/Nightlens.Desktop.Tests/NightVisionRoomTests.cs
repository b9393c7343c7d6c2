/*
 * Walks the night-vision room without a window: Open builds a headless host, loads the scene and
 * fails with the host's error list if it cannot. Time passes as a test steps the host, so each
 * check depends on how many simulated seconds or frames ran before it. The tests move the camera
 * or send keys through the host, then read components, stored preferences or the thread's
 * allocation counter. A host belongs to the method that opened it and is disposed there, so a walk
 * starts from a freshly loaded room.
 */
using System.Numerics;
using Nightlens.Desktop.Hosting;
using Nightlens.Engine.Core;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Input;
using Nightlens.Engine.Rendering.Effects;
using Nightlens.Engine.Rendering.Particles;
using Nightlens.Engine.Rendering;
using Nightlens.Game.CameraEffects;
using Nightlens.Game.Monsters;
using Nightlens.Testing;

namespace Nightlens.Desktop.Tests;

/// <summary>The night-vision test room run headless, with the desktop's showcase components it is walked with.</summary>
public sealed class NightVisionRoomTests
{
    public const string Scene = "NightVision Test";

    private static HeadlessHost Open()
    {
        var host = new HeadlessHost(new HostOptions { ContentRoot = RepoPaths.Content, ComponentAssemblies = GameAssemblies.All });
        Assert.True(host.LoadScene(Scene), string.Join("\n", host.Errors));
        return host;
    }

    [Fact]
    public void The_room_runs_with_its_camera_on_its_lamps_going_and_dust_in_the_beam_without_an_error()
    {
        using var host = Open();
        // Four seconds in steps of 0.02 s are 200 frames, which takes the room past the switch
        // lamp's turning on at 3 s; a shorter run would find that lamp still off.
        host.RunSeconds(4, 0.02f);
        Assert.Empty(host.Errors);
        var camera = host.World.Find("MainCamera")!;
        Assert.True(camera.GetComponent<CameraGlitch>()!.IsCameraActive);
        // The comparison covers order and number as well, so a glitch filter left active this far
        // from the watcher would fail it too.
        Assert.Equal(
            [nameof(ColorAdjustEffect), nameof(NightVisionEffect), nameof(SecurityCameraEffect)],
            camera.GetComponent<Camera>()!.ActiveEffects.Select(e => e.GetType().Name));
        Assert.True(host.World.Find("Switch Lamp")!.GetComponent<Light>()!.Enabled);
        Assert.InRange(camera.GetComponentInChildren<EllipsoidParticleEmitter>()!.ParticleCount, 100, 400);
        Assert.False(host.World.Rendering.Settings.ShowSky);
    }

    [Fact]
    public void Walking_up_to_the_watcher_makes_the_glitch_grow_and_stepping_back_clears_it()
    {
        using var host = Open();
        var camera = host.World.Find("MainCamera")!;
        var near = camera.GetComponent<GlitchWhenNear>()!;
        var filter = camera.GetComponent<ScreenGlitchFilter3>()!;
        var watcher = host.World.Find("Watcher")!.Transform.Position;
        // Puts the camera at the given distance from the watcher, lets two frames react, and
        // returns the strength shown. A disabled filter counts as 0 whatever value its field still
        // holds.
        float Glitch(float distance)
        {
            var away = Vector3.Normalize(new Vector3(-1, 0, -1));
            // The direction is level, so the distance is measured along the floor. The last two
            // terms swap the watcher's height for a fixed 1.6: with the watcher at Y 0.5 the sum
            // is 0.5 + 1.6 - 0.5.
            camera.Transform.Position = watcher + away * distance + new Vector3(0, 1.6f, 0) - new Vector3(0, watcher.Y, 0);
            host.RunFrames(2, 0.02f);
            return filter.Enabled ? filter._Glitch : 0f;
        }
        // These run left to right in one room. The last must follow the closest, since it shows
        // that a glitch already grown goes away again.
        float far = Glitch(8f), edge = Glitch(4.5f), close = Glitch(2.5f), touching = Glitch(0.6f), back = Glitch(7f);
        Assert.Equal(0f, far);
        Assert.True(edge > 0f && close > edge && touching > close, $"glitch {edge}, {close}, {touching}");
        Assert.Equal(0f, back);
        // A strength of 0 could also come from a filter still enabled, so its being off is checked
        // separately.
        Assert.False(filter.Enabled);
        Assert.Equal(near.target, host.World.Find("Watcher")!.Transform);
    }

    [Fact]
    public void The_keys_switch_the_night_vision_the_frame_and_the_calmer_flashing()
    {
        using var host = Open();
        host.Step(0.02f);
        var camera = host.World.Find("MainCamera")!;
        // The result of a key is read straight after Press with no step between, so Press itself
        // has to carry the room far enough to act on it.
        host.Press(Key.N);
        Assert.False(camera.GetComponent<CameraGlitch>()!.IsCameraActive);
        Assert.False(camera.GetComponent<NightVisionEffect>()!.Enabled);
        host.Press(Key.O);
        Assert.Equal(1, host.Prefs.GetInt(Game.Campaign.PrefKeys.NVCameraOverlay));
        host.Press(Key.G);
        Assert.True(FlashSafety.For(host.World).ReduceFlashing);
        Assert.Equal(1, host.Prefs.GetInt(Game.Settings.SettingKeys.ReduceFlashing));
        host.Input.Hold(Key.Up);
        // Vector3 is a value, so this keeps the old position while the camera moves. Ten frames of
        // 0.02 s are 0.2 s, so passing 0.3 units takes an average above 1.5 units a second.
        var before = camera.Transform.Position;
        host.RunFrames(10, 0.02f);
        host.Input.Release(Key.Up);
        Assert.True(Vector3.Distance(before, camera.Transform.Position) > 0.3f);
    }

    [Fact]
    public void A_frame_of_the_room_allocates_nothing_once_it_runs()
    {
        using var host = Open();
        // Five seconds are 300 frames, which puts first-use work and the lamp's event at 3 s
        // behind the measured step.
        host.RunSeconds(5, 1f / 60f);
        Assert.Equal(0, SteadyAllocation.Least(() => host.Step(1f / 60f)));
    }

    // The switch lamp's interaction sends "TurnOn" at 3 s and ends: neither the first send nor the end of its
    // run may allocate in the middle of play (the window's settled frames count from the first second).
    // It is a single event, so a count from the runtime's own one-off work on a busy machine is told apart
    // by a second room: a send that allocates does so in both.
    [Fact]
    public void The_switch_lamp_turning_on_in_the_middle_of_play_allocates_nothing()
    {
        if (LampTurningOnAllocates() != 0)
            Assert.Equal(0, LampTurningOnAllocates());
    }

    /// <summary>
    /// Returns the bytes this thread allocated between about 1 s and 4 s of play. The lamp must be
    /// off before and on after, which proves that its event fell inside the measured stretch.
    /// </summary>
    private static long LampTurningOnAllocates()
    {
        using var host = Open();
        var lamp = host.World.Find("Switch Lamp")!.GetComponent<Light>()!;
        host.RunSeconds(1, 1f / 60f);
        Assert.False(lamp.Enabled);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunSeconds(3, 1f / 60f);
        // The counter is read before the next assertion, so that what the assertion does is not
        // counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(lamp.Enabled);
        return allocated;
    }
}
