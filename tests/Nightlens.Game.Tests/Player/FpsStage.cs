/*
 * Builds the small scene the first-person tests play in and starts a headless host on it. Yard
 * writes the scene and its sounds as fixture content; Open loads that, lets the player settle and
 * usually switches first person on through the scene's Switch object, then hands back the host,
 * the player and the controller. Camera and Hold are short cuts for use after Open. The caller
 * owns both the content and the host and disposes them.
 */
using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Hosting;
using Nightlens.Game.Player;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.Player;

/// <summary>
/// A yard for the first-person controller: open ground, a low roof 1.3 above it at x 4 to 6, and the player
/// "You" set up as the chapters have it (framework player, capsule body, controller, look on body and head).
/// </summary>
internal static class FpsStage
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// The names must match those the player and the controller refer to in the scene below; tests
    /// compare clips by name.
    /// </summary>
    private const string Sounds = """
        sounds:
          - { name: nvOn, type: beep, frequency: 1200, duration: 0.2 }
          - { name: nvOff, type: beep, frequency: 600, duration: 0.2 }
          - { name: stepsWalk, type: footstep, duration: 0.5 }
          - { name: stepsRun, type: footstep, duration: 0.3 }
        """;

    /// <summary>
    /// The ground's top lies at 0 (-0.5 plus half of 1) and the roof's underside at 1.3 (1.4 minus
    /// half of 0.2). The capsule reaches from 0 to 1.8. The controller, both looks and the player's
    /// camera start disabled, which leaves the corner camera in charge until first person is
    /// switched on.
    /// </summary>
    private const string YardScene = """
        objects:
          - name: Ground
            position: [0, -0.5, 0]
            components: [{ type: BoxCollider, size: [60, 1, 60] }]
          - name: Low Roof
            position: [5, 1.4, 0]
            components: [{ type: BoxCollider, size: [2, 0.2, 6] }]
          - name: Corner Camera
            position: [0, 3, -6]
            components: [{ type: Camera }]
          - name: You
            tag: Player
            components:
              - { type: AdventurePlayer, walkSound: stepsWalk, runSound: stepsRun }
              - { type: CapsuleCollider, center: [0, 0.9, 0], radius: 0.3, height: 1.8 }
              - { type: Rigidbody, constraints: FreezeRotation, interpolation: Interpolate }
              - { type: playerFPS, enabled: false, model: ./Body, playerHead: ./Head, nvOn: nvOn, nvOff: nvOff }
              - { type: MouseLook, enabled: false, axes: MouseX }
              - { type: FPSKeys }
            children:
              - name: Body
              - name: Head
              - name: FPS
                position: [0, 1.62, 0]
                children:
                  - name: FPS_Camera
                    tag: MainCamera
                    components:
                      - { type: Camera, enabled: false, depth: 1 }
                      - { type: MouseLook, enabled: false, axes: MouseY }
                      - { type: AudioSource, playOnAwake: false }
              - name: WalkSound
                components: [{ type: AudioSource, playOnAwake: false }]
          - name: Switch
            components: [{ type: ActivateFPSPlayer, plr: You }]
        """;

    public static FixtureContent Yard() =>
        new FixtureContent("Yard").Scene("Yard", YardScene).WriteFile("assets/sounds.yaml", Sounds);

    /// <summary>
    /// The callback is for settings that must be in place before play starts, such as preferences.
    /// With firstPerson false the controller is returned still disabled.
    /// </summary>
    public static (HeadlessHost Host, GameObject You, playerFPS Fps) Open(FixtureContent content, Action<HeadlessHost>? before = null, bool firstPerson = true)
    {
        var host = GameStage.Open(content, "Yard", before);
        var you = host.World.Find("You")!;
        var fps = you.GetComponent<playerFPS>()!;
        // About 18 frames for the body to come to rest, so that tests measure from a still player.
        host.RunSeconds(0.3, Frame);
        if (firstPerson)
        {
            // First person is switched on through the scene's own trigger rather than by setting
            // Enabled, so each test that asks for it exercises that path too.
            host.World.Find("Switch")!.GetComponent<ActivateFPSPlayer>()!.ToggleFPS();
            host.RunSeconds(0.1, Frame);
        }
        return (host, you, fps);
    }

    /// <summary>
    /// The path comes from the controller itself, so renaming the FPS or FPS_Camera object in the
    /// scene breaks this lookup.
    /// </summary>
    public static GameObject Camera(GameObject you) => you.Transform.Find(playerFPS.CameraPath)!.GameObject;

    /// <summary>
    /// No frame runs after the release, so the player may still be moving on return; callers that
    /// measure distance run on for a while first.
    /// </summary>
    public static void Hold(HeadlessHost host, Engine.Input.Key key, double seconds)
    {
        host.Input.Hold(key);
        host.RunSeconds(seconds, Frame);
        host.Input.Release(key);
    }

    /// <summary>
    /// Drops the height so that lengths are measured along the ground: (3, 2, 4) becomes (3, 0, 4),
    /// of length 5.
    /// </summary>
    public static Vector3 Flat(Vector3 v) => v with { Y = 0f };
}
