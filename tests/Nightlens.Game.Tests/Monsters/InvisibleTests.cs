/*
 * Checks that Invisible switches off an object's MeshRenderer while the object stays active and
 * its trigger still reports. Walker, which has a Rigidbody, starts at height 5 above the Ghost's
 * trigger box, and Entered counts what the trigger reports.
 */
using Nightlens.Engine.Physics;
using Nightlens.Engine.Rendering;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.Monsters;

public class InvisibleTests
{
    [Fact]
    public void An_invisible_object_is_not_drawn_from_its_first_moment_but_its_trigger_still_reports()
    {
        using var content = new FixtureContent("S");
        content.Scene("S", """
            objects:
              - name: Ghost
                components:
                  - type: MeshRenderer
                  - { type: BoxCollider, isTrigger: true, size: [2, 2, 2] }
                  - type: Invisible
              - name: Walker
                position: [0, 5, 0]
                components:
                  - type: SphereCollider
                  - type: Rigidbody
            """);
        // The trigger's report shows that the object keeps working while it is not drawn.
        using var host = GameStage.Open(content);
        var ghost = host.World.Find("Ghost")!;
        var seen = ghost.AddComponent<Entered>();
        // Checked before the test steps a frame, so the renderer must already be off once the
        // scene is open.
        Assert.False(ghost.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(ghost.ActiveSelf);
        Assert.DoesNotContain(ghost.GetComponent<MeshRenderer>()!, host.World.Rendering.Renderers);
        Assert.True(host.RunUntil(() => seen.Count > 0, 3, GameStage.Frame), "the trigger of the invisible object reported nothing");
    }

    /// <summary>
    /// Sits on the Ghost beside the trigger collider to receive its callback; the first count ends
    /// the wait in RunUntil.
    /// </summary>
    private sealed class Entered : Nightlens.Engine.Core.Behaviour
    {
        public int Count;
        protected override void OnTriggerEnter(Collider other) => Count++;
    }
}
