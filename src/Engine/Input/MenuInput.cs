using System.Numerics;
using Nightlens.Engine.Core;

namespace Nightlens.Engine.Input;

/// <summary>
/// What the player asks of a menu this frame, read once from the keys and the left stick: a step of the
/// focus (arrows, the d-pad, the stick, repeating while held), choose (Enter, Space, the pad's south button)
/// and back (Escape, the pad's east button). Both interfaces take these intents from here; a taken intent
/// is gone for the rest of the frame, so one press acts once even where two menus are on screen.
/// </summary>
public sealed class MenuInput
{
    /// <summary>How far the stick must be pushed to step, and how far back to let go (so it does not flutter).</summary>
    public const float StickPush = 0.5f;
    public const float StickLetGo = 0.3f;
    /// <summary>Holding a direction steps again after this long, then at the period (real seconds).</summary>
    public const float RepeatDelay = 0.45f;
    public const float RepeatPeriod = 0.15f;

    private int _stickX, _stickY;
    private int _heldX, _heldY;
    private float _repeatIn;
    private int _moveX, _moveY;
    private bool _submit, _cancel;

    /// <summary>
    /// The player is working the menus with keys or a pad, so the focus is drawn; the pointer moving or
    /// clicking hands the menus back to the mouse.
    /// </summary>
    public bool UsingKeys { get; private set; }

    /// <summary>A step of the focus asked for this frame and not yet taken: x right, y down (screen order).</summary>
    public bool HasMove => _moveX != 0 || _moveY != 0;

    /// <summary>Choose was pressed this frame and is not yet taken.</summary>
    public bool Submit => _submit;

    /// <summary>Back was pressed this frame and is not yet taken.</summary>
    public bool Cancel => _cancel;

    public bool TakeMove(out int dx, out int dy)
    {
        (dx, dy) = (_moveX, _moveY);
        _moveX = _moveY = 0;
        return dx != 0 || dy != 0;
    }

    public bool TakeSubmit()
    {
        bool s = _submit;
        _submit = false;
        return s;
    }

    public bool TakeCancel()
    {
        bool c = _cancel;
        _cancel = false;
        return c;
    }

    internal void Update(InputSystem input, float realDelta)
    {
        _moveX = _moveY = 0;
        _submit = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter) || input.GetKeyDown(Key.Space);
        _cancel = input.GetKeyDown(Key.Escape);

        _stickX = StickDirection(input.GetGamepadAxis(GamepadAxis.LeftX), _stickX);
        // The stick's y is positive pushed up; the focus moves in screen order, y down.
        _stickY = -StickDirection(input.GetGamepadAxis(GamepadAxis.LeftY), -_stickY);

        int heldX = Direction(input.GetKey(Key.Right), input.GetKey(Key.Left), _stickX);
        int heldY = Direction(input.GetKey(Key.Down), input.GetKey(Key.Up), _stickY);
        int tapX = (input.GetKeyDown(Key.Right) ? 1 : 0) - (input.GetKeyDown(Key.Left) ? 1 : 0);
        int tapY = (input.GetKeyDown(Key.Down) ? 1 : 0) - (input.GetKeyDown(Key.Up) ? 1 : 0);

        if (tapX != 0 || tapY != 0)
        {
            Step(tapX, tapY);
            _repeatIn = RepeatDelay;
        }
        else if ((heldX != 0 || heldY != 0) && (heldX != _heldX || heldY != _heldY))
        {
            Step(heldX, heldY);
            _repeatIn = RepeatDelay;
        }
        else if (heldX != 0 || heldY != 0)
        {
            _repeatIn -= realDelta;
            if (_repeatIn <= 0f)
            {
                Step(heldX, heldY);
                _repeatIn = RepeatPeriod;
            }
        }
        _heldX = heldX;
        _heldY = heldY;

        if (input.MouseDelta != Vector2.Zero || input.GetMouseButtonDown(MouseButton.Left) || input.GetMouseButtonDown(MouseButton.Right))
            UsingKeys = false;
        else if (HasMove || _submit)
            UsingKeys = true;
    }

    // Menus are lists and grids: a diagonal push steps along the axis pushed further (vertical on a tie).
    private void Step(int dx, int dy)
    {
        if (dx != 0 && dy != 0)
            dx = 0;
        _moveX = dx;
        _moveY = dy;
    }

    private static int Direction(bool positive, bool negative, int stick)
    {
        int keys = (positive ? 1 : 0) - (negative ? 1 : 0);
        return keys != 0 ? keys : stick;
    }

    private static int StickDirection(float value, int was)
    {
        if (!float.IsFinite(value))
            return 0;
        float a = MathF.Abs(value);
        if (a >= StickPush)
            return MathF.Sign(value);
        return was != 0 && a > StickLetGo && MathF.Sign(value) == was ? was : 0;
    }
}

/// <summary>The one rule both interfaces use to pick the control a step of the focus lands on.</summary>
public static class FocusSearch
{
    /// <summary>
    /// How far <paramref name="candidate"/> lies in the direction (dx, dy) from <paramref name="from"/>: lower is
    /// nearer, <see cref="float.PositiveInfinity"/> when it is not that way at all. Off to the side counts double.
    /// </summary>
    public static float Score(Rect from, Rect candidate, int dx, int dy)
    {
        var dir = Vector2.Normalize(new Vector2(dx, dy));
        var to = candidate.Center - from.Center;
        float along = Vector2.Dot(to, dir);
        if (along <= 0.5f)
            return float.PositiveInfinity;
        float across = MathF.Abs(to.X * dir.Y - to.Y * dir.X);
        return along + across * 2f;
    }
}
