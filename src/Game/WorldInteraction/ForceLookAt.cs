using System.Numerics;
using Nightlens.Engine.Core;

namespace Nightlens.Game.WorldInteraction;

/// <summary>
/// After the frame's updates, tilts its object toward <see cref="lookAt"/>: only the pitch of facing the target
/// is kept, mirrored, on a fixed yaw of −180 and roll of −90 degrees (a model lying on its side).
/// </summary>
public sealed class ForceLookAt : Behaviour
{
    public Transform? lookAt;

    protected override void OnLateUpdate()
    {
        if (lookAt == null || lookAt.GameObject.IsDestroyed)
            return;
        Transform.LookAt(lookAt, Vector3.UnitY);
        float e = Transform.LocalEulerAngles.X;
        Transform.LocalEulerAngles = new Vector3(-e, -180f, -90f);
    }
}
