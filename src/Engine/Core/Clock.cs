namespace Nightlens.Engine.Core;

/// <summary>
/// Game time (scaled, stops at time scale 0) and real time. The frame time is clamped so that a
/// long stall does not turn into one giant step.
/// </summary>
public sealed class Clock
{
    /// <summary>The fixed step unless the physics settings give another (<see cref="FixedDeltaTime"/>).</summary>
    public const float FixedStep = 0.02f;
    /// <summary>The cap on fixed steps a frame unless the physics settings give another (<see cref="MaxStepsPerFrame"/>).</summary>
    public const int MaxFixedStepsPerFrame = 5;
    public const float MaxFrameTime = 1f / 3f;

    private float _timeScale = 1f;
    private double _fixedAccumulator;
    private float _frameDelta;

    /// <summary>Seconds of game time per fixed step (the physics settings may change it).</summary>
    public float FixedDeltaTime { get; private set; } = FixedStep;

    /// <summary>Fixed steps one frame may run at most, so a slow frame cannot snowball.</summary>
    public int MaxStepsPerFrame { get; private set; } = MaxFixedStepsPerFrame;

    /// <summary>How far game time has gone past the last fixed step, as a share of a step (0..1).</summary>
    public float FixedStepAlpha => (float)Math.Clamp(_fixedAccumulator / FixedDeltaTime, 0.0, 1.0);

    /// <summary>Seconds of game time since the world started.</summary>
    public double Time { get; private set; }

    /// <summary>Seconds of real time since the world started (clamped frame times, unscaled).</summary>
    public double RealTime { get; private set; }

    /// <summary>Scaled frame time; inside a fixed step, the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;

    /// <summary>Unscaled, clamped frame time.</summary>
    public float UnscaledDeltaTime { get; private set; }

    public long FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>Multiplies game time; 0 pauses it. Negative or NaN values read as 0.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsNaN(value) || value < 0f ? 0f : value;
    }

    /// <summary>Sets the fixed step (1 ms to 0.1 s) and the cap on steps per frame (1 to 20); values outside are clamped.</summary>
    public void SetFixedStep(float seconds, int maxStepsPerFrame)
    {
        FixedDeltaTime = float.IsFinite(seconds) ? Math.Clamp(seconds, 0.001f, 0.1f) : FixedStep;
        MaxStepsPerFrame = Math.Clamp(maxStepsPerFrame, 1, 20);
    }

    /// <summary>Starts a frame of <paramref name="rawSeconds"/> and returns how many fixed steps it holds.</summary>
    internal int BeginFrame(float rawSeconds)
    {
        if (float.IsNaN(rawSeconds) || rawSeconds < 0f)
            rawSeconds = 0f;
        float real = Math.Min(rawSeconds, MaxFrameTime);
        FrameCount++;
        UnscaledDeltaTime = real;
        _frameDelta = real * _timeScale;
        Time += _frameDelta;
        RealTime += real;

        if (_timeScale <= 0f)
            return 0;
        _fixedAccumulator += _frameDelta;
        int steps = 0;
        while (_fixedAccumulator + 1e-9 >= FixedDeltaTime && steps < MaxStepsPerFrame)
        {
            _fixedAccumulator -= FixedDeltaTime;
            steps++;
        }
        if (steps == MaxStepsPerFrame && _fixedAccumulator >= FixedDeltaTime)
            _fixedAccumulator = 0;
        return steps;
    }
}
