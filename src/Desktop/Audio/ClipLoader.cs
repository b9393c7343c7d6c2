/*
 * Turns audio clips into raylib sounds or music streams and owns them until Dispose. Get answers
 * from a cache keyed by clip; on a miss, Load picks the route by the recipe's type and Checked
 * rejects what the device did not accept. Failures are cached as null, so a clip is tried once.
 * The sound device must be open before Get is called, and handed-out clips are unusable after
 * Dispose.
 */
using System.Runtime.InteropServices;
using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;
using Raylib_cs;

namespace Nightlens.Desktop.Audio;

/// <summary>A clip on the device: a sound held in memory, or a music stream read as it plays.</summary>
internal sealed class LoadedClip
{
    /// <summary>
    /// IsMusic tells which of Sound and Music is filled; the other stays at its default and must
    /// not be used or unloaded.
    /// </summary>
    public Sound Sound;
    public Music Music;
    public bool IsMusic;
    /// <summary>The WAV bytes a stream from memory reads; raylib keeps the pointer, so it lives in native memory until unloaded.</summary>
    public unsafe byte* StreamBuffer;
}

/// <summary>
/// Makes clips playable once each: a recipe that renders samples is encoded as WAV and loaded from memory;
/// a text recipe is a sound file under the content folder. A clip that cannot be made is logged once and stays silent.
/// </summary>
internal sealed unsafe class ClipLoader : IDisposable
{
    private readonly string _contentRoot;
    private readonly Log _log;
    /// <summary>
    /// Keyed by object identity, so two clips with equal contents load separately. A null value
    /// marks a clip that failed.
    /// </summary>
    private readonly Dictionary<AudioClip, LoadedClip?> _loaded = new(ReferenceEqualityComparer.Instance);

    public ClipLoader(string contentRoot, Log log)
    {
        _contentRoot = contentRoot;
        _log = log;
    }

    /// <summary>
    /// Never loads; null means either not requested yet or failed.
    /// </summary>
    public LoadedClip? Peek(AudioClip clip) => _loaded.GetValueOrDefault(clip);

    public LoadedClip? Get(AudioClip clip)
    {
        if (_loaded.TryGetValue(clip, out var known))
            return known;
        LoadedClip? result = null;
        try
        {
            result = Load(clip);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or ArgumentException or InvalidOperationException)
        {
            // Other exception types pass through to the caller, and the clip is then not cached.
            _log.Error($"Sound \"{clip.Name}\" could not be made: {ex.Message}");
        }
        // Storing null as well keeps a broken clip from being rendered and logged again at each
        // request.
        _loaded[clip] = result;
        return result;
    }

    private LoadedClip? Load(AudioClip clip)
    {
        switch (clip.Recipe)
        {
            case ISampleSource source:
                var samples = source.Render();
                var wav = WaveEncoder.Encode(samples, source.Channels, source.SampleRate);
                return clip.IsMusic ? StreamFromMemory(clip, wav) : SoundFromMemory(clip, wav);
            case string file:
                var path = Path.IsPathRooted(file) ? file : Path.Combine(_contentRoot, file);
                if (!File.Exists(path))
                {
                    _log.Error($"Sound \"{clip.Name}\": file {path} is missing; it stays silent.");
                    return null;
                }
                return clip.IsMusic ? Checked(clip, new LoadedClip { Music = Raylib.LoadMusicStream(path), IsMusic = true })
                                    : Checked(clip, new LoadedClip { Sound = Raylib.LoadSound(path) });
            default:
                _log.Error($"Sound \"{clip.Name}\" has no samples to play (its recipe is {(clip.Recipe == null ? "empty" : clip.Recipe.GetType().Name)}).");
                return null;
        }
    }

    private LoadedClip? SoundFromMemory(AudioClip clip, byte[] wav)
    {
        var wave = Raylib.LoadWaveFromMemory(".wav", wav);
        if (wave.Data == null)
        {
            _log.Error($"Sound \"{clip.Name}\": its samples could not be read back.");
            return null;
        }
        var sound = Raylib.LoadSoundFromWave(wave);
        // The sound holds its own copy of the samples, so the decoded wave can go at once.
        Raylib.UnloadWave(wave);
        return Checked(clip, new LoadedClip { Sound = sound });
    }

    private LoadedClip? StreamFromMemory(AudioClip clip, byte[] wav)
    {
        // Native memory is not moved or collected by the runtime, unlike the managed array, so the
        // pointer stays good while the stream plays.
        var buffer = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.AsSpan().CopyTo(new Span<byte>(buffer, wav.Length));
        Music music;
        fixed (byte* type = ".wav\0"u8)
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, buffer, wav.Length);
        var loaded = Checked(clip, new LoadedClip { Music = music, IsMusic = true, StreamBuffer = buffer });
        // A rejected stream never reaches the cache, so Dispose would not see this buffer; it is
        // freed here instead.
        if (loaded == null)
            NativeMemory.Free(buffer);
        return loaded;
    }

    /// <summary>
    /// Passes the clip through when raylib reports it valid, else logs and gives null, which Get
    /// caches.
    /// </summary>
    private LoadedClip? Checked(AudioClip clip, LoadedClip loaded)
    {
        bool ok = loaded.IsMusic ? Raylib.IsMusicValid(loaded.Music) : Raylib.IsSoundValid(loaded.Sound);
        if (ok)
            return loaded;
        _log.Error($"Sound \"{clip.Name}\" could not be loaded on the sound device; it stays silent.");
        return null;
    }

    public void Dispose()
    {
        foreach (var c in _loaded.Values)
        {
            if (c == null) continue;
            if (c.IsMusic)
            {
                // The stream goes first because it still refers to the buffer. Streams opened from
                // a file have no buffer, hence the null check.
                Raylib.UnloadMusicStream(c.Music);
                if (c.StreamBuffer != null)
                    NativeMemory.Free(c.StreamBuffer);
            }
            else
            {
                Raylib.UnloadSound(c.Sound);
            }
        }
        _loaded.Clear();
    }
}
