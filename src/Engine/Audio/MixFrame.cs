namespace Nightlens.Engine.Audio;

/// <summary>Which sum a voice is mixed into: the music is pushed down while a ducking voice sounds.</summary>
internal enum MixBus : byte { Main, Music, Ducking }

/// <summary>What the mixer is told about one of its voice slots; the frame thread writes it, the mixing thread reads it.</summary>
internal struct VoiceCommand
{
    /// <summary>Null: the slot is silent (a sound in it fades out).</summary>
    public ClipSamples? Clip;
    /// <summary>A new value starts the clip afresh at <see cref="Start"/>; the sound the slot held fades out.</summary>
    public int Generation;
    /// <summary>Where a new start begins, in frames of the clip.</summary>
    public double Start;
    /// <summary>Frames of the clip per output frame: its rate against the mixer's, times the pitch.</summary>
    public float Step;
    public bool Loop;
    /// <summary>Held where it is, silent, until unpaused.</summary>
    public bool Paused;
    public float GainLeft;
    public float GainRight;
    /// <summary>Output samples the sound reaches each ear late (the far ear, with headphones).</summary>
    public float DelayLeft;
    public float DelayRight;
    /// <summary>One-pole coefficients of each ear's head shadow (1 passes everything).</summary>
    public float ShadowLeft;
    public float ShadowRight;
    /// <summary>One-pole coefficient of the two-pole low-pass for walls, air and the back of the head.</summary>
    public float Muffle;
    /// <summary>Level sent to the reverb zones.</summary>
    public float Send;
    public MixBus Bus;
}

/// <summary>One of the two reverberations: the zone the listener is in and how much of it is heard.</summary>
internal struct ZoneCommand
{
    /// <summary>Seconds to fall by 60 dB.</summary>
    public float Decay;
    public float Damping;
    /// <summary>How much of the send reaches it: the listener's depth inside the zone.</summary>
    public float Input;
    public float Wet;
}

/// <summary>Everything one frame tells the mixer.</summary>
internal sealed class MixFrame
{
    public const int Zones = 2;

    public readonly VoiceCommand[] Voices = new VoiceCommand[Mixer.MaxVoices];
    public readonly ZoneCommand[] Reverbs = new ZoneCommand[Zones];
    /// <summary>The game's time in frames when the frame was made (for measuring the delay to the device).</summary>
    public long Stamp;
}

/// <summary>
/// Hands frames from the game's thread to the mixing thread without locks or copies: three frames rotate
/// (one being written, one ready, one being mixed from). The mixer always takes the newest ready frame;
/// one it never saw is simply passed over, since each frame says everything.
/// </summary>
internal sealed class FrameExchange
{
    private const int Fresh = 4;
    private readonly MixFrame[] _frames = [new(), new(), new()];
    private int _back;
    private int _front = 1;
    private int _middle = 2;

    /// <summary>The frame the game's thread writes into.</summary>
    public MixFrame Back => _frames[_back];

    /// <summary>Game's thread: the written frame becomes the one ready for the mixer.</summary>
    public void Publish()
    {
        int old = Interlocked.Exchange(ref _middle, _back | Fresh);
        _back = old & 3;
    }

    /// <summary>Mixing thread: the newest frame (the one it already had when nothing new is ready).</summary>
    public MixFrame Take()
    {
        if ((Volatile.Read(ref _middle) & Fresh) != 0)
        {
            int old = Interlocked.Exchange(ref _middle, _front);
            _front = old & 3;
        }
        return _frames[_front];
    }
}
