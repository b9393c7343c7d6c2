namespace Nightlens.Engine.Core;

internal enum WaitKind : byte { Frame, Seconds, RealSeconds, EndOfFrame, Until }

/// <summary>What a timed sequence waits for before its next step. A value: yielding one allocates nothing.</summary>
public readonly struct Wait
{
    internal readonly WaitKind Kind;
    internal readonly double Amount;
    internal readonly Func<bool>? Condition;

    private Wait(WaitKind kind, double amount, Func<bool>? condition)
    {
        Kind = kind;
        Amount = amount;
        Condition = condition;
    }

    /// <summary>Resume in the next frame.</summary>
    public static Wait NextFrame => new(WaitKind.Frame, 0, null);

    /// <summary>Resume after this many seconds of game time (stands still at time scale 0).</summary>
    public static Wait Seconds(double seconds) => new(WaitKind.Seconds, seconds, null);

    /// <summary>Resume after this many seconds of real time (runs on at time scale 0).</summary>
    public static Wait RealSeconds(double seconds) => new(WaitKind.RealSeconds, seconds, null);

    /// <summary>Resume at the end of this frame, after drawing and the interface pass.</summary>
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0, null);

    /// <summary>Resume in the first frame in which the condition holds (checked once a frame, from the next frame on).</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0, condition ?? throw new ArgumentNullException(nameof(condition)));

    public override string ToString() => Kind switch
    {
        WaitKind.Seconds => $"Seconds({Amount})",
        WaitKind.RealSeconds => $"RealSeconds({Amount})",
        _ => Kind.ToString(),
    };
}

/// <summary>Refers to one running sequence; stale handles are harmless.</summary>
public readonly record struct SequenceHandle(int Slot, int Version)
{
    public static readonly SequenceHandle None = new(-1, 0);
    public bool IsNone => Slot < 0;
}
