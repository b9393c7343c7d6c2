using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Input;

namespace Nightlens.Desktop.Showcase;

/// <summary>
/// Walks its object about for test scenes: W or Up forward, S or Down back, Left and Right turn, A and D step
/// sideways, Page Up and Page Down look up and down; on the ground plane, in game time.
/// </summary>
public sealed class ShowcaseWalk : Behaviour
{
    public float speed = 2.5f;
    /// <summary>Degrees a second.</summary>
    public float turnSpeed = 90f;

    private float _yaw;
    private float _pitch;

    protected override void OnStart()
    {
        var e = Transform.EulerAngles;
        _pitch = e.X > 180f ? e.X - 360f : e.X;
        _yaw = e.Y;
    }

    protected override void OnUpdate()
    {
        var input = World.Input;
        float dt = World.Clock.DeltaTime;
        float turn = Axis(input, Key.Right, Key.Left);
        float look = Axis(input, Key.PageDown, Key.PageUp);
        _yaw += turn * turnSpeed * dt;
        _pitch = Math.Clamp(_pitch + look * turnSpeed * dt, -60f, 60f);
        Transform.Rotation = MathX.Euler(_pitch, _yaw, 0f);
        var flat = MathX.Euler(0f, _yaw, 0f);
        float forward = Math.Clamp(Axis(input, Key.W, Key.S) + Axis(input, Key.Up, Key.Down), -1f, 1f);
        float side = Axis(input, Key.D, Key.A);
        var move = Vector3.Transform(new Vector3(side, 0f, forward), flat);
        if (move.LengthSquared() > 1f)
            move = Vector3.Normalize(move);
        Position += move * speed * dt;
    }

    private static float Axis(InputSystem input, Key positive, Key negative) =>
        (input.GetKey(positive) ? 1f : 0f) - (input.GetKey(negative) ? 1f : 0f);
}
