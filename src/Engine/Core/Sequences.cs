/*
 * Steps iterator routines and repeating actions from two passes per frame. Starting rents a pooled
 * Entry, runs a routine's first step at once and lists its slot in _active; RunFrameWaits and
 * RunEndOfFrame then go through that list and advance what is due. Finish only marks an entry as
 * ended; Compact, at the end of a pass, drops it from the list and frees its slot. A handle pairs
 * slot and version, so it stops matching once the slot is freed.
 */
namespace Nightlens.Engine.Core;

/// <summary>
/// Runs the timed sequences and repeating calls of all behaviours. Entries are pooled so that a
/// running sequence allocates nothing per frame.
/// </summary>
public sealed class Sequences
{
    private sealed class Entry
    {
        public Behaviour? Owner;
        public IEnumerator<Wait>? Routine;
        public Action? Repeat;
        public double Period;
        public WaitKind Kind;
        public double ResumeAt;
        public Func<bool>? Condition;
        /// <summary>
        /// Frame of the last wait or repeat; the frame pass resumes an entry only in a later frame
        /// than this.
        /// </summary>
        public long YieldFrame;
        public bool YieldedAtEndOfFrame;
        public bool Running;
        /// <summary>
        /// Goes up when the slot is rented and again when it is freed, so a handle from an earlier
        /// use no longer matches.
        /// </summary>
        public int Version;
    }

    private readonly World _world;
    private readonly List<Entry> _slots = [];
    private readonly Stack<int> _free = new();
    /// <summary>
    /// Slots the passes visit; a finished one stays listed until Compact and is not reused before
    /// then.
    /// </summary>
    private readonly List<int> _active = [];
    private bool _inEndOfFrame;

    internal Sequences(World world) => _world = world;

    /// <summary>Number of sequences and repeating calls running.</summary>
    public int Count => _active.Count;

    internal SequenceHandle Start(Behaviour owner, IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!CanRun(owner))
        {
            _world.Log.Error($"\"{owner.Name}\" ({owner.GetType().Name}) cannot start a sequence while it is disabled or inactive.");
            routine.Dispose();
            return SequenceHandle.None;
        }
        var (slot, e) = Rent(owner);
        e.Routine = routine;
        // The first steps run at once, up to the first wait.
        if (!Step(e))
        {
            // The slot never joined _active, so it is freed here, not by Compact. Release raises
            // the version, so Version - 1 is the rented one: rented at 5, freed at 6, the handle
            // carries 5 and reads as not running.
            Release(slot);
            return new SequenceHandle(slot, e.Version - 1);
        }
        _active.Add(slot);
        return new SequenceHandle(slot, e.Version);
    }

    internal SequenceHandle StartRepeating(Behaviour owner, Action action, float firstDelay, float period)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!CanRun(owner))
        {
            _world.Log.Error($"\"{owner.Name}\" ({owner.GetType().Name}) cannot start a repeating call while it is disabled or inactive.");
            return SequenceHandle.None;
        }
        var (slot, e) = Rent(owner);
        e.Repeat = action;
        e.Period = period;
        e.Kind = WaitKind.Seconds;
        e.ResumeAt = _world.Clock.Time + Math.Max(0f, firstDelay);
        // Bars the current frame, so even a zero delay fires in the next frame at the earliest.
        e.YieldFrame = _world.Clock.FrameCount;
        _active.Add(slot);
        return new SequenceHandle(slot, e.Version);
    }

    // Active and enabled, or about to be: a behaviour may start sequences while it is being created.
    private static bool CanRun(Behaviour b) =>
        b.IsActiveAndEnabled || (b.Enabled && !b.IsDestroyed && !b.PendingDestroy && b.Owner is { IsLive: true, ActiveInHierarchy: true });

    public bool IsRunning(SequenceHandle handle) =>
        handle.Slot >= 0 && handle.Slot < _slots.Count && _slots[handle.Slot].Version == handle.Version && _slots[handle.Slot].Running;

    internal void Stop(SequenceHandle handle)
    {
        if (IsRunning(handle))
            Finish(_slots[handle.Slot]);
    }

    internal void StopAll(Behaviour owner)
    {
        if (owner.RunningSequences == 0)
            return;
        foreach (var slot in _active)
        {
            var e = _slots[slot];
            if (e.Running && e.Owner == owner)
                Finish(e);
        }
    }

    /// <summary>Step 5 of the frame: everything except end-of-frame waits.</summary>
    internal void RunFrameWaits() => Run(endOfFrame: false);

    /// <summary>Step 9 of the frame.</summary>
    internal void RunEndOfFrame()
    {
        _inEndOfFrame = true;
        try { Run(endOfFrame: true); }
        finally { _inEndOfFrame = false; }
    }

    private void Run(bool endOfFrame)
    {
        var clock = _world.Clock;
        long frame = clock.FrameCount;
        // Taken before the loop: entries started by a step or action in this pass land beyond it
        // and wait for the next pass.
        int count = _active.Count;
        bool anyFinished = false;
        for (int i = 0; i < count; i++)
        {
            var e = _slots[_active[i]];
            if (!e.Running)
            {
                anyFinished = true;
                continue;
            }
            bool due;
            if (endOfFrame)
            {
                // A wait yielded earlier in frame 10 resumes at the end of frame 10; one yielded
                // in that end pass itself resumes at the end of frame 11.
                due = e.Kind == WaitKind.EndOfFrame && !(e.YieldFrame == frame && e.YieldedAtEndOfFrame);
            }
            else
            {
                // The 1e-6 absorbs rounding: ten steps of 0.1 sum to 0.9999999999999999, which
                // must still count as 1.
                due = e.Kind switch
                {
                    WaitKind.Frame => e.YieldFrame < frame,
                    WaitKind.Seconds => e.YieldFrame < frame && clock.Time + 1e-6 >= e.ResumeAt,
                    WaitKind.RealSeconds => e.YieldFrame < frame && clock.RealTime + 1e-6 >= e.ResumeAt,
                    WaitKind.Until => e.YieldFrame < frame && CheckCondition(e),
                    _ => false,
                };
            }
            if (!due)
                continue;
            if (e.Repeat != null)
            {
                Fire(e);
            }
            else if (!Step(e))
            {
                Finish(e);
            }
            if (!e.Running)
                anyFinished = true;
        }
        if (anyFinished)
            Compact();
    }

    private bool CheckCondition(Entry e)
    {
        try
        {
            return e.Condition!();
        }
        catch (Exception ex)
        {
            // Report first: Finish clears the Owner that the message names.
            ReportFailure(e, ex);
            Finish(e);
            return false;
        }
    }

    private void Fire(Entry e)
    {
        var clock = _world.Clock;
        if (e.Period > 0)
        {
            // Counts from the previous due time, not from now, so lateness does not add up: due at
            // 1.0 and fired at 1.2 with period 0.5, it is next due at 1.5.
            e.ResumeAt += e.Period;
            e.YieldFrame = clock.FrameCount;
        }
        var action = e.Repeat!;
        var owner = e.Owner!;
        // No period means a single call. It ends before the action runs, so its handle already
        // reads as stopped there; the locals above are needed because Finish clears both fields.
        if (e.Period <= 0)
            Finish(e);
        try
        {
            action();
        }
        catch (Exception ex)
        {
            _world.Log.Error($"\"{owner.Name}\" ({owner.GetType().Name}) repeating call failed: {ex}");
        }
    }

    /// <summary>Advances a sequence to its next wait; false when it has ended.</summary>
    private bool Step(Entry e)
    {
        bool more;
        try
        {
            more = e.Routine!.MoveNext();
        }
        catch (Exception ex)
        {
            ReportFailure(e, ex);
            return false;
        }
        // The routine may have stopped itself during MoveNext; Finish has then cleared Routine, so
        // Current must not be read.
        if (!more || !e.Running)
            return false;
        var wait = e.Routine.Current;
        var clock = _world.Clock;
        e.Kind = wait.Kind;
        e.Condition = wait.Condition;
        e.YieldFrame = clock.FrameCount;
        e.YieldedAtEndOfFrame = _inEndOfFrame;
        // Counted from the current clock, unlike repeats, so a late step pushes later ones back.
        e.ResumeAt = wait.Kind switch
        {
            WaitKind.Seconds => clock.Time + wait.Amount,
            WaitKind.RealSeconds => clock.RealTime + wait.Amount,
            _ => 0,
        };
        return true;
    }

    private void ReportFailure(Entry e, Exception ex)
    {
        var owner = e.Owner;
        _world.Log.Error($"\"{owner?.Name}\" ({owner?.GetType().Name}) sequence failed: {ex}");
    }

    private (int Slot, Entry Entry) Rent(Behaviour owner)
    {
        int slot;
        Entry e;
        if (_free.Count > 0)
        {
            slot = _free.Pop();
            e = _slots[slot];
        }
        else
        {
            slot = _slots.Count;
            e = new Entry();
            _slots.Add(e);
            // Room to free every slot later, so ending a sequence in the middle of play allocates nothing.
            _free.EnsureCapacity(_slots.Count);
        }
        e.Owner = owner;
        e.Running = true;
        e.Version++;
        owner.RunningSequences++;
        return (slot, e);
    }

    private void Finish(Entry e)
    {
        if (!e.Running)
            return;
        // Cleared before Dispose, so cleanup code in the routine that stops this sequence again
        // finds it already ended, and RunningSequences drops once.
        e.Running = false;
        if (e.Owner != null)
            e.Owner.RunningSequences--;
        var routine = e.Routine;
        // Run tells repeats from routines by whether Repeat is null, and Rent resets neither, so
        // both are cleared here.
        e.Routine = null;
        e.Repeat = null;
        e.Condition = null;
        e.Owner = null;
        try
        {
            routine?.Dispose();
        }
        catch (Exception ex)
        {
            _world.Log.Error($"sequence cleanup failed: {ex}");
        }
    }

    private void Release(int slot)
    {
        Finish(_slots[slot]);
        _slots[slot].Version++;
        _free.Push(slot);
    }

    /// <summary>
    /// Keeps the order of the running slots: with [4, 7, 2] and 7 finished, _active becomes [4, 2]
    /// and 7 goes to _free.
    /// </summary>
    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            int slot = _active[r];
            if (_slots[slot].Running)
            {
                _active[w++] = slot;
            }
            else
            {
                _slots[slot].Version++;
                _free.Push(slot);
            }
        }
        _active.RemoveRange(w, _active.Count - w);
    }
}
