namespace Nightlens.Engine.Audio;

/// <summary>
/// Mixes the voices the game's thread planned into 48 kHz interleaved stereo, on whatever thread asks: the
/// sound device's (the desktop) or the game's own after each frame (headless runs and tests). It keeps each
/// voice playing from frame to frame by itself, so a slow frame only delays changes, never the sound. Voices
/// go into three sums (the rest, the music, and what pushes the music down), the positional ones also into
/// the send of the two reverberations; a limiter keeps the total within full scale. Nothing is allocated
/// once it is made.
/// </summary>
public sealed class Mixer
{
    public const int Rate = AudioMath.Rate;
    /// <summary>Voices heard at once; more sounds than this are kept going silently, the quietest first.</summary>
    public const int MaxVoices = 64;
    /// <summary>Frames mixed with one set of glides (5 ms).</summary>
    public const int Chunk = 240;
    private const int Tails = 32;
    // Settings close about 35 % of the way to their targets per chunk: a 12 ms glide.
    private static readonly float Glide = 1f - MathF.Exp(-Chunk / (0.012f * Rate));
    private static readonly VoiceCommand Nothing = default;

    private readonly FrameExchange _exchange = new();
    private readonly MixVoice[] _voices = new MixVoice[MaxVoices];
    private readonly MixVoice[] _tails = new MixVoice[Tails];
    private readonly Reverb[] _reverbs = [new(), new()];
    private readonly float[] _mainL = new float[Chunk], _mainR = new float[Chunk];
    private readonly float[] _musicL = new float[Chunk], _musicR = new float[Chunk];
    private readonly float[] _duckL = new float[Chunk], _duckR = new float[Chunk];
    private readonly float[] _send = new float[Chunk];
    private float _duckLevel;
    private float _duck = 1f;
    private float _limit = 1f;
    private long _mixed;

    public Mixer()
    {
        for (int i = 0; i < MaxVoices; i++)
            _voices[i] = new MixVoice();
        for (int i = 0; i < Tails; i++)
            _tails[i] = new MixVoice();
    }

    internal FrameExchange Exchange => _exchange;

    /// <summary>Output frames mixed so far.</summary>
    public long FramesMixed => Interlocked.Read(ref _mixed);

    /// <summary>Voices making sound in the last chunk, tails included.</summary>
    public int LastAudible { get; private set; }

    /// <summary>How far the music is pushed down now: 1 not at all.</summary>
    public float Ducking => _duck;

    /// <summary>Fills <paramref name="output"/> (interleaved left, right) with the next stretch of the mix.</summary>
    public void Render(Span<float> output)
    {
        var frame = _exchange.Take();
        int frames = output.Length / 2;
        int done = 0;
        while (done < frames)
        {
            int n = Math.Min(Chunk, frames - done);
            MixChunk(frame, n);
            var o = output.Slice(done * 2, n * 2);
            for (int i = 0; i < n; i++)
            {
                float l = _mainL[i] + _musicL[i] * _duck + _duckL[i];
                float r = _mainR[i] + _musicR[i] * _duck + _duckR[i];
                Limit(ref l, ref r);
                o[i * 2] = l;
                o[i * 2 + 1] = r;
            }
            done += n;
        }
        if (output.Length > frames * 2)
            output[^1] = 0f;
        Interlocked.Add(ref _mixed, frames);
    }

    private void MixChunk(MixFrame frame, int n)
    {
        Clear(n);
        var commands = frame.Voices;
        int audible = 0;
        for (int v = 0; v < MaxVoices; v++)
        {
            ref readonly var c = ref commands[v];
            var voice = _voices[v];
            if (voice.Clip != null && (c.Clip == null || c.Generation != voice.Generation))
                Retire(voice);
            if (c.Clip == null)
                continue;
            if (voice.Clip == null)
            {
                if (voice.Generation == c.Generation)
                    continue; // finished before, still the same sound
                voice.Begin(c);
            }
            if (voice.Finished)
                continue;
            audible++;
            voice.Mix(c, Glide, Left(voice.Bus), Right(voice.Bus), _send, n);
        }
        for (int t = 0; t < Tails; t++)
        {
            var tail = _tails[t];
            if (tail.Clip == null)
                continue;
            audible++;
            tail.Mix(Nothing, Glide, Left(tail.Bus), Right(tail.Bus), _send, n);
        }
        LastAudible = audible;
        for (int z = 0; z < MixFrame.Zones; z++)
            _reverbs[z].Process(frame.Reverbs[z], Glide, _send, _mainL, _mainR, n);
        Duck(n);
    }

    /// <summary>The sound a slot held fades out as a tail (cut at once only when every tail is taken).</summary>
    private void Retire(MixVoice voice)
    {
        int generation = voice.Generation;
        if (voice.Audible)
        {
            foreach (var tail in _tails)
            {
                if (tail.Clip == null)
                {
                    tail.TakeOver(voice);
                    break;
                }
            }
        }
        voice.Free();
        // A finished sound keeps its generation, so the same command does not start it again.
        voice.Generation = generation;
    }

    private Span<float> Left(MixBus bus) => bus switch { MixBus.Music => _musicL, MixBus.Ducking => _duckL, _ => _mainL };
    private Span<float> Right(MixBus bus) => bus switch { MixBus.Music => _musicR, MixBus.Ducking => _duckR, _ => _mainR };

    private void Clear(int n)
    {
        _mainL.AsSpan(0, n).Clear();
        _mainR.AsSpan(0, n).Clear();
        _musicL.AsSpan(0, n).Clear();
        _musicR.AsSpan(0, n).Clear();
        _duckL.AsSpan(0, n).Clear();
        _duckR.AsSpan(0, n).Clear();
        _send.AsSpan(0, n).Clear();
    }

    /// <summary>
    /// The music goes down by up to 8 dB while what ducks it is heard: it falls within about 60 ms and comes
    /// back about half a second after, so it breathes around a line instead of pumping on every syllable.
    /// </summary>
    private void Duck(int n)
    {
        float sum = 0f;
        for (int i = 0; i < n; i++)
            sum += MathF.Abs(_duckL[i]) + MathF.Abs(_duckR[i]);
        float level = sum / (2 * n);
        float seconds = n / (float)Rate;
        float k = level > _duckLevel ? 1f - MathF.Exp(-seconds / 0.06f) : 1f - MathF.Exp(-seconds / 0.25f);
        _duckLevel += (level - _duckLevel) * k;
        float target = 1f - 0.6f * Math.Clamp((_duckLevel - 0.005f) / 0.035f, 0f, 1f);
        _duck += (target - _duck) * Glide;
    }

    /// <summary>A peak limiter: instant attack, a quarter-second release, ceiling just under full scale.</summary>
    private void Limit(ref float l, ref float r)
    {
        const float Ceiling = 0.97f;
        float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r)) * _limit;
        if (peak > Ceiling)
            _limit *= Ceiling / peak;
        else
            _limit += (1f - _limit) * 0.00008f;
        l = Math.Clamp(l * _limit, -1f, 1f);
        r = Math.Clamp(r * _limit, -1f, 1f);
        if (!float.IsFinite(l)) l = 0f;
        if (!float.IsFinite(r)) r = 0f;
    }
}
