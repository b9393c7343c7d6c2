using Nightlens.Engine.Assets.Sounds;
using Nightlens.Engine.Assets.Textures;
using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;
using Nightlens.Engine.Gui;
using Nightlens.Engine.Rendering;

namespace Nightlens.Engine.Assets.Recipes;

/// <summary>Textures by name from the catalog; pixels are painted on first use of <see cref="Texture.Pixels"/>.</summary>
internal sealed class RecipeTextureProvider(RecipeCatalog catalog) : IAssetProvider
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
        return new Texture(name, recipe.Width, recipe.Height, () =>
        {
            catalog.TexturesPainted++;
            return recipe.Paint();
        })
        { Filter = recipe.Filter, Wrap = recipe.Wrap };
    }
}

/// <summary>Clips by name; the length comes from the recipe, the samples only when the backend renders.</summary>
internal sealed class RecipeSoundProvider(RecipeCatalog catalog) : IAssetProvider
{
    public Type AssetType => typeof(AudioClip);

    public object? Load(string name)
    {
        if (catalog.Sound(name) is not { } entry)
            return null;
        var source = new SynthSound(name, entry.Recipe, () => catalog.SoundsRendered++);
        return new AudioClip(name, source.Length, source) { IsMusic = entry.Recipe.Music };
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
    public static RecipeCatalog Register(AssetLibrary assets, string contentRoot, Log log)
    {
        var catalog = new RecipeCatalog(contentRoot, log);
        assets.AddProvider(new RecipeTextureProvider(catalog));
        assets.AddProvider(new RecipeSoundProvider(catalog));
        assets.AddProvider(new RecipeSkinProvider(catalog, assets));
        assets.AddProvider(new RecipeModelProvider(catalog));
        return catalog;
    }
}
