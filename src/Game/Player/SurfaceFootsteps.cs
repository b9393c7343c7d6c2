using System.Numerics;
using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;
using Nightlens.Engine.Physics;

namespace Nightlens.Game.Player;

/// <summary>
/// Steps that sound like the floor: every stride its object walks (a little longer when it goes faster) one
/// step plays on <see cref="source"/>, chosen from the clips named <see cref="sound"/> + surface + 1, 2, 3 ...
/// ("stepMetal2") for what is underfoot, a different one from the last, at a slightly different pitch and
/// level each time, so no two steps are alike. With <see cref="gate"/> set (the first-person player's footstep
/// source, which the controller starts and stops), steps play only while the gate plays, and the gate's own
/// looping clip is kept silent.
/// </summary>
public sealed class SurfaceFootsteps : Behaviour
{
    public const int MostVariants = 8;

    public AudioSource? source;
    public AudioSource? gate;
    /// <summary>Prefix of the step clips' names.</summary>
    public string sound = "step";
    /// <summary>Where nothing underfoot says what it is.</summary>
    public Surface defaultSurface = Surface.Concrete;
    /// <summary>Metres between steps at a walk.</summary>
    public float stride = 0.75f;
    /// <summary>Speed (units a second) at which steps are loudest and longest.</summary>
    public float runSpeed = 4.5f;
    public float volume = 1f;
    public float pitch = 1f;
    /// <summary>Share by which each step's pitch and level may differ from the last.</summary>
    public float pitchJitter = 0.06f;
    public float volumeJitter = 0.15f;
    /// <summary>How far above its feet the object stands (a character whose origin is the middle of its body).</summary>
    public float feetBelow;

    private readonly Dictionary<Surface, AudioClip[]> _clips = [];
    private Vector3 _last;
    private bool _placed;
    private float _walked;
    private int _previous = -1;
    private bool _wasGated;

    /// <summary>The surface of the last step, for tests and the curious.</summary>
    public Surface LastSurface { get; private set; }

    /// <summary>Steps played so far.</summary>
    public int Steps { get; private set; }

    // Every floor's steps are looked up at once, so a walk onto a new floor costs nothing in the middle of play.
    protected override void OnStart()
    {
        foreach (var surface in Enum.GetValues<Surface>())
        {
            if (surface != Surface.Unset)
                Clips(surface);
        }
    }

    protected override void OnDisable()
    {
        if (gate != null && IsAlive(gate))
            gate.Mute = false;
        _placed = false;
    }

    protected override void OnLateUpdate()
    {
        float dt = World.Clock.DeltaTime;
        var here = Transform.Position;
        if (!_placed || dt <= 0f || !AudioMath.Finite(here))
        {
            _last = here;
            _placed = AudioMath.Finite(here);
            return;
        }
        var moved = here - _last;
        _last = here;
        moved.Y = 0f;
        float distance = moved.Length();
        bool gated = gate != null && IsAlive(gate);
        if (gated)
        {
            gate!.Mute = true;
            if (!gate.IsPlaying)
            {
                // The first step of a walk comes soon after it starts.
                _walked = stride * 0.7f;
                _wasGated = false;
                return;
            }
            if (!_wasGated)
                _walked = stride * 0.7f;
            _wasGated = true;
        }
        if (!(distance > 0f) || distance > 5f)
            return;
        float speed = distance / dt;
        float pace = Math.Clamp(speed / Math.Max(0.1f, runSpeed), 0f, 1f);
        _walked += distance;
        float length = Math.Max(0.2f, stride) * (1f + 0.35f * pace);
        if (_walked < length)
            return;
        _walked -= length;
        if (_walked > length) _walked = 0f;
        Step(0.75f + 0.25f * pace);
    }

    private void Step(float loudness)
    {
        var target = source != null && IsAlive(source) ? source : GetComponent<AudioSource>();
        if (target == null)
            return;
        var surface = Surfaces.Under(World, Transform.Position - new Vector3(0f, feetBelow, 0f));
        if (surface == Surface.Unset)
            surface = defaultSurface;
        var clips = Clips(surface);
        if (clips.Length == 0 && surface != defaultSurface)
            clips = Clips(surface = defaultSurface);
        if (clips.Length == 0)
            return;
        var random = World.Random;
        int pick = random.Range(0, clips.Length);
        // Never the one just played: one of the others instead.
        if (clips.Length > 1 && pick == _previous && surface == LastSurface)
            pick = (pick + 1 + random.Range(0, clips.Length - 1)) % clips.Length;
        _previous = pick;
        var clip = clips[pick];
        float level = volume * loudness * (1f - volumeJitter * random.Value);
        float p = pitch * (1f + pitchJitter * (2f * random.Value - 1f));
        target.PlayOneShot(clip, level, p);
        LastSurface = surface;
        Steps++;
    }

    private AudioClip[] Clips(Surface surface)
    {
        if (_clips.TryGetValue(surface, out var known))
            return known;
        var found = new List<AudioClip>();
        for (int i = 1; i <= MostVariants; i++)
        {
            if (World.Assets.Get(typeof(AudioClip), sound + surface + i.ToString(System.Globalization.CultureInfo.InvariantCulture), reportMissing: false) is not AudioClip clip)
                break;
            found.Add(clip);
        }
        if (found.Count == 0)
            Log.Error($"\"{Name}\" (SurfaceFootsteps) has no step sounds for {surface}: there is no sound named \"{sound}{surface}1\".");
        return _clips[surface] = [.. found];
    }
}
