using Nightlens.Engine.Core;
using Nightlens.Engine.Physics;

namespace Nightlens.Game.Player;

/// <summary>
/// Turns its object with the look axes "MouseX" and "MouseY": yaw, pitch or both (<see cref="axes"/>). The
/// sensitivity is the mouse sensitivity in force (<see cref="Settings.MouseSensitivity"/>), read every frame, so
/// a change in the options applies at once. Nothing turns while paused.
/// </summary>
public sealed class MouseLook : Behaviour
{
    public enum RotationAxes { MouseXAndY = 0, MouseX = 1, MouseY = 2 }


    public RotationAxes axes = RotationAxes.MouseXAndY;
    public float minimumY = -60f;
    public float maximumY = 60f;

    /// <summary>Degrees per unit of the look axes before the player's multiplier: half of 3.5.</summary>
    public const float BaseSensitivity = 3.5f * 0.5f;

    private float rotationY;
    private float multiplyer = 1f;

    /// <summary>Degrees per unit of "MouseX" in force.</summary>
    public float SensitivityX => BaseSensitivity * Settings.MouseSensitivity.For(World).Multiplier;

    /// <summary>Degrees per unit of "MouseY" in force.</summary>
    public float SensitivityY => SensitivityX;

    /// <summary>The pitch built up so far, in degrees (positive looks up).</summary>
    public float Pitch => rotationY;

    protected override void OnStart()
    {
        var body = GetComponent<Rigidbody>();
        if (body != null)
            body.Constraints |= RigidbodyConstraints.FreezeRotation;
    }

    protected override void OnEnable()
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, e.Y, e.Z);
    }

    protected override void OnUpdate()
    {
        if (World.Clock.TimeScale == 0f)
            return;
        var input = World.Input.Actions;
        // The options may have changed it since the last frame.
        multiplyer = Settings.MouseSensitivity.For(World).Multiplier;
        float sensitivity = BaseSensitivity * multiplyer;
        switch (axes)
        {
            case RotationAxes.MouseXAndY:
            {
                float yaw = Transform.LocalEulerAngles.Y + input.Value(GameActions.LookX) * sensitivity;
                AddPitch(input.Value(GameActions.LookY) * sensitivity);
                Transform.LocalEulerAngles = new System.Numerics.Vector3(-rotationY, yaw, 0f);
                break;
            }
            case RotationAxes.MouseX:
                Transform.Rotate(new System.Numerics.Vector3(0f, input.Value(GameActions.LookX) * sensitivity, 0f));
                break;
            default:
                AddPitch(input.Value(GameActions.LookY) * sensitivity);
                Transform.LocalEulerAngles = new System.Numerics.Vector3(-rotationY, Transform.LocalEulerAngles.Y, 0f);
                break;
        }
    }

    // Limits given the wrong way round still hold the pitch between them.
    private void AddPitch(float degrees)
    {
        rotationY += degrees;
        rotationY = MathF.Max(MathF.Min(minimumY, maximumY), MathF.Min(MathF.Max(minimumY, maximumY), rotationY));
    }
}
