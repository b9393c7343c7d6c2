using System.Numerics;
using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;

namespace Nightlens.Engine.Tests.Audio;

/// <summary>
/// A world that mixes headless into a capture, with the ears at the origin looking along +Z, and the sums
/// the mix tests measure: levels per channel, treble, and the level after a moment.
/// </summary>
internal sealed class MixStage : IDisposable
{
    public const float Frame = 1f / 60f;

    public MixStage(bool headphones = true)
    {
        World = new World();
        World.Audio.MakeClipsAtOnce = true;
        World.Audio.Headphones = headphones;
        World.Audio.Output = new OfflineAudio(Capture);
        Ears = World.CreateObject("Ears");
        Ears.AddComponent<AudioListener>();
    }

    public World World { get; }
    public GameObject Ears { get; }
    public AudioCapture Capture { get; } = new();

    public void Dispose() => World.Dispose();

    /// <summary>A looping source at a point (positional unless told otherwise), playing.</summary>
    public AudioSource Source(AudioClip clip, Vector3 at, float spatial = 1f, bool loop = true, AudioRolloff rolloff = AudioRolloff.Logarithmic)
    {
        var o = World.CreateObject("Speaker " + clip.Name);
        o.Transform.Position = at;
        var s = new AudioSource
        {
            Clip = clip, Loop = loop, SpatialBlend = spatial, Rolloff = rolloff, MinDistance = 1f, MaxDistance = 500f, PlayOnAwake = false,
        };
        o.AddComponent(s);
        s.Play();
        return s;
    }

    /// <summary>Runs frames for a while and returns what was mixed over them.</summary>
    public float[] Listen(float seconds)
    {
        Capture.Clear();
        int frames = (int)MathF.Ceiling(seconds / Frame);
        for (int i = 0; i < frames; i++)
            World.RunFrame(Frame);
        return Capture.Samples.ToArray();
    }

    public static AudioClip Sine(float hz, float seconds = 1f, float level = 0.5f, int rate = 48000)
    {
        var s = new float[(int)(seconds * rate)];
        for (int i = 0; i < s.Length; i++)
            s[i] = level * MathF.Sin(2 * MathF.PI * hz * i / rate);
        return AudioClip.FromSamples($"sine {hz}", s, rate);
    }

    public static AudioClip Noise(float seconds = 1f, float level = 0.3f, int rate = 48000, int seed = 3)
    {
        var random = new Random(seed);
        var s = new float[(int)(seconds * rate)];
        for (int i = 0; i < s.Length; i++)
            s[i] = level * (float)(random.NextDouble() * 2 - 1);
        return AudioClip.FromSamples("noise", s, rate);
    }

    /// <summary>A short burst of noise, then silence (for tails).</summary>
    public static AudioClip Click(float seconds = 0.02f, int rate = 48000)
    {
        var random = new Random(5);
        var s = new float[(int)(seconds * rate)];
        for (int i = 0; i < s.Length; i++)
            s[i] = 0.8f * (float)(random.NextDouble() * 2 - 1);
        return AudioClip.FromSamples("click", s, rate);
    }

    /// <summary>Root-mean-square of one channel (0 left, 1 right) over frames [from, to).</summary>
    public static double Rms(float[] stereo, int channel, int from = 0, int to = int.MaxValue)
    {
        to = Math.Min(to, stereo.Length / 2);
        double sum = 0;
        int n = 0;
        for (int i = Math.Max(0, from); i < to; i++, n++)
            sum += stereo[i * 2 + channel] * (double)stereo[i * 2 + channel];
        return n == 0 ? 0 : Math.Sqrt(sum / n);
    }

    /// <summary>Amplitude of the component at <paramref name="hz"/> in one channel over frames [from, to).</summary>
    public static double Tone(float[] stereo, int channel, double hz, int from, int to)
    {
        double i = 0, q = 0;
        for (int n = from; n < to; n++)
        {
            double a = 2 * Math.PI * hz * n / Mixer.Rate;
            i += stereo[n * 2 + channel] * Math.Cos(a);
            q += stereo[n * 2 + channel] * Math.Sin(a);
        }
        return 2 * Math.Sqrt(i * i + q * q) / (to - from);
    }

    public static double Db(double ratio) => 20 * Math.Log10(Math.Max(ratio, 1e-12));

    /// <summary>Share of a channel's energy above about 3 kHz (through a two-pole high-pass).</summary>
    public static double TrebleShare(float[] stereo, int channel)
    {
        double w = 2 * Math.PI * 3000 / 48000, cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * 0.707);
        double a0 = 1 + alpha, b0 = (1 + cos) / 2 / a0, b1 = -(1 + cos) / a0, b2 = b0, a1 = -2 * cos / a0, a2 = (1 - alpha) / a0;
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0, high = 0, all = 0;
        for (int i = 0; i < stereo.Length / 2; i++)
        {
            double x = stereo[i * 2 + channel];
            double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            high += y * y;
            all += x * x;
        }
        return all > 0 ? high / all : 0;
    }
}
