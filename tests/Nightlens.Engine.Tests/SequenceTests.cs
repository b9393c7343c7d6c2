/*
 * Checks how sequences, which are iterators yielding Wait values, are resumed by the frames of a
 * world. Runner starts its Routine when the behaviour starts, and WaitThenMark records the frame
 * number in which it continues. Tests drive the world by hand with frames of 0.1 seconds, so the
 * expected frames can be worked out exactly. Stopping, failing and repeating calls are checked the
 * same way.
 */
using Nightlens.Engine.Core;

namespace Nightlens.Engine.Tests;

public class SequenceTests
{
    private sealed class Runner : Behaviour
    {
        /// <summary>
        /// Written by the routine, so its entries tell how far the sequence has come.
        /// </summary>
        public readonly List<string> Marks = [];
        public Func<Runner, IEnumerator<Wait>>? Routine;
        public SequenceHandle Handle;

        /// <summary>
        /// Runs in the first frame, after the test has set Routine. Handle has no running sequence
        /// behind it before that.
        /// </summary>
        protected override void OnStart()
        {
            if (Routine != null)
                Handle = StartSequence(Routine(this));
        }
    }

    /// <summary>
    /// Routine is assigned after AddComponent, which works only because OnStart waits for the first
    /// frame.
    /// </summary>
    private static (World World, Runner Runner) Make(Func<Runner, IEnumerator<Wait>> routine)
    {
        var world = new World();
        var r = world.CreateObject("runner").AddComponent<Runner>();
        r.Routine = routine;
        return (world, r);
    }

    /// <summary>
    /// An iterator's body does not run when it is called, so "before" is added when the sequence
    /// first advances, not when it is made.
    /// </summary>
    private static IEnumerator<Wait> WaitThenMark(Runner r, Wait wait)
    {
        r.Marks.Add("before");
        yield return wait;
        r.Marks.Add("after@" + r.World.Clock.FrameCount);
    }

    /// <summary>
    /// Started in frame 1, a wait of 0.5 s takes five frames and ends in frame 6. At time scale 0.5
    /// a frame counts as 0.05 s of game time, so it takes ten and ends in frame 11. Real seconds
    /// ignore the scale, even at 0.
    /// </summary>
    public static TheoryData<string, double, float, long> Waits => new()
    {
        // wait kind, amount, time scale, frame in which the sequence resumes (started in frame 1, frames of 0.1 s)
        { "frame", 0, 1f, 2 },
        { "seconds", 0.5, 1f, 6 },
        { "seconds", 0.5, 0.5f, 11 },
        { "real", 0.5, 0.5f, 6 },
        { "real", 0.5, 0f, 6 },
        { "end-of-frame", 0, 1f, 1 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_wait_resumes_in_the_expected_frame(string kind, double amount, float timeScale, long resumeFrame)
    {
        // The last arm catches any other text, so a mistyped kind in the table would be run as an
        // end-of-frame wait.
        var wait = kind switch
        {
            "frame" => Wait.NextFrame,
            "seconds" => Wait.Seconds(amount),
            "real" => Wait.RealSeconds(amount),
            _ => Wait.EndOfFrame,
        };
        var (world, r) = Make(x => WaitThenMark(x, wait));
        world.Clock.TimeScale = timeScale;
        // Twenty frames go well past the latest expected resume, frame 11.
        for (int i = 0; i < 20; i++)
            world.RunFrame(0.1f);
        Assert.Equal(["before", "after@" + resumeFrame], r.Marks);
    }

    [Fact]
    public void Game_time_waits_stand_still_at_time_scale_zero()
    {
        var (world, r) = Make(x => WaitThenMark(x, Wait.Seconds(0.2)));
        world.Clock.TimeScale = 0f;
        for (int i = 0; i < 50; i++)
            world.RunFrame(0.1f);
        Assert.Equal(["before"], r.Marks);
        world.Clock.TimeScale = 1f;
        // No game time has passed so far, so the full 0.2 s is still to come: two frames of 0.1 s.
        world.RunFrame(0.1f);
        world.RunFrame(0.1f);
        Assert.Equal(2, r.Marks.Count);
    }

    [Fact]
    public void Until_resumes_in_the_first_frame_its_condition_holds()
    {
        bool open = false;
        var (world, r) = Make(x => WaitThenMark(x, Wait.Until(() => open)));
        for (int i = 0; i < 5; i++) world.RunFrame(0.1f);
        Assert.Equal(["before"], r.Marks);
        // The condition changes between frames 5 and 6, so frame 6 is the first that can see it.
        open = true;
        world.RunFrame(0.1f);
        Assert.Equal(["before", "after@6"], r.Marks);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("stop")]
    public void A_sequence_stops_with_its_behaviour(string how)
    {
        var (world, r) = Make(x => WaitThenMark(x, Wait.Seconds(0.3)));
        // The sequence starts in this frame; only then does Handle refer to something that can be
        // running.
        world.RunFrame(0.1f);
        Assert.True(world.Sequences.IsRunning(r.Handle));
        switch (how)
        {
            case "disable": r.Enabled = false; break;
            case "deactivate": r.GameObject.SetActive(false); break;
            case "destroy": world.Destroy(r.GameObject); break;
            case "stop": r.StopSequence(r.Handle); break;
        }
        // Ten frames are a full second, more than three times the wait, so a surviving sequence
        // would have left its second mark.
        for (int i = 0; i < 10; i++) world.RunFrame(0.1f);
        Assert.Equal(["before"], r.Marks);
        Assert.Equal(0, world.Sequences.Count);
        if (how == "disable")
        {
            // Enabling again does not bring the old sequence back.
            r.Enabled = true;
            world.RunFrame(0.1f);
            Assert.Equal(["before"], r.Marks);
        }
    }

    /// <summary>
    /// The faulty runner is created first and throws in frame 2, the very frame in which the other
    /// one is due to resume. The other must still get its turn, and the log must name the faulty
    /// object.
    /// </summary>
    [Fact]
    public void A_sequence_that_throws_is_logged_and_the_frame_goes_on()
    {
        var (log, entries) = Log.Capturing();
        using var world = new World(new WorldOptions { Log = log });
        var r = world.CreateObject("faulty").AddComponent<Runner>();
        r.Routine = Faulty;
        var other = world.CreateObject("other").AddComponent<Runner>();
        other.Routine = x => WaitThenMark(x, Wait.NextFrame);
        world.RunFrame(0.1f);
        world.RunFrame(0.1f);
        Assert.Contains(entries, e => e.Level == LogLevel.Error && e.Message.Contains("\"faulty\"") && e.Message.Contains("sequence"));
        Assert.Equal(["before", "after@2"], other.Marks);

        // The exception comes when the iterator is advanced the second time, so it happens inside
        // the frame and not in StartSequence's first step.
        static IEnumerator<Wait> Faulty(Runner x)
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("boom");
        }
    }

    private sealed class Repeater : Behaviour
    {
        public readonly List<long> Fired = [];
        /// <summary>
        /// Set after AddComponent and read in OnStart, so they must be in place before the first
        /// frame.
        /// </summary>
        public float First, Period;
        protected override void OnStart() => StartRepeating(() => Fired.Add(World.Clock.FrameCount), First, Period);
    }

    /// <summary>
    /// Due times count from the start in frame 1, not from the last firing. With no delay and a
    /// period of 0.3 s the first call comes in frame 2, but the next is due at 0.3 s, in frame 4,
    /// then 7 and 10. A period of 0 means a single call.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, new long[] { 6, 16, 26 })]
    [InlineData(0f, 0.3f, new long[] { 2, 4, 7, 10, 13, 16, 19, 22, 25, 28 })]
    [InlineData(1f, 0f, new long[] { 11 })]
    public void Repeating_calls_fire_after_their_first_delay_then_every_period(float first, float period, long[] frames)
    {
        using var world = new World();
        var r = world.CreateObject("r").AddComponent<Repeater>();
        r.First = first;
        r.Period = period;
        for (int i = 0; i < 30; i++) world.RunFrame(0.1f);
        Assert.Equal(frames, r.Fired);
    }
}
