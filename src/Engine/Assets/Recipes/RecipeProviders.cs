using Nightlens.Engine.Assets.Caching;
using Nightlens.Engine.Assets.Sounds;
using Nightlens.Engine.Assets.Textures;
using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;
using Nightlens.Engine.Gui;
using Nightlens.Engine.Rendering;

namespace Nightlens.Engine.Assets.Recipes;

/// <summary>
/// Textures by name from the catalog; pixels and their levels are made on first use of
/// <see cref="Texture.Levels"/> (or by <see cref="Texture.Prepare"/>), read from the cache when it holds them.
/// </summary>
internal sealed class RecipeTextureProvider(RecipeCatalog catalog, AssetCache? cache) : IAssetProvider
{
    public Type AssetType => typeof(Texture);

    public object? Load(string name)
    {
        if (catalog.Texture(name) is not { } entry)
            return null;
        var recipe = entry.Recipe;
        if (recipe.File != null)
        {
            var place = $"{entry.File}:{recipe.FileLine}: {name}.file";
            var full = ContentFiles.Resolve(catalog.ContentRoot, recipe.File, out var why)
                ?? throw new InvalidDataException($"{place}: {why}");
            try
            {
                var (w, h) = PngHeader.ReadSize(full);
                return new Texture(name, full, w, h) { Filter = recipe.Filter, Wrap = recipe.Wrap };
            }
            catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                throw new InvalidDataException($"{place}: {recipe.File}: {ex.Message}", ex);
            }
        }
        var key = cache != null ? AssetCache.KeyOf(CachedForms.Pictures, entry.Fingerprint) : null;
        return new Texture(name, recipe.Width, recipe.Height, () =>
        {
            if (cache != null && cache.Read(CachedForms.Pictures, key!) is { } stored &&
                CachedForms.ToLevels(stored, recipe.Width, recipe.Height) is { } levels)
                return levels;
            Interlocked.Increment(ref catalog.TexturesPainted);
            var made = MipChain.Build(recipe.Paint(), recipe.Width, recipe.Height);
            cache?.Write(CachedForms.Pictures, key!, CachedForms.FromLevels(recipe.Width, recipe.Height, made));
            return made;
        })
        { Filter = recipe.Filter, Wrap = recipe.Wrap };
    }
}

/// <summary>Clips by name; the length comes from the recipe, the samples only when the backend renders (or the cache holds them).</summary>
internal sealed class RecipeSoundProvider(RecipeCatalog catalog, AssetCache? cache) : IAssetProvider
{
    public Type AssetType => typeof(AudioClip);

    public object? Load(string name)
    {
        if (catalog.Sound(name) is not { } entry)
            return null;
        var key = cache != null ? AssetCache.KeyOf(CachedForms.Sounds, Fingerprint(entry)) : null;
        var source = new SynthSound(name, entry.Recipe, () => Interlocked.Increment(ref catalog.SoundsRendered), cache, key);
        return new AudioClip(name, source.Length, source) { IsMusic = entry.Recipe.Music };
    }

    // A mix sounds like the sounds it names, so their recipes are part of its key.
    private string Fingerprint(Located<SoundRecipe> entry)
    {
        var text = new System.Text.StringBuilder(entry.Fingerprint);
        foreach (var part in SoundLinker.PartsOf(entry.Recipe))
        {
            if (part.Reference != null && catalog.Sound(part.Reference) is { } named)
                text.Append("|").Append(part.Reference).Append('=').Append(Fingerprint(named));
        }
        return text.ToString();
    }
}

/// <summary>Skins by name, made fresh from the default skin; background textures come through the library.</summary>
internal sealed class RecipeSkinProvider(RecipeCatalog catalog, AssetLibrary assets) : IAssetProvider
{
    public Type AssetType => typeof(GuiSkin);

    public object? Load(string name) =>
        catalog.Skin(name) is { } entry ? entry.Recipe.Make(texture => assets.Get<Texture>(texture)) : null;
}

/// <summary>Rigged characters by name; the rig and clips are made at once, the mesh when the backend first draws it.</summary>
internal sealed class RecipeModelProvider(RecipeCatalog catalog) : IAssetProvider
{
    public Type AssetType => typeof(SkinnedModel);

    public object? Load(string name) =>
        catalog.Model(name) is { } entry ? entry.Recipe.Build(() => catalog.ModelsMeshed++) : null;
}

internal static class RecipeProviders
{
    /// <summary>Registers the providers of textures, sounds, skins and models over one catalog of <paramref name="contentRoot"/>/assets.</summary>
    public static RecipeCatalog Register(AssetLibrary assets, string contentRoot, Log log, AssetCache? cache)
    {
        var catalog = new RecipeCatalog(contentRoot, log);
        assets.AddProvider(new RecipeTextureProvider(catalog, cache));
        assets.AddProvider(new RecipeSoundProvider(catalog, cache));
        assets.AddProvider(new RecipeSkinProvider(catalog, assets));
        assets.AddProvider(new RecipeModelProvider(catalog));
        return catalog;
    }
}
