using System.Numerics;
using Nightlens.Engine.Core;

namespace Nightlens.Game.WorldInteraction;

/// <summary>Keeps its object's world rotation at <see cref="rot"/> (its own rotation when created, with <see cref="getRot"/>), however its parent turns.</summary>
public sealed class FreezeRotation : Behaviour
{
    public bool getRot;
    public Quaternion rot = Quaternion.Identity;

    protected override void OnCreate()
    {
        if (getRot)
            rot = Transform.Rotation;
    }

    protected override void OnUpdate() => Transform.Rotation = rot;
}
