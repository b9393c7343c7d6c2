using System.Numerics;
using Nightlens.Engine.Core;

namespace Nightlens.Game.WorldInteraction;

/// <summary>Pins the chosen parts of its object's local pose as they were when created, after every frame's updates (undoing animation or physics).</summary>
public sealed class ForceTransform : Behaviour
{
    public bool usePosition;
    public bool useRotation;
    public bool useScale;
    private Vector3 orgPos;
    private Vector3 orgRot;
    private Vector3 orgScale;

    protected override void OnCreate()
    {
        if (usePosition) orgPos = Transform.LocalPosition;
        if (useRotation) orgRot = Transform.LocalEulerAngles;
        if (useScale) orgScale = Transform.LocalScale;
    }

    protected override void OnLateUpdate()
    {
        if (usePosition) Transform.LocalPosition = orgPos;
        if (useRotation) Transform.LocalEulerAngles = orgRot;
        if (useScale) Transform.LocalScale = orgScale;
    }
}
