using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Physics;

namespace Nightlens.Game.Battle;

/// <summary>
/// A sweep that keeps a fast body from passing through thin colliders. Before its first frame it measures the
/// body's collider and switches itself off; level content then invokes <c>AvoidNow</c> by name (an animation
/// event, a message). Each call casts a ray along the body's movement since the last call: a solid collider
/// in the way pulls the body back to just before it, a trigger in the way hears "OnTriggerEnter" with the
/// body's collider as if it had been touched. The ray passes through the body's own colliders.
/// </summary>
public sealed class DontGoThroughThings : Behaviour
{
    /// <summary>Carried with the settings; trigger contacts are forwarded whatever it says.</summary>
    public bool sendTriggerMessage;
    public int layerMask = PhysicsLayers.AllLayers;
    public float skinWidth = 0.1f;

    private Rigidbody? _body;
    private Collider? _collider;

    public float minimumExtent { get; private set; }
    public float partialExtent { get; private set; }
    public float sqrMinimumExtent { get; private set; }
    public Vector3 previousPosition { get; private set; }

    protected override void OnStart()
    {
        _body = GetComponent<Rigidbody>();
        _collider = GetComponent<Collider>();
        previousPosition = Transform.Position;
        if (_collider != null)
        {
            var e = _collider.Bounds.Extents;
            minimumExtent = MathF.Min(MathF.Min(e.X, e.Y), e.Z);
            partialExtent = minimumExtent * (1f - skinWidth);
            sqrMinimumExtent = minimumExtent * minimumExtent;
        }
        else
        {
            World.Log.Error($"\"{Name}\" (DontGoThroughThings) has no collider on its object; its sweep does nothing.");
        }
        Enabled = false;
    }

    private void AvoidNow()
    {
        if (_collider == null)
            return;
        var position = Transform.Position;
        var movement = position - previousPosition;
        float sqr = movement.LengthSquared();
        if (sqr > sqrMinimumExtent)
        {
            float length = MathF.Sqrt(sqr);
            if (World.Physics.Raycast(previousPosition, movement, out var hit, length, layerMask, hitTriggers: true, ignore: _body))
            {
                if (hit.Collider == null)
                    return;
                if (hit.Collider.IsTrigger)
                    hit.Collider.GameObject.SendMessage(MessageNames.OnTriggerEnter, _collider, requireReceiver: false);
                else
                    Transform.Position = hit.Point - movement / length * partialExtent;
            }
        }
        previousPosition = Transform.Position;
    }
}
