namespace Nightlens.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> changes the velocity.</summary>
public enum ForceMode
{
    /// <summary>A continuous force added once: one fixed step's worth, scaled by the mass.</summary>
    Force,
    /// <summary>As <see cref="Force"/>, ignoring the mass.</summary>
    Acceleration,
    /// <summary>An instant push, scaled by the mass.</summary>
    Impulse,
    /// <summary>An instant change of velocity, ignoring the mass.</summary>
    VelocityChange,
}

/// <summary>Axes along or about which a body may not move; world axes.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum RigidbodyInterpolation { None, Interpolate }
