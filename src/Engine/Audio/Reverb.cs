namespace Nightlens.Engine.Audio;

/// <summary>
/// A room's ring: eight delay lines of unrelated lengths (21 to 60 ms) feeding each other through a Hadamard
/// mix, each losing a little level and treble on every pass, so the tail is dense, decays over the zone's
/// time and darkens as it goes. Two short all-passes smear the input first, so a click does not come back as
/// a row of echoes. Its settings glide like a voice's, so walking between zones never clicks.
/// </summary>
internal sealed class Reverb
{
    private static readonly int[] Lengths = [1031, 1327, 1523, 1801, 2053, 2311, 2579, 2903];
    private static readonly int[] Diffusers = [142, 379];
    private const float DiffuserGain = 0.6f;

    private readonly float[][] _lines = new float[Lengths.Length][];
    private readonly int[] _at = new int[Lengths.Length];
    private readonly float[] _damp = new float[Lengths.Length];
    private readonly float[] _gain = new float[Lengths.Length];
    private readonly float[][] _diffusers = new float[Diffusers.Length][];
    private readonly int[] _dat = new int[Diffusers.Length];
    private float _decay = 1f, _damping = 0.5f, _input, _wet;

    public Reverb()
    {
        for (int i = 0; i < Lengths.Length; i++)
            _lines[i] = new float[Lengths[i]];
        for (int i = 0; i < Diffusers.Length; i++)
            _diffusers[i] = new float[Diffusers[i]];
    }

    /// <summary>Nothing is going in and the tail has died away: the chunk can be skipped.</summary>
    public bool Silent { get; private set; } = true;

    /// <summary>Adds the reverberation of <paramref name="send"/> to the two channels.</summary>
    public void Process(in ZoneCommand z, float glide, ReadOnlySpan<float> send, Span<float> left, Span<float> right, int n)
    {
        float inputTo = _input + (z.Input - _input) * glide;
        float wetTo = _wet + (z.Wet - _wet) * glide;
        if (Silent && inputTo < 1e-5f && _input < 1e-5f)
        {
            _input = inputTo;
            _wet = wetTo;
            return;
        }
        _decay += (Math.Clamp(z.Decay, 0.1f, 10f) - _decay) * glide;
        _damping += (Math.Clamp(z.Damping, 0f, 1f) - _damping) * glide;
        for (int l = 0; l < Lengths.Length; l++)
            _gain[l] = MathF.Pow(10f, -3f * Lengths[l] / (_decay * AudioMath.Rate));
        // Damping 0 leaves the treble (hard walls); 1 takes it down to about 1.2 kHz on each pass.
        float a = AudioMath.OnePole(AudioMath.Open * MathF.Pow(1200f / AudioMath.Open, _damping));
        float inv = 1f / n;
        float input = _input, dInput = (inputTo - input) * inv;
        float wet = _wet, dWet = (wetTo - wet) * inv;
        float energy = 0f;
        const float Norm = 0.35355339f; // 1 / sqrt(8): the mix keeps the level
        for (int i = 0; i < n; i++)
        {
            float x = send[i] * input;
            x = Diffuse(0, x);
            x = Diffuse(1, x);
            float o0 = Tap(0, a), o1 = Tap(1, a), o2 = Tap(2, a), o3 = Tap(3, a);
            float o4 = Tap(4, a), o5 = Tap(5, a), o6 = Tap(6, a), o7 = Tap(7, a);
            // Fast Hadamard transform of the eight outputs.
            float a0 = o0 + o1, a1 = o0 - o1, a2 = o2 + o3, a3 = o2 - o3;
            float a4 = o4 + o5, a5 = o4 - o5, a6 = o6 + o7, a7 = o6 - o7;
            float b0 = a0 + a2, b1 = a1 + a3, b2 = a0 - a2, b3 = a1 - a3;
            float b4 = a4 + a6, b5 = a5 + a7, b6 = a4 - a6, b7 = a5 - a7;
            Feed(0, (b0 + b4) * Norm + x);
            Feed(1, (b1 + b5) * Norm - x);
            Feed(2, (b2 + b6) * Norm + x);
            Feed(3, (b3 + b7) * Norm - x);
            Feed(4, (b0 - b4) * Norm + x);
            Feed(5, (b1 - b5) * Norm - x);
            Feed(6, (b2 - b6) * Norm + x);
            Feed(7, (b3 - b7) * Norm - x);
            float outL = (o0 - o2 + o4 - o6) * 0.5f;
            float outR = (o1 - o3 + o5 - o7) * 0.5f;
            left[i] += outL * wet;
            right[i] += outR * wet;
            energy += outL * outL + outR * outR + x * x;
            input += dInput;
            wet += dWet;
        }
        _input = inputTo;
        _wet = wetTo;
        Silent = energy < 1e-12f * n;
        if (Silent)
            Clear();
    }

    private float Tap(int l, float a)
    {
        float o = _lines[l][_at[l]] * _gain[l];
        _damp[l] += a * (o - _damp[l]);
        return _damp[l];
    }

    private void Feed(int l, float v)
    {
        var line = _lines[l];
        int at = _at[l];
        line[at] = v;
        _at[l] = at + 1 == line.Length ? 0 : at + 1;
    }

    private float Diffuse(int d, float x)
    {
        var buf = _diffusers[d];
        int at = _dat[d];
        float delayed = buf[at];
        float v = x + delayed * DiffuserGain;
        buf[at] = v;
        _dat[d] = at + 1 == buf.Length ? 0 : at + 1;
        return delayed - v * DiffuserGain;
    }

    /// <summary>Drops what still rings (denormal-small numbers cost time on some processors).</summary>
    private void Clear()
    {
        foreach (var line in _lines)
            Array.Clear(line);
        foreach (var d in _diffusers)
            Array.Clear(d);
        Array.Clear(_damp);
    }
}
