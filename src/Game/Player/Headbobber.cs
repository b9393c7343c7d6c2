using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Game.Settings;

namespace Nightlens.Game.Player;

/// <summary>
/// Moves the first-person camera up and down while the player walks: every physics step the phase advances
/// (twice as fast running upright) and the height follows its sine, scaled by how far the movement axes are
/// pushed; standing still resets the phase, so each walk starts the bob from the same point. With the player's
/// "head bob" setting off the camera stays at its resting height.
/// </summary>
public sealed class Headbobber : Behaviour
{
    public const float TwoPi = 6.2831855f;

    public GameObject? Plr;

    private float timer;
    private float bobbingSpeed = 0.125f;
    private float bobbingAmount = 0.05f;
    private float midpoint = 0.7f;
    private float actualSpeed;

    public float Timer => timer;
    public float ActualSpeed => actualSpeed;
    public float Midpoint => midpoint;

    protected override void OnCreate() => actualSpeed = bobbingSpeed;

    protected override void OnFixedUpdate()
    {
        var input = World.Input.Actions;
        float horizontal = input.Value(GameActions.MoveX);
        float vertical = input.Value(GameActions.MoveY);
        float s;
        if (horizontal != 0f || vertical != 0f)
        {
            s = MathF.Sin(timer);
            timer += actualSpeed;
            if (timer > TwoPi)
                timer -= TwoPi;
        }
        else
        {
            timer = 0f;
            s = 0f;
        }
        float y = s != 0f ? midpoint + s * bobbingAmount * Math.Clamp(MathF.Abs(horizontal) + MathF.Abs(vertical), 0f, 1f) : midpoint;
        if (!PlayerSettings.HeadBob.IsOn(World))
            y = midpoint;
        var local = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(local.X, y, local.Z);
        var fps = Plr?.GetComponent<playerFPS>();
        actualSpeed = fps != null && fps.isRunning && !fps.isCrouching ? bobbingSpeed * 2f : bobbingSpeed;
    }
}
