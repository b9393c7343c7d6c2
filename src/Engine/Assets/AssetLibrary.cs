using Nightlens.Engine.Assets.Caching;
using Nightlens.Engine.Assets.Recipes;
using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;

namespace Nightlens.Engine.Assets;

/// <summary>Makes an asset of one type from its name, or returns null when it has no such asset.</summary>
public interface IAssetProvider
{
    Type AssetType { get; }
    object? Load(string name);
}

/// <summary>
/// Assets by type and name (textures, sounds, skins, templates ...). Each is made once, on first request,
/// by the provider registered for its type; names nobody knows give one clear error.
/// </summary>
public sealed class AssetLibrary
{
    private readonly World _world;
    private readonly Dictionary<(Type, string), object?> _cache = [];
    private readonly Dictionary<Type, IAssetProvider> _providers = [];
    private readonly List<Texture> _unprepared = [];
    private readonly HashSet<(Type, string)> _refused = [];

    public AssetLibrary(World world, string? contentRoot, AssetCache? cache = null)
    {
        _world = world;
        ContentRoot = contentRoot;
        Cache = cache;
        if (contentRoot != null)
            Recipes = RecipeProviders.Register(this, contentRoot, world.Log, cache);
    }

    public string? ContentRoot { get; }

    /// <summary>Where generated pictures and sounds are kept between runs; null keeps nothing.</summary>
    public AssetCache? Cache { get; }

    /// <summary>Textures, sounds and skins from content/assets/*.yaml; null for a world without content.</summary>
    internal RecipeCatalog? Recipes { get; }

    public void AddProvider(IAssetProvider provider) => _providers[provider.AssetType] = provider;

    /// <summary>True when <paramref name="type"/> is something scene fields may name as an asset.</summary>
    public bool IsAssetType(Type type) => _providers.ContainsKey(type) || _cache.Keys.Any(k => k.Item1 == type);

    /// <summary>Registers a ready-made asset, replacing any of the same type and name.</summary>
    public void Register<T>(string name, T asset) where T : class => _cache[(typeof(T), name)] = asset;

    public T? Get<T>(string name) where T : class => (T?)Get(typeof(T), name);

    /// <summary>True when the asset exists but its file was refused (and said so); a caller need not report it missing too.</summary>
    public bool WasRefused(Type type, string name) => _refused.Contains((type, name));

    /// <summary>The asset, or null; a missing one is logged unless the caller reports it itself (with a place in a file).</summary>
    public object? Get(Type type, string name, bool reportMissing = true)
    {
        if (_cache.TryGetValue((type, name), out var cached))
            return cached;
        object? asset = null;
        if (_providers.TryGetValue(type, out var provider))
        {
            try
            {
                asset = provider.Load(name);
            }
            catch (AssetFileException ex)
            {
                // The message names the file and says what is wrong; the asset is left out, once.
                var kind = type.Name.EndsWith("Asset", StringComparison.Ordinal) ? type.Name[..^"Asset".Length] : type.Name;
                _world.Log.Error($"{ex.Message} ({kind} \"{Platform.LogText.Clip(name)}\" is left out)");
                _cache[(type, name)] = null;
                _refused.Add((type, name));
                return null;
            }
            catch (Exception ex) when (ex is IOException or FormatException or UnauthorizedAccessException or InvalidDataException)
            {
                _world.Log.Error($"{type.Name} \"{name}\" could not be loaded: {ex.Message}");
                _cache[(type, name)] = null;
                return null;
            }
        }
        if (asset == null && reportMissing)
            _world.Log.Error($"There is no {type.Name} named \"{name}\".");
        _cache[(type, name)] = asset;
        if (asset is Texture { IsPrepared: false } texture)
            _unprepared.Add(texture);
        // A sound is made (on a worker) as soon as something holds it, so it is ready when first played.
        if (asset is Audio.AudioClip clip)
            _world.Audio.Prepare(clip);
        return asset;
    }

    /// <summary>
    /// Makes the pixels of every picture handed out since the last call, spread over the machine's cores, so
    /// the first frame that shows them only uploads. A host calls it after a scene loads (the first one on a
    /// worker, while the window opens).
    /// </summary>
    public int PrepareNew()
    {
        if (_unprepared.Count == 0)
            return 0;
        var batch = _unprepared.ToArray();
        _unprepared.Clear();
        var failures = new System.Collections.Concurrent.ConcurrentQueue<string>();
        Parallel.ForEach(batch, t =>
        {
            try
            {
                t.Prepare();
            }
            catch (Exception ex) when (ex is IOException or FormatException or InvalidDataException or ArgumentException or InvalidOperationException)
            {
                failures.Enqueue($"Texture \"{t.Name}\" could not be made: {ex.Message}");
            }
        });
        foreach (var f in failures)
            _world.Log.Error(f);
        Cache?.TakeNotes(_world.Log);
        return batch.Length;
    }

    /// <summary>Forgets everything made so far (for tools that edit content while running); recipe files are read again.</summary>
    public void Clear()
    {
        _cache.Clear();
        _unprepared.Clear();
        _refused.Clear();
        Recipes?.Forget();
    }
}
