using Nightlens.Engine.Input;

namespace Nightlens.Game.Tests.Soak;

/// <summary>
/// A careless player made of one seeded random source: holds the walk keys and sticks for a while and lets go,
/// looks about with the mouse (now and then a wild jerk), taps use, skip, run, crouch, night vision and the
/// battle's keys, pauses and comes back, clicks anywhere and works a gamepad. Only rates are chosen here, never
/// a goal, so whatever the chapter offers is met by chance; the same seed gives the same run.
/// </summary>
internal sealed class SoakInput(int seed)
{
    // Walk, turn and the battle's held keys; W is listed twice so forward is the most common.
    private static readonly Key[] Held = [Key.W, Key.W, Key.A, Key.S, Key.D, Key.Left, Key.Right, Key.Up, Key.Down, Key.F, Key.Q, Key.LeftShift, Key.E];
    private static readonly Key[] Taps =
    [
        Key.E, Key.E, Key.E, Key.Space, Key.LeftShift, Key.LeftControl, Key.C, Key.N, Key.F, Key.F, Key.Q,
        Key.Enter, Key.Tab, Key.Up, Key.Down, Key.Left, Key.Right, Key.Backspace, Key.D1, Key.Z, Key.X,
    ];
    private static readonly GamepadButton[] Buttons = Enum.GetValues<GamepadButton>();

    private readonly Random _random = new(seed);
    private float _lookX, _lookY;

    public int Seed => seed;

    /// <summary>Says what is held, tapped and moved for the next frame; <paramref name="paused"/> makes Escape (back out) likelier.</summary>
    public void Next(ScriptedInput input, bool paused, int screenWidth, int screenHeight)
    {
        var r = _random;
        if (r.Next(24) == 0)
        {
            var key = Held[r.Next(Held.Length)];
            if (r.Next(2) == 0) input.Hold(key); else input.Release(key);
        }
        // Let go of everything now and then, so a still player (whom the hunter leaves alone) comes up too.
        if (r.Next(900) == 0)
            input.ReleaseAll();

        // The look drifts, turns about now and then, and once in a while jerks far.
        if (r.Next(30) == 0)
        {
            _lookX = (float)(r.NextDouble() * 2 - 1) * 30f;
            _lookY = (float)(r.NextDouble() * 2 - 1) * 12f;
        }
        float dx = _lookX + (float)(r.NextDouble() - 0.5) * 6f, dy = _lookY + (float)(r.NextDouble() - 0.5) * 4f;
        if (r.Next(400) == 0)
        {
            dx += (float)(r.NextDouble() * 2 - 1) * 3000f;
            dy += (float)(r.NextDouble() * 2 - 1) * 1500f;
        }
        input.AddMouseDelta(dx, dy);

        if (r.Next(12) == 0)
            input.Press(Taps[r.Next(Taps.Length)]);
        // Escape pauses seldom and, once paused, comes back after a second or two (or a click finds a button).
        if (r.Next(paused ? 90 : 700) == 0)
            input.Press(Key.Escape);

        if (r.Next(paused ? 15 : 45) == 0)
            input.Click((float)r.NextDouble() * screenWidth, (float)r.NextDouble() * screenHeight, r.Next(6) == 0 ? MouseButton.Right : MouseButton.Left);
        if (r.Next(300) == 0)
        {
            float x = (float)r.NextDouble() * screenWidth, y = (float)r.NextDouble() * screenHeight;
            if (r.Next(2) == 0) input.MouseDown(x, y); else input.MouseUp(x, y);
        }
        if (r.Next(600) == 0)
            input.Scroll((float)(r.NextDouble() * 2 - 1) * 3f);

        // The pad: sticks held at a value or let go, buttons tapped or held.
        if (r.Next(60) == 0)
            input.SetStick((GamepadAxis)r.Next(InputLimits.GamepadAxisCount), r.Next(3) == 0 ? 0f : (float)(r.NextDouble() * 2 - 1));
        if (r.Next(80) == 0)
        {
            var button = Buttons[r.Next(Buttons.Length)];
            // Start and east pause as Escape does: rarer, like Escape.
            if (button is not (GamepadButton.Start or GamepadButton.East) || r.Next(8) == 0 || paused)
                input.PressButton(button);
        }
        if (r.Next(200) == 0)
        {
            var button = Buttons[r.Next(Buttons.Length)];
            if (button is not (GamepadButton.Start or GamepadButton.East))
            {
                if (r.Next(2) == 0) input.HoldButton(button); else input.ReleaseButton(button);
            }
        }
    }
}
