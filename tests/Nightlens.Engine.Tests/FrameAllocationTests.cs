/*
 * Measures that a world with sequences, messages and a canvas runs its frames without allocating
 * once it has settled. Fifty Pulse objects each keep a sequence going and send a message to one
 * shared Target on each update, and its hit count proves the work was really done.
 */
using Nightlens.Engine.Core;
using Nightlens.Engine.UI;
using Nightlens.Testing;

namespace Nightlens.Engine.Tests;

public class FrameAllocationTests
{
    private sealed class Pulse : Behaviour
    {
        public GameObject? Target;
        protected override void OnStart() => StartSequence(Beat());
        protected override void OnUpdate() => Target?.SendMessage("Hit", 1, requireReceiver: false);

        /// <summary>
        /// Goes round the three kinds of wait, so the measured frames resume sequences from each.
        /// </summary>
        private IEnumerator<Wait> Beat()
        {
            while (true)
            {
                yield return Wait.Seconds(0.05);
                yield return Wait.NextFrame;
                yield return Wait.EndOfFrame;
            }
        }
    }

    private sealed class Target : Behaviour
    {
        public int Hits;
        public void Hit(int n) => Hits += n;
    }

    [Fact]
    public void A_busy_frame_allocates_nothing_in_steady_state()
    {
        using var world = new World();
        var target = world.CreateObject("target");
        target.AddComponent<Target>();
        var canvas = world.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        world.CreateObject("image", canvas.Transform).AddComponent<UIImage>();
        for (int i = 0; i < 50; i++)
            world.CreateObject("p" + i).AddComponent<Pulse>().Target = target;
        // Warm-up frames get one-time costs, such as starting the sequences, out of the way before
        // measuring.
        for (int i = 0; i < 30; i++)
            world.RunFrame(1f / 60f);

        Assert.Equal(0, SteadyAllocation.Least(() => world.RunFrame(1f / 60f)));
        // At least 15000 hits means 300 frames of 50 pulses. The warm-up gives only about 1500, so
        // the rest must come from the measured frames.
        Assert.True(target.GetComponent<Target>()!.Hits > 300 * 50 - 1);
    }
}
