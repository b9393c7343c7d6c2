namespace Nightlens.Engine.Input;

/// <summary>
/// Held, pressed and released for a set of buttons (keys, pad buttons, mouse buttons), frame by frame. The one
/// place where held states become this frame's edges: a button newly held is pressed, one newly let go is
/// released, and a press the device queued between two reads counts as pressed, and as released as well when
/// the button is already up again (a tap within one frame).
/// </summary>
internal sealed class ButtonEdges
{
    private readonly bool[] _was;

    public ButtonEdges(int count)
    {
        _was = new bool[count];
        Held = new bool[count];
        Pressed = new bool[count];
        Released = new bool[count];
    }

    public bool[] Held { get; }
    public bool[] Pressed { get; }
    public bool[] Released { get; }

    /// <summary>Starts the frame from the held states read now.</summary>
    public void Update(ReadOnlySpan<bool> now)
    {
        Array.Copy(Held, _was, Held.Length);
        Array.Clear(Pressed);
        Array.Clear(Released);
        int n = Math.Min(now.Length, Held.Length);
        for (int i = 0; i < n; i++)
        {
            bool held = now[i];
            Held[i] = held;
            Pressed[i] = held && !_was[i];
            Released[i] = !held && _was[i];
        }
    }

    /// <summary>A press that happened since the last read, whether or not the button is still down.</summary>
    public void Tap(int i)
    {
        if ((uint)i >= (uint)Held.Length)
            return;
        Pressed[i] = true;
        if (!Held[i])
            Released[i] = true;
    }

    /// <summary>A release the device reported as such.</summary>
    public void Let(int i)
    {
        if ((uint)i < (uint)Held.Length)
            Released[i] = true;
    }

    public bool AnyPressed(int from = 0)
    {
        for (int i = from; i < Pressed.Length; i++)
        {
            if (Pressed[i]) return true;
        }
        return false;
    }

    public bool AnyHeld(int from = 0)
    {
        for (int i = from; i < Held.Length; i++)
        {
            if (Held[i]) return true;
        }
        return false;
    }
}
