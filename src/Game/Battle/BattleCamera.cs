using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Physics;
using Nightlens.Engine.Platform;

namespace Nightlens.Game.Battle;

/// <summary>
/// The battle's third-person view: behind the fighter and a little over its right shoulder, looking past it
/// toward the boss, so both stay in the picture; it draws back as they move apart, comes in front of a wall
/// rather than behind it, and follows smoothly. While it is on the cursor is locked and hidden (the battle is
/// played with keys or a pad); switched off, it hands the cursor back.
/// </summary>
public sealed class BattleCamera : Behaviour
{
    public Transform? fighter;
    public Transform? boss;
    /// <summary>How far behind the fighter, with the two close together.</summary>
    public float distance = 4f;
    /// <summary>Added to the distance for each unit between the fighter and the boss.</summary>
    public float spread = 0.35f;
    public float maxDistance = 9f;
    /// <summary>Height above the fighter's root.</summary>
    public float height = 1.6f;
    /// <summary>Sideways, to the fighter's right.</summary>
    public float shoulder = 0.8f;
    /// <summary>The share of the way from the fighter to the boss that the view looks at.</summary>
    public float lookShare = 0.45f;
    public float lookHeight = 0.9f;
    /// <summary>How quickly the view catches up (per second).</summary>
    public float follow = 6f;
    /// <summary>Kept between the view and a wall behind it.</summary>
    public float wallGap = 0.3f;
    public bool lockCursor = true;

    private bool _snap = true;

    protected override void OnEnable()
    {
        _snap = true;
        if (lockCursor)
        {
            World.Cursor.LockState = CursorLock.Locked;
            World.Cursor.Visible = false;
        }
    }

    protected override void OnDisable()
    {
        if (lockCursor)
        {
            World.Cursor.LockState = CursorLock.None;
            World.Cursor.Visible = true;
        }
    }

    protected override void OnLateUpdate()
    {
        if (fighter == null)
            return;
        var f = fighter.Position;
        var b = boss != null ? boss.Position : f + fighter.Forward * 3f;
        var flat = (b - f) with { Y = 0f };
        float apart = flat.Length();
        var ahead = apart > 0.01f ? flat / apart : Flat(fighter.Forward);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, ahead));
        float back = MathF.Min(distance + spread * apart, maxDistance);

        var eye = f + Vector3.UnitY * height;
        var wanted = eye - ahead * back + right * shoulder;
        var to = wanted - eye;
        float length = to.Length();
        if (length > 1e-4f && World.Physics.Raycast(eye, to, out var hit, length + wallGap))
            wanted = eye + to / length * MathF.Max(0.2f, hit.Distance - wallGap);
        var look = f + (b - f) * lookShare + Vector3.UnitY * lookHeight;

        float dt = World.Clock.DeltaTime;
        float share = _snap ? 1f : 1f - MathF.Exp(-follow * dt);
        _snap = false;
        var position = Vector3.Lerp(Transform.Position, wanted, share);
        Transform.Position = position;
        var facing = MathX.LookRotation(look - position, Vector3.UnitY);
        Transform.Rotation = share >= 1f ? facing : Quaternion.Slerp(Transform.Rotation, facing, share);
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }
}
