using Nightlens.Engine.Input;

namespace Nightlens.Game.Tests.Soak;

/// <summary>
/// A careless player made of one seeded random source. It plays in spells of a few seconds, each of one mood:
/// roaming (forward for long stretches, a gentle look, using whatever is near), fidgeting (every key, click and
/// jerk of the mouse at once), playing with a gamepad, fighting (attack, block, rolls) or standing still; and
/// now and then it pauses, pokes at the pause panel and its options, and comes back or leaves. Only rates are
/// chosen here, never a goal, so whatever the chapter offers is met by chance; the same seed gives the same run.
/// </summary>
internal sealed class SoakInput(int seed)
{
    private enum Mood { Roam, Fidget, Pad, Fight, Still }

    private static readonly Mood[] Moods = [Mood.Roam, Mood.Roam, Mood.Roam, Mood.Roam, Mood.Fidget, Mood.Fidget, Mood.Pad, Mood.Fight, Mood.Still];
    private static readonly Key[] Held = [Key.W, Key.A, Key.S, Key.D, Key.Left, Key.Right, Key.Up, Key.Down, Key.F, Key.Q, Key.LeftShift, Key.LeftControl, Key.E, Key.Space];
    private static readonly Key[] Taps =
    [
        Key.E, Key.E, Key.Space, Key.LeftShift, Key.LeftControl, Key.C, Key.N, Key.F, Key.Q,
        Key.Enter, Key.Tab, Key.Up, Key.Down, Key.Left, Key.Right, Key.Backspace, Key.D1, Key.Z, Key.X,
    ];
    // What a pause panel is worked with besides the mouse.
    private static readonly Key[] MenuKeys = [Key.Up, Key.Down, Key.Down, Key.Left, Key.Right, Key.Enter, Key.Space, Key.Tab];
    private static readonly GamepadButton[] Buttons = Enum.GetValues<GamepadButton>();

    private readonly Random _random = new(seed);
    private Mood _mood = Mood.Roam;
    private int _moodFrames;
    private float _lookX, _lookY;
    private System.Numerics.Vector3 _lastPlace;
    private int _placeFrames;
    private bool _blocked;
    // A turn under way, in mouse pixels a frame.
    private float _turn;
    private int _turnFrames;
    // Frames left of bringing the look level: all the way down, then back up by the most it can look down.
    private int _levelling;
    private const int TurnFrames = 20;
    // Roughly, at the default mouse sensitivity; and how far the look goes up or down.
    private const float PixelsPerDegree = 4f;
    private const float MostPitch = 60f;

    /// <summary>
    /// Says what is held, tapped and moved for the next frame; <paramref name="paused"/> when the game stands paused,
    /// <paramref name="player"/> where the player is (a roamer who has not got anywhere for a while turns away, as
    /// someone who walked into a wall would).
    /// </summary>
    public void Next(ScriptedInput input, bool paused, System.Numerics.Vector3? player, int screenWidth, int screenHeight)
    {
        var r = _random;
        if (player is { } at && ++_placeFrames >= 40)
        {
            _blocked = System.Numerics.Vector3.Distance(at, _lastPlace) < 0.4f;
            _lastPlace = at;
            _placeFrames = 0;
        }
        if (--_moodFrames <= 0)
            Begin(input, Moods[r.Next(Moods.Length)]);
        if (paused)
            Menu(input, r, screenWidth, screenHeight);
        else
            Play(input, r, screenWidth, screenHeight);
        // Pausing: Escape (or the pad's start or east) now and then, whatever the mood.
        if (r.Next(paused ? 150 : 1800) == 0)
        {
            if (r.Next(4) == 0) input.PressButton(r.Next(2) == 0 ? GamepadButton.Start : GamepadButton.East);
            else input.Press(Key.Escape);
        }
    }

    private void Begin(ScriptedInput input, Mood mood)
    {
        var r = _random;
        _mood = mood;
        // Roaming spells are the long ones: far corners are only reached by keeping on.
        _moodFrames = mood == Mood.Roam ? 300 + r.Next(1500) : 120 + r.Next(600);
        input.ReleaseAll();
        for (int i = 0; i < InputLimits.GamepadAxisCount; i++)
            input.SetStick((GamepadAxis)i, 0f);
        _lookX = _lookY = 0f;
        _turnFrames = _levelling = 0;
        switch (mood)
        {
            case Mood.Roam:
                input.Hold(Key.W);
                _levelling = 2;
                if (r.Next(3) == 0) input.Press(Key.LeftShift);
                break;
            case Mood.Pad:
                input.SetStick(GamepadAxis.LeftY, -(float)r.NextDouble());
                input.SetStick(GamepadAxis.LeftX, (float)(r.NextDouble() * 2 - 1) * 0.5f);
                break;
        }
    }

    private void Play(ScriptedInput input, Random r, int width, int height)
    {
        switch (_mood)
        {
            case Mood.Roam:
                // Forward most of the time with a step aside now and then; the look drifts and now and then turns
                // through an angle over a third of a second, and turns well away from a wall walked into.
                if (r.Next(90) == 0)
                {
                    var key = r.Next(2) == 0 ? Key.A : Key.D;
                    if (r.Next(3) == 0) input.Hold(key); else input.Release(key);
                }
                if (_blocked || r.Next(240) == 0)
                {
                    float degrees = _blocked ? 90f + (float)r.NextDouble() * 90f : (float)r.NextDouble() * 120f;
                    _turn = (r.Next(2) == 0 ? -1 : 1) * degrees * PixelsPerDegree / TurnFrames;
                    _turnFrames = TurnFrames;
                    _blocked = false;
                }
                if (r.Next(60) == 0)
                    _lookX = (float)(r.NextDouble() * 2 - 1) * 1.5f;
                // A roamer looks where it goes, so that what comes in reach can be used.
                float level = _levelling-- switch { 2 => 20f * MostPitch * PixelsPerDegree, 1 => -MostPitch * PixelsPerDegree, _ => 0f };
                input.AddMouseDelta(_lookX + (_turnFrames-- > 0 ? _turn : 0f), level);
                if (r.Next(20) == 0) input.Press(Key.E);
                if (r.Next(300) == 0) input.Press(r.Next(2) == 0 ? Key.LeftControl : Key.N);
                if (r.Next(200) == 0) input.Click(width / 2f, height / 2f);
                break;

            case Mood.Fidget:
                if (r.Next(8) == 0)
                {
                    var key = Held[r.Next(Held.Length)];
                    if (r.Next(2) == 0) input.Hold(key); else input.Release(key);
                }
                if (r.Next(15) == 0)
                {
                    _lookX = (float)(r.NextDouble() * 2 - 1) * 40f;
                    _lookY = (float)(r.NextDouble() * 2 - 1) * 20f;
                }
                float dx = _lookX + (float)(r.NextDouble() - 0.5) * 10f, dy = _lookY + (float)(r.NextDouble() - 0.5) * 10f;
                if (r.Next(100) == 0)
                {
                    dx += (float)(r.NextDouble() * 2 - 1) * 4000f;
                    dy += (float)(r.NextDouble() * 2 - 1) * 2000f;
                }
                input.AddMouseDelta(dx, dy);
                if (r.Next(4) == 0) input.Press(Taps[r.Next(Taps.Length)]);
                if (r.Next(10) == 0) Poke(input, r, width, height);
                if (r.Next(20) == 0) PadAtRandom(input, r);
                break;

            case Mood.Pad:
                if (r.Next(40) == 0)
                    input.SetStick((GamepadAxis)r.Next(InputLimits.GamepadAxisCount), r.Next(3) == 0 ? 0f : (float)(r.NextDouble() * 2 - 1));
                if (r.Next(25) == 0) PadAtRandom(input, r);
                break;

            case Mood.Fight:
                if (r.Next(10) == 0)
                {
                    var key = (ReadOnlySpan<Key>)[Key.F, Key.F, Key.Q, Key.W, Key.A, Key.S, Key.D, Key.LeftShift];
                    var k = key[r.Next(key.Length)];
                    if (r.Next(2) == 0) input.Hold(k); else input.Release(k);
                }
                if (r.Next(6) == 0) input.Press(r.Next(3) == 0 ? Key.Q : Key.F);
                if (r.Next(30) == 0) input.PressButton(r.Next(2) == 0 ? GamepadButton.West : GamepadButton.LeftBumper);
                input.AddMouseDelta((float)(r.NextDouble() - 0.5) * 8f, (float)(r.NextDouble() - 0.5) * 4f);
                break;

            case Mood.Still:
                // Hands off; once in a while a look about or a use.
                if (r.Next(120) == 0) input.AddMouseDelta((float)(r.NextDouble() * 2 - 1) * 200f, 0f);
                if (r.Next(200) == 0) input.Press(Key.E);
                break;
        }
    }

    private static void Menu(ScriptedInput input, Random r, int width, int height)
    {
        if (r.Next(12) == 0) input.Press(MenuKeys[r.Next(MenuKeys.Length)]);
        if (r.Next(25) == 0) Poke(input, r, width, height);
        if (r.Next(40) == 0) input.PressButton(r.Next(3) switch { 0 => GamepadButton.South, 1 => GamepadButton.DpadDown, _ => GamepadButton.DpadUp });
        if (r.Next(90) == 0) input.Scroll((float)(r.NextDouble() * 2 - 1) * 3f);
    }

    // A click (now and then a right one, or a press held and let go elsewhere) anywhere on the screen.
    private static void Poke(ScriptedInput input, Random r, int width, int height)
    {
        float x = (float)r.NextDouble() * width, y = (float)r.NextDouble() * height;
        switch (r.Next(8))
        {
            case 0: input.MouseDown(x, y); break;
            case 1: input.MouseUp(x, y); break;
            case 2: input.Click(x, y, MouseButton.Right); break;
            case 3: input.MoveMouse(x, y); break;
            default: input.Click(x, y); break;
        }
    }

    private static void PadAtRandom(ScriptedInput input, Random r)
    {
        var button = Buttons[r.Next(Buttons.Length)];
        // Start and east pause, as Escape does: that is for the pausing above.
        if (button is GamepadButton.Start or GamepadButton.East)
            return;
        switch (r.Next(3))
        {
            case 0: input.HoldButton(button); break;
            case 1: input.ReleaseButton(button); break;
            default: input.PressButton(button); break;
        }
    }
}
