/*
 * Carries the state of the world's audio sources over to raylib once a frame. Update pairs every
 * source with a Voice, which remembers the clip and version last acted on, and Follow compares the
 * two: a new clip stops the old one, and a new version starts, pauses or stops playback. One-shots
 * play on sound aliases kept in one shared list, from which ReapShots removes those that have
 * ended. TryOpen has to come first because it opens the device that the other calls need, and
 * Dispose closes that device last.
 */
using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;
using Raylib_cs;

namespace Nightlens.Desktop.Audio;

/// <summary>
/// Mirrors the engine's audio sources on an open sound device: playing, pausing, stopping and seeking follow
/// each source's version, volume (times the listener's) and pitch follow every frame, one-shots play over the
/// source, and music clips stream. Only made when the device opened, so nothing here seeks without one.
/// </summary>
internal sealed class DeviceAudio : IAudioOutput
{
    /// <summary>
    /// What was last applied for one source, so that Follow acts on differences only. It holds the
    /// clip rather than a raylib handle; the loaded sound is looked up through the clip loader when
    /// needed.
    /// </summary>
    private sealed class Voice
    {
        public AudioClip? Clip;
        /// <summary>
        /// Stands for "nothing applied yet": a source with any other version gets its state applied
        /// as soon as its clip is loaded.
        /// </summary>
        public int Version = int.MinValue;
        public bool Paused;
        /// <summary>
        /// A one-shot can stay in the source's list for several frames, so its id is kept here to
        /// play it only once.
        /// </summary>
        public readonly HashSet<int> StartedShots = [];
    }

    private readonly ClipLoader _clips;
    /// <summary>
    /// Keyed by reference, so each source object has its own voice whatever its equality says.
    /// </summary>
    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Aliases still to be unloaded, for all sources together. A shot therefore plays to its end
    /// even when its source has gone.
    /// </summary>
    private readonly List<Sound> _shots = [];
    private readonly HashSet<AudioSource> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _gone = [];

    private DeviceAudio(ClipLoader clips) => _clips = clips;

    public bool HasDevice => true;

    /// <summary>Sounds and streams started so far (one-shots included); shown by --stats.</summary>
    public int SoundsStarted { get; private set; }
    public int StreamsStarted { get; private set; }

    /// <summary>Opens the default sound device; null when there is none.</summary>
    public static DeviceAudio? TryOpen(string contentRoot, Log log)
    {
        if (!SoundDevices.MayExist())
        {
            log.Info("No sound device was found; playing silently.");
            return null;
        }
        // The call returns no result, so success has to be asked for separately afterwards.
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Info("No sound device could be opened; playing silently.");
            return null;
        }
        return new DeviceAudio(new ClipLoader(contentRoot, log));
    }

    public void Update(World world)
    {
        var audio = world.Audio;
        _seen.Clear();
        var sources = audio.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            _seen.Add(source);
            if (!_voices.TryGetValue(source, out var voice))
            {
                voice = new Voice();
                _voices[source] = voice;
            }
            Follow(source, voice, audio);
        }
        // Sources that have left the world are collected first and removed in a second loop, which
        // keeps the removal out of the walk over the dictionary.
        _gone.Clear();
        foreach (var (source, voice) in _voices)
        {
            if (!_seen.Contains(source))
                _gone.Add(source);
        }
        foreach (var source in _gone)
        {
            // Stop comes before the removal because the voice is what tells which clip to stop.
            Stop(_voices[source]);
            _voices.Remove(source);
        }
        ReapShots();
    }

    private void Follow(AudioSource source, Voice voice, AudioSystem audio)
    {
        // Stop works on the voice's clip, so it must run before the new one is stored. Resetting
        // the version makes the new clip follow the source's state even if the source's version
        // has not moved.
        if (!ReferenceEquals(voice.Clip, source.Clip))
        {
            Stop(voice);
            voice.Clip = source.Clip;
            voice.Version = int.MinValue;
        }
        var loaded = source.Clip != null ? _clips.Get(source.Clip) : null;
        float volume = audio.VolumeOf(source);
        float pitch = Math.Max(0.01f, source.Pitch);
        // While the clip is not loaded the version stays unrecorded, so the pending change is
        // applied on a later frame once Get returns it.
        if (loaded != null && source.Version != voice.Version)
        {
            voice.Version = source.Version;
            if (source.IsPlaying)
                Start(loaded, voice, source.Time);
            else if (source.IsPaused)
                Pause(loaded, voice);
            else
                Stop(voice);
        }
        if (loaded is { IsMusic: true } m)
        {
            m.Music.Looping = source.Loop;
            Raylib.SetMusicVolume(m.Music, volume);
            Raylib.SetMusicPitch(m.Music, pitch);
            // raylib streams decode piece by piece: without this call each frame the buffers run
            // dry and the music stops.
            Raylib.UpdateMusicStream(m.Music);
        }
        else if (loaded is { } s)
        {
            Raylib.SetSoundVolume(s.Sound, volume);
            Raylib.SetSoundPitch(s.Sound, pitch);
            // Sounds have no loop of their own: start again when a looping source ran off the end.
            if (source.IsPlaying && source.Loop && !Raylib.IsSoundPlaying(s.Sound))
            {
                Raylib.PlaySound(s.Sound);
                SoundsStarted++;
            }
        }
        // Runs even when the source has no clip of its own, since each shot brings its clip along.
        PlayNewShots(source, voice, volume, pitch);
    }

    /// <summary>
    /// Music seeks to the given time. A sound uses the time only to choose: paused with time 2.5 it
    /// resumes where it was, while with time 0 it plays from the beginning.
    /// </summary>
    private void Start(LoadedClip clip, Voice voice, float time)
    {
        if (clip.IsMusic)
        {
            if (!Raylib.IsMusicStreamPlaying(clip.Music))
            {
                Raylib.PlayMusicStream(clip.Music);
                StreamsStarted++;
            }
            Raylib.SeekMusicStream(clip.Music, Math.Max(0f, time));
        }
        else if (voice.Paused && time > 0f)
        {
            Raylib.ResumeSound(clip.Sound);
        }
        else
        {
            Raylib.PlaySound(clip.Sound);
            SoundsStarted++;
        }
        voice.Paused = false;
    }

    private static void Pause(LoadedClip clip, Voice voice)
    {
        if (clip.IsMusic) Raylib.PauseMusicStream(clip.Music);
        else Raylib.PauseSound(clip.Sound);
        voice.Paused = true;
    }

    /// <summary>
    /// Clearing Paused even when there is no loaded clip to stop makes the next Start play a sound
    /// from its beginning instead of resuming it.
    /// </summary>
    private void Stop(Voice voice)
    {
        if (voice.Clip != null && _clips.Peek(voice.Clip) is { } clip)
        {
            if (clip.IsMusic) Raylib.StopMusicStream(clip.Music);
            else Raylib.StopSound(clip.Sound);
        }
        voice.Paused = false;
    }

    private void PlayNewShots(AudioSource source, Voice voice, float volume, float pitch)
    {
        var shots = source.OneShots;
        if (shots.Count == 0)
        {
            voice.StartedShots.Clear();
            return;
        }
        foreach (var shot in shots)
        {
            // The id is recorded before the clip is checked, so a shot whose clip is missing or is
            // music is skipped once and not tried again every frame.
            if (!voice.StartedShots.Add(shot.Id))
                continue;
            if (_clips.Get(shot.Clip) is not { IsMusic: false } clip)
                continue;
            // An alias shares the samples, so several copies of one sound can overlap.
            var alias = Raylib.LoadSoundAlias(clip.Sound);
            // Volume and pitch are set once, at the start: a source at 0.5 with a shot scale of
            // 0.8 plays at 0.4, and later changes to the source do not reach the alias.
            Raylib.SetSoundVolume(alias, volume * shot.VolumeScale);
            Raylib.SetSoundPitch(alias, pitch);
            Raylib.PlaySound(alias);
            _shots.Add(alias);
            SoundsStarted++;
        }
        // Ids the source no longer lists are dropped, or the set would grow for as long as shots
        // keep coming.
        voice.StartedShots.RemoveWhere(id => !Contains(shots, id));
    }

    private static bool Contains(IReadOnlyList<AudioSource.OneShot> shots, int id)
    {
        foreach (var s in shots)
        {
            if (s.Id == id) return true;
        }
        return false;
    }

    private void ReapShots()
    {
        // Goes backwards so that RemoveAt shifts only entries already looked at.
        for (int i = _shots.Count - 1; i >= 0; i--)
        {
            if (!Raylib.IsSoundPlaying(_shots[i]))
            {
                Raylib.UnloadSoundAlias(_shots[i]);
                _shots.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        // Aliases share the samples of the loaded sounds, so they are unloaded before the clips,
        // and the device is closed after both.
        foreach (var s in _shots)
            Raylib.UnloadSoundAlias(s);
        _shots.Clear();
        _voices.Clear();
        _clips.Dispose();
        Raylib.CloseAudioDevice();
    }
}
