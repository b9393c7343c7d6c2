using System.Numerics;
using Nightlens.Engine.Core;

namespace Nightlens.Engine.Audio;

/// <summary>
/// The game-thread half of the mixer. Each frame it gathers every sound that should be heard (sources and
/// their one-shots), keeps the loudest <see cref="Mixer.MaxVoices"/> (the rest go on silently and come back
/// where they are if they grow louder), gives each a stable slot, places it around the listener (distance,
/// walls and doorways, pan, the head's delay and shadow), picks the two reverb zones around the listener and
/// hands it all to the mixer in one frame. Nothing is allocated in a steady frame.
/// </summary>
internal sealed class VoicePlanner
{
    /// <summary>Quieter than this (about -80 dB) a sound is not worth a voice.</summary>
    private const float Inaudible = 1e-4f;
    /// <summary>A sound picked up later than this into its clip starts where the game's clock has it; earlier, at its start.</summary>
    private const float CatchUp = 0.06f;
    /// <summary>Seconds for walls to close over a sound or to open (never a click).</summary>
    private const float OcclusionGlide = 0.12f;
    /// <summary>With headphones the level difference between the ears is narrower: the delay and shadow tell the side too.</summary>
    private const float HeadphoneWidth = 0.6f;

    private struct Candidate
    {
        public AudioSource Source;
        public int Shot;
        public long Key;
        public float Loudness;
    }

    private struct Slot
    {
        public long Key;
        public bool Used;
        public bool Kept;
        public int Generation;
        public int Seeks;
        public float Occlusion;
        public Candidate Voice;
    }

    // Made once: sorting with an interface would make a delegate on every call.
    private static readonly Comparison<Candidate> Louder = (a, b) => b.Loudness.CompareTo(a.Loudness);

    private Candidate[] _candidates = new Candidate[Mixer.MaxVoices * 2];
    private int _count;
    private readonly Slot[] _slots = new Slot[Mixer.MaxVoices];
    private readonly Dictionary<long, int> _slotOf = new(Mixer.MaxVoices * 2);
    private readonly AudioReverbZone?[] _zoneOn = new AudioReverbZone?[MixFrame.Zones];
    private readonly ZoneCommand[] _zoneLast = new ZoneCommand[MixFrame.Zones];
    private int _generations;

    /// <summary>Sounds that asked to be heard in the last frame, and how many of them got a voice.</summary>
    public int Wanted { get; private set; }
    public int Voiced { get; private set; }

    public void Plan(World world, MixFrame frame, float realSeconds)
    {
        var audio = world.Audio;
        var (ear, turn) = audio.ListenerPose(world);
        var toListener = Quaternion.Inverse(turn);
        Gather(world, audio, ear);
        Wanted = _count;
        if (_count > Mixer.MaxVoices)
            _candidates.AsSpan(0, _count).Sort(Louder);
        int chosen = Math.Min(_count, Mixer.MaxVoices);
        Voiced = chosen;
        Assign(chosen);
        bool stopped = world.Clock.TimeScale <= 0f;
        float glide = 1f - MathF.Exp(-Math.Max(0f, realSeconds) / OcclusionGlide);
        for (int i = 0; i < Mixer.MaxVoices; i++)
        {
            ref var slot = ref _slots[i];
            ref var c = ref frame.Voices[i];
            if (!slot.Used)
            {
                c = default;
                continue;
            }
            Command(world, audio, ref slot, ref c, ear, toListener, stopped, glide);
        }
        Zones(audio, ear, frame);
    }

    private void Gather(World world, AudioSystem audio, Vector3 ear)
    {
        _count = 0;
        var sources = audio.Sources;
        for (int s = 0; s < sources.Count; s++)
        {
            var source = sources[s];
            float gain = audio.VolumeOf(source);
            if (!(gain > 0f))
                continue;
            float spatial = source.SpatialBlend;
            if (spatial > 0f)
            {
                var p = SafePosition(source, ear);
                float d = Vector3.Distance(p, ear);
                gain *= 1f - spatial + spatial * AudioMath.DistanceGain(source.Rolloff, source.MinDistance, source.MaxDistance, d);
            }
            long id = (long)source.AudioId << 32;
            if ((source.IsPlaying || source.IsPaused) && Ready(world, audio, source.Clip))
                Add(source, -1, id, gain);
            var shots = source.OneShots;
            for (int k = 0; k < shots.Count; k++)
            {
                if (Ready(world, audio, shots[k].Clip))
                    Add(source, k, id | (uint)shots[k].Id, gain * shots[k].VolumeScale);
            }
        }
    }

    private void Add(AudioSource source, int shot, long key, float loudness)
    {
        if (!(loudness > Inaudible))
            return;
        // A sound already playing is kept a little longer than a newcomer of the same level, so voices do not flutter.
        if (_slotOf.TryGetValue(key, out int slot))
            loudness *= 1.5f * AudioMath.OcclusionGain(_slots[slot].Occlusion);
        if (_count == _candidates.Length)
            Array.Resize(ref _candidates, _count * 2);
        _candidates[_count++] = new Candidate { Source = source, Shot = shot, Key = key, Loudness = loudness };
    }

    /// <summary>The clip's samples are there; otherwise they are asked for (and a clip that has none is reported once).</summary>
    private static bool Ready(World world, AudioSystem audio, AudioClip? clip)
    {
        if (clip == null)
            return false;
        if (clip.Samples != null)
            return true;
        if (!clip.Settled)
            clip.Prepare(audio.MakeClipsAtOnce);
        if (clip.Settled && clip.TakeProblem() is { } problem)
            world.Log.Error(problem);
        return clip.Samples != null;
    }

    private void Assign(int chosen)
    {
        for (int i = 0; i < Mixer.MaxVoices; i++)
            _slots[i].Kept = false;
        for (int c = 0; c < chosen; c++)
        {
            if (_slotOf.TryGetValue(_candidates[c].Key, out int slot))
            {
                _slots[slot].Kept = true;
                _slots[slot].Voice = _candidates[c];
            }
        }
        for (int i = 0; i < Mixer.MaxVoices; i++)
        {
            ref var slot = ref _slots[i];
            if (slot.Used && !slot.Kept)
            {
                _slotOf.Remove(slot.Key);
                slot.Used = false;
                slot.Voice = default;
            }
        }
        int free = 0;
        for (int c = 0; c < chosen; c++)
        {
            var candidate = _candidates[c];
            if (_slotOf.ContainsKey(candidate.Key))
                continue;
            while (_slots[free].Used)
                free++;
            ref var slot = ref _slots[free];
            slot = new Slot
            {
                Key = candidate.Key,
                Used = true,
                Kept = true,
                Generation = ++_generations,
                Seeks = candidate.Source.Seeks,
                Occlusion = -1f,
                Voice = candidate,
            };
            _slotOf[candidate.Key] = free;
        }
    }

    private void Command(World world, AudioSystem audio, ref Slot slot, ref VoiceCommand c, Vector3 ear, Quaternion toListener, bool stopped, float glide)
    {
        var source = slot.Voice.Source;
        bool main = slot.Voice.Shot < 0;
        var shot = main ? default : source.OneShots[slot.Voice.Shot];
        var clip = main ? source.Clip! : shot.Clip;
        var samples = clip.Samples!;
        if (main && source.Seeks != slot.Seeks)
        {
            slot.Seeks = source.Seeks;
            slot.Generation = ++_generations;
        }
        float seconds = main ? source.Time : AudioSource.Elapsed(shot);
        c.Clip = samples;
        c.Generation = slot.Generation;
        c.Start = seconds < CatchUp ? 0.0 : seconds * (double)samples.Rate;
        c.Step = samples.Rate / (float)Mixer.Rate * source.Pitch * (main ? 1f : shot.Pitch);
        c.Loop = main && source.Loop;
        c.Paused = main && source.IsPaused || source.FollowsGameTime && stopped;
        var group = AudioSystem.Resolve(source.Group, clip);
        c.Bus = source.DucksMusic || group == AudioGroup.Voice ? MixBus.Ducking : group == AudioGroup.Music ? MixBus.Music : MixBus.Main;
        float gain = audio.VolumeOf(source) * (main ? 1f : shot.VolumeScale);
        float spatial = source.SpatialBlend;
        if (spatial <= 0f)
        {
            c.GainLeft = c.GainRight = gain;
            c.DelayLeft = c.DelayRight = 0f;
            c.ShadowLeft = c.ShadowRight = c.Muffle = 1f;
            c.Send = 0f;
            return;
        }
        var position = SafePosition(source, ear);
        var way = SoundPaths.Find(world.Physics, audio.Openings, position, ear, source.MaxDistance);
        slot.Occlusion = slot.Occlusion < 0f ? way.Occlusion : slot.Occlusion + (way.Occlusion - slot.Occlusion) * glide;
        float occlusion = slot.Occlusion;
        var place = AudioMath.Place(Vector3.Transform(way.Apparent - ear, toListener));
        float distanceGain = AudioMath.DistanceGain(source.Rolloff, source.MinDistance, source.MaxDistance, way.Distance);
        float placed = distanceGain * AudioMath.OcclusionGain(occlusion) * (1f - 0.15f * place.Behind);
        float level = gain * (1f - spatial + spatial * placed);
        bool phones = audio.Headphones;
        float lateral = place.Lateral * spatial;
        var (l, r) = AudioMath.EqualPower(lateral * (phones ? HeadphoneWidth : 1f));
        c.GainLeft = level * l * MathF.Sqrt(2f);
        c.GainRight = level * r * MathF.Sqrt(2f);
        if (phones)
        {
            // The far ear hears the sound late and in the head's shadow.
            float delay = AudioMath.InterauralSamples(lateral);
            float shadow = AudioMath.OnePole(AudioMath.ShadowCutoff(lateral));
            c.DelayLeft = lateral > 0f ? delay : 0f;
            c.DelayRight = lateral < 0f ? delay : 0f;
            c.ShadowLeft = lateral > 0f ? shadow : 1f;
            c.ShadowRight = lateral < 0f ? shadow : 1f;
        }
        else
        {
            c.DelayLeft = c.DelayRight = 0f;
            c.ShadowLeft = c.ShadowRight = 1f;
        }
        float cutoff = MathF.Min(AudioMath.OcclusionCutoff(occlusion), MathF.Min(AudioMath.AirCutoff(way.Distance), AudioMath.RearCutoff(place.Behind)));
        c.Muffle = AudioMath.OnePole(AudioMath.Open * MathF.Pow(cutoff / AudioMath.Open, spatial));
        // The room answers a far sound more than the sound itself reaches the ear, and walls do not stop it.
        c.Send = gain * spatial * source.ReverbZoneMix * MathF.Sqrt(distanceGain);
    }

    /// <summary>A position that is not a number is heard at the listener rather than at infinity.</summary>
    private static Vector3 SafePosition(AudioSource source, Vector3 ear)
    {
        var p = source.Transform.Position;
        return AudioMath.Finite(p) ? p : ear;
    }

    private void Zones(AudioSystem audio, Vector3 ear, MixFrame frame)
    {
        AudioReverbZone? first = null, second = null;
        float w1 = 0f, w2 = 0f;
        var zones = audio.Zones;
        for (int i = 0; i < zones.Count; i++)
        {
            float w = zones[i].Weight(ear);
            if (w <= 0f)
                continue;
            if (w > w1)
            {
                (second, w2) = (first, w1);
                (first, w1) = (zones[i], w);
            }
            else if (w > w2)
            {
                (second, w2) = (zones[i], w);
            }
        }
        // A zone keeps the reverberation it had, so its tail is not cut when another zone comes in.
        for (int p = 0; p < MixFrame.Zones; p++)
        {
            if (_zoneOn[p] != null && _zoneOn[p] != first && _zoneOn[p] != second)
                _zoneOn[p] = null;
        }
        Place(first);
        Place(second);
        for (int p = 0; p < MixFrame.Zones; p++)
        {
            var zone = _zoneOn[p];
            if (zone != null)
            {
                float w = zone == first ? w1 : w2;
                _zoneLast[p] = new ZoneCommand { Decay = zone.Decay, Damping = zone.Damping, Wet = zone.Wet, Input = w };
            }
            else
            {
                _zoneLast[p].Input = 0f;
            }
            frame.Reverbs[p] = _zoneLast[p];
        }
    }

    private void Place(AudioReverbZone? zone)
    {
        if (zone == null || _zoneOn[0] == zone || _zoneOn[1] == zone)
            return;
        int p = _zoneOn[0] == null ? 0 : 1;
        _zoneOn[p] = zone;
    }
}
