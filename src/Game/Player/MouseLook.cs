using Nightlens.Engine.Core;
using Nightlens.Engine.Physics;

namespace Nightlens.Game.Player;

/// <summary>
/// Turns its object with the look axes "MouseX" and "MouseY": yaw, pitch or both (<see cref="axes"/>). The
/// sensitivity is set once before the first frame from the "Mouse" preference of the tamper-resistant store,
/// so a change in the options takes effect when the component is next made. Nothing turns while paused.
/// </summary>
public sealed class MouseLook : Behaviour
{
    public enum RotationAxes { MouseXAndY = 0, MouseX = 1, MouseY = 2 }


    public RotationAxes axes = RotationAxes.MouseXAndY;
    public float minimumY = -60f;
    public float maximumY = 60f;

    private float sensitivityX = 3.5f;
    private float sensitivityY = 3.5f;
    private float rotationY;
    private float multiplyer;

    /// <summary>Degrees per unit of "MouseX" in force.</summary>
    public float SensitivityX => sensitivityX;

    /// <summary>Degrees per unit of "MouseY" in force.</summary>
    public float SensitivityY => sensitivityY;

    /// <summary>The pitch built up so far, in degrees (positive looks up).</summary>
    public float Pitch => rotationY;

    protected override void OnStart()
    {
        var body = GetComponent<Rigidbody>();
        if (body != null)
            body.Constraints |= RigidbodyConstraints.FreezeRotation;
        sensitivityX *= 0.5f;
        sensitivityY *= 0.5f;
        // Read into the options slider's range: a hand-edited value cannot make the view unusable.
        multiplyer = 1.5f * Settings.MouseSensitivity.Read(World);
        if (multiplyer == 0f)
            multiplyer = 1f;
        else if (multiplyer < 0f)
            multiplyer = 0.5f;
        sensitivityX *= multiplyer;
        sensitivityY *= multiplyer;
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
        switch (axes)
        {
            case RotationAxes.MouseXAndY:
            {
                float yaw = Transform.LocalEulerAngles.Y + input.Value(GameActions.LookX) * sensitivityX;
                AddPitch(input.Value(GameActions.LookY));
                Transform.LocalEulerAngles = new System.Numerics.Vector3(-rotationY, yaw, 0f);
                break;
            }
            case RotationAxes.MouseX:
                Transform.Rotate(new System.Numerics.Vector3(0f, input.Value(GameActions.LookX) * sensitivityX, 0f));
                break;
            default:
                AddPitch(input.Value(GameActions.LookY));
                Transform.LocalEulerAngles = new System.Numerics.Vector3(-rotationY, Transform.LocalEulerAngles.Y, 0f);
                break;
        }
    }

    // Limits given the wrong way round still hold the pitch between them.
    private void AddPitch(float amount)
    {
        rotationY += amount * sensitivityY;
        rotationY = MathF.Max(MathF.Min(minimumY, maximumY), MathF.Min(MathF.Max(minimumY, maximumY), rotationY));
    }
}
