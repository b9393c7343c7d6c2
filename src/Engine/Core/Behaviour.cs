using Nightlens.Engine.Physics;

namespace Nightlens.Engine.Core;

/// <summary>
/// A component with an enabled flag and callbacks. A subclass overrides only the callbacks it needs;
/// the world finds them once per type and calls only those, so a behaviour without a frame callback
/// costs nothing per frame.
///
/// Lifecycle of one behaviour:
///   OnCreate         once, the first time its object is active in the hierarchy (at once when created active);
///                    also for a behaviour that starts disabled
///   OnEnable         each time it becomes enabled with its object active (right after OnCreate the first time)
///   OnStart          once, before its first frame, in the frame after it was first enabled
///   OnDisable        each time it stops being enabled or its object becomes inactive; its sequences stop
///   OnDestroy        once, at the end of the frame in which it or its object was destroyed (after OnDisable)
///
/// Order within one frame (the world runs it):
///   1. input is read
///   2. fixed steps of 0.02 s game time (none at time scale 0, at most 5): OnFixedUpdate, physics, then
///      OnTriggerEnter / OnTriggerStay / OnTriggerLeave
///   3. OnStart for behaviours enabled since the last frame
///   4. OnUpdate
///   5. sequences waiting a frame, seconds (game or real) or a condition resume; repeating calls fire
///      then navigation agents move their objects along their paths
///   6. OnLateUpdate
///   7. cameras draw; audio advances
///   8. the retained interface handles the pointer and is drawn; OnGui runs, by depth
///   9. sequences waiting for the end of the frame resume
///  10. deferred destroys, then a requested scene load, then preferences are written if anything changed
/// A callback that throws is logged with the object's name and the callback; the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Created;
    internal bool Started;
    internal bool StartQueued;
    internal bool ActiveAndEnabledFlag;
    /// <summary>Active, enabled and started: receives frame callbacks.</summary>
    internal bool Runs;
    internal int RunningSequences;
    internal Callbacks CallbackMask;
    internal int GuiDepth;

    /// <summary>The component's own enabled flag. Changing it calls OnEnable or OnDisable when the object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            Owner?.World.RefreshBehaviour(this);
        }
    }

    /// <summary>Enabled, with its object active in the hierarchy and not destroyed.</summary>
    public bool IsActiveAndEnabled => ActiveAndEnabledFlag;

    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void OnStart() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnFixedUpdate() { }
    protected virtual void OnGui() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerLeave(Collider other) { }

    internal void CallCreate() => OnCreate();
    internal void CallEnable() => OnEnable();
    internal void CallStart() => OnStart();
    internal void CallUpdate() => OnUpdate();
    internal void CallLateUpdate() => OnLateUpdate();
    internal void CallFixedUpdate() => OnFixedUpdate();
    internal void CallGui() => OnGui();
    internal void CallDisable() => OnDisable();
    internal void CallDestroy() => OnDestroy();
    internal void CallTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallTriggerStay(Collider other) => OnTriggerStay(other);
    internal void CallTriggerLeave(Collider other) => OnTriggerLeave(other);

    // ---- timed sequences -------------------------------------------------------------------------

    /// <summary>
    /// Runs a sequence owned by this behaviour: its first steps run at once, up to the first wait.
    /// It stops when the behaviour is disabled or destroyed. Needs the behaviour to be active and enabled.
    /// </summary>
    public SequenceHandle StartSequence(IEnumerator<Wait> routine) => World.Sequences.Start(this, routine);

    /// <summary>Calls <paramref name="action"/> after <paramref name="firstDelay"/> seconds, then every <paramref name="period"/> seconds (game time).</summary>
    public SequenceHandle StartRepeating(Action action, float firstDelay, float period) =>
        World.Sequences.StartRepeating(this, action, firstDelay, period);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds of game time.</summary>
    public SequenceHandle CallLater(Action action, float delay) =>
        World.Sequences.StartRepeating(this, action, delay, 0f);

    public void StopSequence(SequenceHandle handle) => World.Sequences.Stop(handle);

    public void StopAllSequences() => World.Sequences.StopAll(this);
}
