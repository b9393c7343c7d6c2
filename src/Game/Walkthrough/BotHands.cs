using System.Numerics;
using Nightlens.Engine.Input;

namespace Nightlens.Game.Walkthrough;

/// <summary>
/// What the bot's hands do in one frame, put into the scripted device the way a player's keyboard, mouse and pad
/// would: keys held this frame (the ones held last frame and not now are let go), taps, pointer deltas and clicks.
/// </summary>
internal sealed class BotHands
{
    private readonly ScriptedInput _device;
    private readonly HashSet<Key> _held = [];
    private readonly HashSet<Key> _want = [];
    private readonly HashSet<GamepadButton> _padHeld = [];
    private readonly HashSet<GamepadButton> _padWant = [];

    public BotHands(ScriptedInput device) => _device = device;

    /// <summary>Called when the bot moves the pointer to a place, so a window can move the real one there too.</summary>
    public Action<float, float>? PointerMoved { get; set; }

    public void Hold(Key key) => _want.Add(key);

    public void HoldButton(GamepadButton button) => _padWant.Add(button);

    public void Tap(Key key) => _device.Press(key);

    public void TapButton(GamepadButton button) => _device.PressButton(button);

    public void Look(float dx, float dy)
    {
        if (float.IsFinite(dx) && float.IsFinite(dy))
            _device.AddMouseDelta(dx, dy);
    }

    public void Click(Vector2 at)
    {
        PointerMoved?.Invoke(at.X, at.Y);
        _device.Click(at.X, at.Y);
    }

    /// <summary>Puts this frame's held keys into the device; what is not asked for again is let go.</summary>
    public void Apply()
    {
        foreach (var k in _held)
        {
            if (!_want.Contains(k))
                _device.Release(k);
        }
        foreach (var k in _want)
            _device.Hold(k);
        _held.Clear();
        _held.UnionWith(_want);
        _want.Clear();
        foreach (var b in _padHeld)
        {
            if (!_padWant.Contains(b))
                _device.ReleaseButton(b);
        }
        foreach (var b in _padWant)
            _device.HoldButton(b);
        _padHeld.Clear();
        _padHeld.UnionWith(_padWant);
        _padWant.Clear();
    }

    public void LetGoOfEverything()
    {
        _want.Clear();
        _padWant.Clear();
        Apply();
    }
}
