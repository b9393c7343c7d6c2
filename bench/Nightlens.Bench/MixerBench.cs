using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;
using Nightlens.Engine.Physics;

namespace Nightlens.Bench;

/// <summary>
/// The mixer's work for 10 ms of sound (480 frames at 48 kHz) with 64 positional voices round the listener,
/// half of them behind a wall (so their muffling filters work), headphones on (the far ear's delay and
/// shadow), and the listener where two reverb zones overlap (both reverberations run). Beside it the bare
/// baseline: a loop that only adds the same 64 clips' samples into a stereo buffer. The game's budget is
/// 1 ms of work per 10 ms of sound; <see cref="Plan"/> is the frame thread's share (placing, walls, zones)
/// per frame.
/// </summary>
[MemoryDiagnoser]
public class MixerBench
{
    private const int Voices = 64;
    private const int Frames = 480;

    private World _world = null!;
    private Mixer _mixer = null!;
    private readonly float[] _out = new float[Frames * 2];
    private float[][] _clips = null!;
    private readonly int[] _at = new int[Voices];

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _world.Audio.MakeClipsAtOnce = true;
        _world.Audio.Headphones = true;
        // An output that mixes nothing by itself: the benchmark calls the mixer.
        _world.Audio.Output = new PlanOnly();
        _mixer = _world.Audio.Mixer!;
        _world.CreateObject("Ears").AddComponent<AudioListener>();
        var wall = _world.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0f, 0f, 4f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(40f, 6f, 0.3f);
        for (int z = 0; z < 2; z++)
        {
            var zone = _world.CreateObject("Zone " + z).AddComponent<AudioReverbZone>();
            zone.Size = new Vector3(30f + 10f * z, 8f, 30f);
            zone.Blend = 20f;
            zone.Decay = 1.5f + z;
        }
        var random = new Random(7);
        _clips = new float[Voices][];
        for (int v = 0; v < Voices; v++)
        {
            // Clips at the recipes' own rate, so every voice also changes rate.
            var samples = new float[22050 * 2];
            for (int i = 0; i < samples.Length; i++)
                samples[i] = 0.2f * (float)(random.NextDouble() * 2 - 1);
            _clips[v] = samples;
            float a = v * MathF.Tau / Voices;
            var o = _world.CreateObject("Voice " + v);
            // Even voices in front of the wall, odd ones behind it.
            float r = v % 2 == 0 ? 3f : 7f;
            o.Transform.Position = new Vector3(MathF.Sin(a) * r, 0f, MathF.Abs(MathF.Cos(a)) * r + (v % 2 == 0 ? -1f : 0f));
            var s = new AudioSource { Clip = AudioClip.FromSamples("noise " + v, samples, 22050), Loop = true, SpatialBlend = 1f, MinDistance = 1f, MaxDistance = 60f };
            o.AddComponent(s);
        }
        for (int i = 0; i < 10; i++)
            _world.RunFrame(1f / 60f);
        _mixer.Render(_out);
        if (_world.Audio.LastVoices.Voiced != Voices)
            throw new InvalidOperationException($"{_world.Audio.LastVoices.Voiced} voices, not {Voices}");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Baseline = true)]
    public float BareSum10ms()
    {
        Array.Clear(_out);
        for (int v = 0; v < Voices; v++)
        {
            var clip = _clips[v];
            int at = _at[v];
            for (int i = 0; i < Frames; i++)
            {
                float x = clip[at];
                _out[i * 2] += x;
                _out[i * 2 + 1] += x;
                if (++at == clip.Length)
                    at = 0;
            }
            _at[v] = at;
        }
        return _out[0];
    }

    [Benchmark]
    public float Mix10ms()
    {
        _mixer.Render(_out);
        return _out[0];
    }

    /// <summary>One frame of the game thread's planning (with the rest of an otherwise empty frame).</summary>
    [Benchmark]
    public void Plan() => _world.RunFrame(1f / 60f);

    private sealed class PlanOnly : IAudioOutput
    {
        public void AfterFrame(Mixer mixer, float realSeconds) { }
    }
}
