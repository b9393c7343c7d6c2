using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Physics;

namespace Nightlens.Game.Battle;

/// <summary>
/// The rigid body a fighter of the battle (the player's or the boss) moves by: looked up on its object once, and
/// again if it goes. A step moves the body with its collisions while it is on, and the transform otherwise.
/// </summary>
internal sealed class FighterBody(Component owner)
{
    private Rigidbody? _body;

    public Rigidbody? Body
    {
        get
        {
            if (!Component.IsAlive(_body))
                _body = owner.GetComponent<Rigidbody>();
            return _body;
        }
    }

    public void Move(Vector3 delta)
    {
        if (delta == Vector3.Zero)
            return;
        var body = Body;
        if (body != null && body.IsActiveAndEnabled)
            body.MoveWithCollisions(delta);
        else
            owner.Transform.Position += delta;
    }
}
