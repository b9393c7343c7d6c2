using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Nightlens.Engine.Core;

namespace Nightlens.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private struct TriggerPair
    {
        public Collider Trigger;
        public Collider Other;
        public int Step;
        public bool Fresh;
    }

    // Pairs overlapping now or at the last step, by the two colliders' ids; each is stamped with the step
    // that last saw it, so one lookup a pair a step tells enter from stay, and an old stamp means a leave.
    // Both sized for a busy level from the start: growing them when a creature's trigger first walks through a
    // crowded room would allocate in the middle of play.
    private readonly Dictionary<long, TriggerPair> _pairs = new(64);
    private int _triggerStep;
    private ProxySink _sink = new() { Items = new(256) };

    private struct ProxySink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> Items;
        public readonly void Add(in IDynamicTreeProxy item) => Items.Add(item);
    }

    /// <summary>
    /// Finds which colliders overlap which triggers after the step (sleeping and kinematic bodies included,
    /// as the test looks at shapes, not at motion) and reports leaves, then enters and stays. At least one of
    /// the two must move with a body; static geometry inside a static trigger reports nothing.
    /// </summary>
    private void RunTriggers()
    {
        if (_triggers.Count == 0 && _pairs.Count == 0)
            return;
        int step = ++_triggerStep;
        int now = _pullStep;
        var tree = _jw!.DynamicTree;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            if (!trigger.IsActiveAndEnabled)
                continue;
            foreach (var proxy in trigger.Proxies)
            {
                _sink.Items.Clear();
                var box = proxy.WorldBoundingBox;
                tree.Query(ref _sink, box);
                foreach (var candidate in _sink.Items)
                {
                    if (candidate is not IColliderShape owned)
                        continue;
                    var other = owned.Owner;
                    if (!Pairs(trigger, other))
                        continue;
                    var (first, second) = other.IsTrigger && other.Id < trigger.Id ? (other, trigger) : (trigger, other);
                    long key = ((long)first.Id << 32) | (uint)second.Id;
                    // Neither moved in this step: the answer of the last step still holds.
                    if (MovedAt(trigger) < now && MovedAt(other) < now)
                    {
                        ref var kept = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, key);
                        if (!Unsafe.IsNullRef(ref kept) && kept.Step == step - 1)
                        {
                            kept.Step = step;
                            kept.Fresh = false;
                        }
                        continue;
                    }
                    var shape = (RigidBodyShape)candidate;
                    var a = proxy.RigidBody!;
                    var b = shape.RigidBody!;
                    var qa = a.Orientation; var qb = b.Orientation;
                    var pa = a.Position; var pb = b.Position;
                    if (!NarrowPhase.Overlap(proxy, shape, qa, qb, pa, pb))
                        continue;
                    ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out bool existed);
                    if (existed && pair.Step == step)
                        continue;
                    pair.Trigger = first;
                    pair.Other = second;
                    pair.Fresh = !existed;
                    pair.Step = step;
                }
            }
        }
        foreach (var (key, pair) in _pairs)
        {
            if (pair.Step != step)
            {
                Report(pair, TriggerPhase.Leave);
                _pairs.Remove(key);
            }
        }
        foreach (var pair in _pairs.Values)
            Report(pair, pair.Fresh ? TriggerPhase.Enter : TriggerPhase.Stay);
    }

    /// <summary>The last step in which the collider moved: its body awake, or put, turned or reshaped by code.</summary>
    private static int MovedAt(Collider c)
    {
        var rb = c.Attached;
        return rb == null ? c.MovedAt : Math.Max(c.MovedAt, Math.Max(rb.PulledAt, rb.MovedAt));
    }

    private bool Pairs(Collider trigger, Collider other)
    {
        if (other == trigger || other.Proxies.Length == 0 || !other.IsActiveAndEnabled)
            return false;
        if (trigger.Attached == null && other.Attached == null)
            return false;
        if (trigger.Attached != null && trigger.Attached == other.Attached)
            return false;
        return Layers.Collide(trigger.LayerIndex, other.LayerIndex);
    }

    private void Report(in TriggerPair p, TriggerPhase phase)
    {
        Send(p.Trigger, p.Other, phase);
        Send(p.Other, p.Trigger, phase);
    }

    // To the collider's object, and to its body's object when that is another one.
    private void Send(Collider self, Collider other, TriggerPhase phase)
    {
        var owner = self.Owner;
        if (owner == null || owner.IsDestroyed)
            return;
        SendTo(Listeners(owner, ref self.ListenerVersion, ref self.Listeners), other, phase);
        var rb = self.Attached;
        var body = rb?.Owner;
        if (rb != null && body != null && body != owner && !body.IsDestroyed)
            SendTo(Listeners(body, ref rb.ListenerVersion, ref rb.Listeners), other, phase);
    }

    private void SendTo(Behaviour[] listeners, Collider other, TriggerPhase phase)
    {
        foreach (var b in listeners)
        {
            if (!b.IsDestroyed)
                _world.InvokeTrigger(b, other, phase);
        }
    }

    /// <summary>
    /// Finds the trigger listeners of a collider (and of its body) as it joins the simulation, so that the first
    /// touch in the middle of play does not look them up (a first look at a type reads its methods).
    /// </summary>
    private static void WarmListeners(Collider c)
    {
        if (c.Owner is { IsDestroyed: false } owner)
            Listeners(owner, ref c.ListenerVersion, ref c.Listeners);
        var rb = c.Attached;
        if (rb?.Owner is { IsDestroyed: false } body)
            Listeners(body, ref rb.ListenerVersion, ref rb.Listeners);
    }

    /// <summary>The behaviours of an object that have a trigger callback, looked for again only when its components change.</summary>
    private static Behaviour[] Listeners(GameObject o, ref int version, ref Behaviour[] cached)
    {
        if (version == o.ComponentVersion)
            return cached;
        var found = new List<Behaviour>();
        foreach (var c in o.Components)
        {
            if (c is Behaviour b && TriggerCallbacks.Has(b.GetType()))
                found.Add(b);
        }
        cached = [.. found];
        version = o.ComponentVersion;
        return cached;
    }

    /// <summary>Which behaviour types override a trigger callback, found once per type.</summary>
    private static class TriggerCallbacks
    {
        private static readonly ConcurrentDictionary<Type, bool> Cache = new();

        public static bool Has(Type type) => Cache.GetOrAdd(type, static t =>
            Overrides(t, "OnTriggerEnter") || Overrides(t, "OnTriggerStay") || Overrides(t, "OnTriggerLeave"));

        private static bool Overrides(Type type, string name)
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, [typeof(Collider)]);
            return m != null && m.DeclaringType != typeof(Behaviour);
        }
    }
}
