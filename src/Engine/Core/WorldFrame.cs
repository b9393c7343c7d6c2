using Nightlens.Engine.Physics;

namespace Nightlens.Engine.Core;

internal enum LifecycleCall { Create, Enable, Start, Disable, Destroy }

public sealed partial class World
{
    private bool _inFrame;

    /// <summary>Number of fixed steps the last frame ran.</summary>
    public int LastFixedSteps { get; private set; }

    /// <summary>An extra hook inside each fixed step, after the fixed-step callbacks and the physics step.</summary>
    public Action<float>? PhysicsStep { get; set; }

    /// <summary>Runs one frame of <paramref name="frameSeconds"/> real time, in the order written on <see cref="Behaviour"/>.</summary>
    public void RunFrame(float frameSeconds)
    {
        if (_inFrame)
            throw new InvalidOperationException("A frame is already running.");
        _inFrame = true;
        try
        {
            int fixedSteps = Clock.BeginFrame(frameSeconds);
            LastFixedSteps = fixedSteps;

            // 1. input
            Input.BeginFrame(Clock.UnscaledDeltaTime);

            // 2. fixed steps
            for (int i = 0; i < fixedSteps; i++)
            {
                Clock.InFixedStep = true;
                try
                {
                    Dispatch<FixedUpdateCall>(_fixedUpdaters);
                    Physics.Step(Clock.FixedDeltaTime);
                    PhysicsStep?.Invoke(Clock.FixedDeltaTime);
                }
                finally
                {
                    Clock.InFixedStep = false;
                }
            }

            Physics.AfterFixedSteps();

            // 3. before the first frame
            RunStarts();

            // 4. frame callbacks
            Dispatch<UpdateCall>(_updaters);

            // 5. sequences and repeating calls; then the navigation agents walk toward what was set for them
            Sequences.RunFrameWaits();
            Navigation.MoveAgents(Clock.DeltaTime);

            // 6. after-frame callbacks
            Dispatch<LateUpdateCall>(_lateUpdaters);

            // 7. drawing and sound
            Audio.Advance(Clock.UnscaledDeltaTime, Clock.DeltaTime);
            Audio.Mix(this, Clock.UnscaledDeltaTime);
            Renderer.DrawScene(this);

            // 8. interface pass
            Ui.RunPass();
            Gui.RunPass(_guiCallers);
            Renderer.DrawInterface(this);

            // 9. end of frame
            Sequences.RunEndOfFrame();

            // 10. structural changes
            RunTimedDestroys();
            FlushDestroys();
            Scenes.ApplyPendingLoad();
            SavePreferences();
        }
        finally
        {
            _inFrame = false;
        }
    }

    /// <summary>Only the frame callbacks, for measuring dispatch on its own.</summary>
    internal void DispatchUpdates() => Dispatch<UpdateCall>(_updaters);

    private void RunStarts()
    {
        if (_startQueue.Count == 0)
            return;
        // Swap so that starts queued by starts run next frame.
        (_startQueue, _startBatch) = (_startBatch, _startQueue);
        foreach (var b in _startBatch)
        {
            b.StartQueued = false;
            if (b.IsDestroyed || b.Started || !b.ActiveAndEnabledFlag)
                continue;
            b.Started = true;
            b.Runs = true;
            if ((b.CallbackMask & Callbacks.Start) != 0)
                Invoke(b, LifecycleCall.Start);
        }
        _startBatch.Clear();
    }

    private interface ICall { void Call(Behaviour b); string Name { get; } }
    private struct UpdateCall : ICall { public readonly void Call(Behaviour b) => b.CallUpdate(); public readonly string Name => "Update"; }
    private struct LateUpdateCall : ICall { public readonly void Call(Behaviour b) => b.CallLateUpdate(); public readonly string Name => "LateUpdate"; }
    private struct FixedUpdateCall : ICall { public readonly void Call(Behaviour b) => b.CallFixedUpdate(); public readonly string Name => "FixedUpdate"; }

    // The loop itself has no exception handling, so the JIT keeps it tight; a failure is caught one
    // level up, reported, and the pass resumes after the behaviour that threw.
    private void Dispatch<TCall>(BehaviourList list) where TCall : struct, ICall
    {
        // Appends during the pass may replace the array, but never the entries already in it.
        var items = list.Items;
        int count = list.Count;
        int cursor = 0;
        while (cursor < count)
        {
            try
            {
                RunRange<TCall>(items, ref cursor, count);
            }
            catch (Exception ex)
            {
                ReportCallbackFailure(items[cursor], default(TCall).Name, ex);
                cursor++;
            }
        }
    }

    private static void RunRange<TCall>(Behaviour[] items, ref int cursor, int count) where TCall : struct, ICall
    {
        var call = default(TCall);
        for (int i = cursor; i < count; i++)
        {
            var b = items[i];
            if (b.Runs)
            {
                cursor = i;
                call.Call(b);
            }
        }
        cursor = count;
    }

    internal void Invoke(Behaviour b, LifecycleCall call)
    {
        try
        {
            switch (call)
            {
                case LifecycleCall.Create: b.CallCreate(); break;
                case LifecycleCall.Enable: b.CallEnable(); break;
                case LifecycleCall.Start: b.CallStart(); break;
                case LifecycleCall.Disable: b.CallDisable(); break;
                case LifecycleCall.Destroy: b.CallDestroy(); break;
            }
        }
        catch (Exception ex)
        {
            ReportCallbackFailure(b, call.ToString(), ex);
        }
    }

    /// <summary>Calls a trigger callback on a behaviour, containing any failure.</summary>
    public void InvokeTrigger(Behaviour b, Collider other, TriggerPhase phase)
    {
        if (!b.ActiveAndEnabledFlag && phase != TriggerPhase.Leave)
            return;
        try
        {
            switch (phase)
            {
                case TriggerPhase.Enter: b.CallTriggerEnter(other); break;
                case TriggerPhase.Stay: b.CallTriggerStay(other); break;
                case TriggerPhase.Leave: b.CallTriggerLeave(other); break;
            }
        }
        catch (Exception ex)
        {
            ReportCallbackFailure(b, "Trigger" + phase, ex);
        }
    }

    internal void InvokeGui(Behaviour b)
    {
        try
        {
            b.CallGui();
        }
        catch (Exception ex)
        {
            ReportCallbackFailure(b, "Gui", ex);
        }
    }

    internal void ReportCallbackFailure(Behaviour b, string callback, Exception ex) =>
        Log.Error($"\"{b.Name}\" ({b.GetType().Name}) failed in {callback}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");

    internal void ReportMessageFailure(Component c, string message, Exception ex) =>
        Log.Error($"\"{c.Name}\" ({c.GetType().Name}) failed handling message \"{message}\": {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");

    internal void ReportNoReceiver(GameObject target, string message) =>
        Log.Error($"Message \"{message}\" sent to \"{target.Name}\" found no receiver.");
}
