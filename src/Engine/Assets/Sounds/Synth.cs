namespace Nightlens.Engine.Assets.Sounds;

internal enum Wave { Sine, Square, Saw, Triangle, Noise }

internal enum NoiseColor { White, Pink, Brown }

internal enum FilterKind { LowPass, HighPass }

/// <summary>A small, fast, seeded generator (xorshift32) so a recipe's noise is the same on every run.</summary>
internal struct SynthRandom
{
    private uint _state;

    public SynthRandom(int seed) => _state = (uint)seed * 2654435761u ^ 0x9E3779B9u | 1u;

    /// <summary>Uniform in -1..1.</summary>
    public float Next()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) / 8388607.5f - 1f;
    }
}

/// <summary>
/// A running oscillator. Square and saw are band-limited with polynomial steps, so high notes do not
/// alias into a hiss.
/// </summary>
internal struct Oscillator
{
    private double _phase;
    private SynthRandom _random;

    public Oscillator(Wave wave, int seed, double phase = 0)
    {
        Wave = wave;
        _phase = phase - Math.Floor(phase);
        _random = new SynthRandom(seed);
    }

    public Wave Wave { get; }

    public float Next(double frequency, int rate)
    {
        double dt = Math.Clamp(frequency / rate, 0, 0.5);
        double t = _phase;
        _phase += dt;
        if (_phase >= 1)
            _phase -= 1;
        switch (Wave)
        {
            case Wave.Sine:
                return (float)Math.Sin(t * 2 * Math.PI);
            case Wave.Triangle:
                return (float)(t < 0.5 ? 4 * t - 1 : 3 - 4 * t);
            case Wave.Saw:
                return (float)(2 * t - 1 - Blep(t, dt));
            case Wave.Square:
                double sq = t < 0.5 ? 1 : -1;
                double t2 = t + 0.5;
                if (t2 >= 1) t2 -= 1;
                return (float)(sq + Blep(t, dt) - Blep(t2, dt));
            default:
                return _random.Next();
        }
    }

    private static double Blep(double t, double dt)
    {
        if (dt <= 0)
            return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}

/// <summary>Attack, decay, sustain level and release, in seconds; the note is held for its gate time.</summary>
internal sealed record Envelope(float Attack, float Decay, float Sustain, float Release)
{
    public static Envelope Pluck { get; } = new(0.005f, 0.1f, 0.7f, 0.1f);

    /// <summary>Level at <paramref name="t"/> seconds after the start of a note held for <paramref name="gate"/>.</summary>
    public float Level(double t, double gate)
    {
        if (t < 0)
            return 0f;
        if (t < gate)
            return Held(t);
        if (Release <= 0)
            return 0f;
        double r = (t - gate) / Release;
        return r >= 1 ? 0f : (float)(Held(gate) * (1 - r));
    }

    private float Held(double t)
    {
        if (t < Attack)
            return (float)(t / Attack);
        t -= Attack;
        if (t < Decay)
            return (float)(1 - (1 - Sustain) * (t / Decay));
        return Sustain;
    }
}

/// <summary>A slow sine for tremolo (depth 0..1 of the level) or vibrato (depth in semitones).</summary>
internal sealed record Lfo(float Rate, float Depth)
{
    public double Sine(double t) => Math.Sin(2 * Math.PI * Rate * t);

    /// <summary>Level multiplier in 1 - depth .. 1.</summary>
    public float Tremolo(double t) => (float)(1 - Depth * (0.5 + 0.5 * Sine(t)));

    /// <summary>Frequency multiplier.</summary>
    public double Vibrato(double t) => Math.Pow(2, Depth * Sine(t) / 12);
}

/// <summary>Settings of a two-pole low- or high-pass filter.</summary>
internal sealed record FilterSettings(FilterKind Kind, float Cutoff, float Q);

/// <summary>A two-pole filter (the usual biquad); the cutoff is kept below the Nyquist limit so it stays stable.</summary>
internal struct Biquad
{
    private double _b0, _b1, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

    public Biquad(FilterSettings settings, int rate) => Set(settings.Kind, settings.Cutoff, settings.Q, rate);

    public void Set(FilterKind kind, double cutoff, double q, int rate)
    {
        cutoff = Math.Clamp(cutoff, 10, rate * 0.45);
        q = Math.Max(q, 0.1);
        double w = 2 * Math.PI * cutoff / rate;
        double cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
        double a0 = 1 + alpha;
        if (kind == FilterKind.LowPass)
        {
            _b0 = (1 - cos) / 2 / a0;
            _b1 = (1 - cos) / a0;
        }
        else
        {
            _b0 = (1 + cos) / 2 / a0;
            _b1 = -(1 + cos) / a0;
        }
        _b2 = _b0;
        _a1 = -2 * cos / a0;
        _a2 = (1 - alpha) / a0;
    }

    public float Next(float x)
    {
        double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1; _x1 = x;
        _y2 = _y1; _y1 = y;
        return (float)y;
    }
}

/// <summary>White, pink (equal energy per octave) or brown (deeper, like wind) noise from a seed.</summary>
internal struct NoiseSource
{
    private SynthRandom _random;
    private readonly NoiseColor _color;
    private float _b0, _b1, _b2, _brown;

    public NoiseSource(NoiseColor color, int seed)
    {
        _color = color;
        _random = new SynthRandom(seed);
    }

    public float Next()
    {
        float w = _random.Next();
        switch (_color)
        {
            case NoiseColor.Pink:
                // A three-pole approximation of a -3 dB per octave slope.
                _b0 = 0.99765f * _b0 + w * 0.0990460f;
                _b1 = 0.96300f * _b1 + w * 0.2965164f;
                _b2 = 0.57000f * _b2 + w * 1.0526913f;
                return (_b0 + _b1 + _b2 + w * 0.1848f) * 0.25f;
            case NoiseColor.Brown:
                _brown = (_brown + 0.02f * w) / 1.02f;
                return _brown * 3.5f;
            default:
                return w;
        }
    }
}
