/*
 * Pins down the order in which a world calls a component's callbacks, its sequences and the
 * physics step. Recorder appends a word to Calls from each callback, and the test adds "physics"
 * to the same list, so one list shows the order across them all. Calls is cleared before each
 * frame, and each frame lasts exactly one fixed step so that physics runs once in it.
 */
using Nightlens.Engine.Core;

namespace Nightlens.Engine.Tests;

public class LifecycleTests
{
    private sealed class Recorder : Behaviour
    {
        public List<string> Calls = [];
        public Action<Recorder>? DuringUpdate;

        protected override void OnCreate() => Calls.Add("create");
        protected override void OnEnable() => Calls.Add("enable");
        /// <summary>
        /// The sequence begins inside start and runs at once up to its first yield, which is why
        /// "seq:first" comes directly after "start".
        /// </summary>
        protected override void OnStart()
        {
            Calls.Add("start");
            StartSequence(Steps());
        }
        protected override void OnFixedUpdate() => Calls.Add("fixed");
        protected override void OnUpdate()
        {
            Calls.Add("update");
            DuringUpdate?.Invoke(this);
        }
        protected override void OnLateUpdate() => Calls.Add("late");
        protected override void OnGui() => Calls.Add("gui");
        protected override void OnDisable() => Calls.Add("disable");
        protected override void OnDestroy() => Calls.Add("destroy");

        /// <summary>
        /// Each yield names the point where the next part resumes: NextFrame after the following
        /// update and before late update, EndOfFrame after the gui callback of that same frame.
        /// </summary>
        private IEnumerator<Wait> Steps()
        {
            Calls.Add("seq:first");
            yield return Wait.NextFrame;
            Calls.Add("seq:frame");
            yield return Wait.EndOfFrame;
            Calls.Add("seq:end-of-frame");
        }
    }

    [Fact]
    public void Callbacks_follow_the_documented_frame_order()
    {
        using var world = new World();
        var o = world.CreateObject("thing");
        var r = o.AddComponent<Recorder>();
        world.PhysicsStep = _ => r.Calls.Add("physics");
        // Both calls happen inside AddComponent, before any frame has run.
        Assert.Equal(["create", "enable"], r.Calls);

        r.Calls.Clear();
        world.RunFrame(Clock.FixedStep);
        // Not started yet at the fixed step of its first frame; its sequence's first steps run inside start.
        Assert.Equal(["physics", "start", "seq:first", "update", "late", "gui"], r.Calls);

        r.Calls.Clear();
        world.RunFrame(Clock.FixedStep);
        Assert.Equal(["fixed", "physics", "update", "seq:frame", "late", "gui", "seq:end-of-frame"], r.Calls);

        r.Calls.Clear();
        r.DuringUpdate = self => self.World.Destroy(self.GameObject);
        world.RunFrame(Clock.FixedStep);
        // A destroy takes effect at the end of the frame: the rest of the frame still runs.
        Assert.Equal(["fixed", "physics", "update", "late", "gui", "disable", "destroy"], r.Calls);
        Assert.True(o.IsDestroyed);
        Assert.Null(world.Find("thing"));
    }
}
