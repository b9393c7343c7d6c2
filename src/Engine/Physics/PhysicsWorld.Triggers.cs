using System.Collections.Concurrent;
using System.Reflection;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Nightlens.Engine.Core;

namespace Nightlens.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly record struct TriggerPair(Collider Trigger, Collider Other, long Key);

    private List<TriggerPair> _pairs = [];
    private List<TriggerPair> _lastPairs = [];
    private HashSet<long> _pairKeys = [];
    private HashSet<long> _lastPairKeys = [];
    private ProxySink _sink = new() { Items = [] };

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
        if (_triggers.Count == 0 && _lastPairs.Count == 0)
            return;
        _pairs.Clear();
        _pairKeys.Clear();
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
                    if (candidate is not IColliderShape owned || candidate is not RigidBodyShape shape)
                        continue;
                    var other = owned.Owner;
                    if (!Pairs(trigger, other))
                        continue;
                    var (first, second) = other.IsTrigger && other.Id < trigger.Id ? (other, trigger) : (trigger, other);
                    long key = ((long)first.Id << 32) | (uint)second.Id;
                    if (_pairKeys.Contains(key))
                        continue;
                    var a = proxy.RigidBody!;
                    var b = shape.RigidBody!;
                    var qa = a.Orientation; var qb = b.Orientation;
                    var pa = a.Position; var pb = b.Position;
                    if (!NarrowPhase.Overlap(proxy, shape, qa, qb, pa, pb))
                        continue;
                    _pairKeys.Add(key);
                    _pairs.Add(new TriggerPair(first, second, key));
                }
            }
        }
        foreach (var p in _lastPairs)
        {
            if (!_pairKeys.Contains(p.Key))
                Report(p, TriggerPhase.Leave);
        }
        foreach (var p in _pairs)
            Report(p, _lastPairKeys.Contains(p.Key) ? TriggerPhase.Stay : TriggerPhase.Enter);
        (_pairs, _lastPairs) = (_lastPairs, _pairs);
        (_pairKeys, _lastPairKeys) = (_lastPairKeys, _pairKeys);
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

    private void Report(TriggerPair p, TriggerPhase phase)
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
        SendTo(owner, other, phase);
        var body = self.Attached?.Owner;
        if (body != null && body != owner && !body.IsDestroyed)
            SendTo(body, other, phase);
    }

    private void SendTo(GameObject o, Collider other, TriggerPhase phase)
    {
        // By index: a callback may add or remove components.
        for (int i = 0; i < o.Components.Count; i++)
        {
            if (o.Components[i] is Behaviour b && TriggerCallbacks.Has(b.GetType()))
                _world.InvokeTrigger(b, other, phase);
        }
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
