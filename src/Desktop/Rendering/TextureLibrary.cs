/*
 * Uploads engine textures to the GPU when they are first asked for and keeps them in a dictionary
 * keyed by object identity. Get answers from that dictionary or sends a miss through Upload, which
 * decodes a file or packs levels already in memory, and then Finish, which sets filter, anisotropy
 * and wrap. When a step fails, the shared white picture is stored in the texture's place. A
 * changed setting in Apply, or Dispose, unloads what was handed out, so callers must ask Get again
 * rather than hold on to a Texture2D.
 */
using System.Runtime.InteropServices;
using Nightlens.Engine.Core;
using Nightlens.Engine.Platform;
using Nightlens.Engine.Rendering;
using Raylib_cs;
using EngineTexture = Nightlens.Engine.Rendering.Texture;
using FilterMode = Nightlens.Engine.Rendering.FilterMode;
using WrapMode = Nightlens.Engine.Rendering.WrapMode;

namespace Nightlens.Desktop.Rendering;

/// <summary>
/// The engine's pictures on the GPU, uploaded on first use. The quality's texture limit halves their size
/// once per step on upload; its anisotropic setting goes on the filter. Changing either re-uploads.
/// </summary>
internal sealed unsafe class TextureLibrary : IDisposable
{
    private readonly Log _log;
    private readonly string _contentRoot;
    private readonly Dictionary<EngineTexture, Texture2D> _uploaded = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Not emptied by UnloadAll, so a texture that fails again after a settings change is not
    /// logged a second time.
    /// </summary>
    private readonly HashSet<EngineTexture> _reported = new(ReferenceEqualityComparer.Instance);
    private Texture2D _white;

    public TextureLibrary(string contentRoot, Log log)
    {
        _contentRoot = contentRoot;
        _log = log;
    }

    public int TextureLimit { get; private set; }
    public AnisotropicMode Anisotropic { get; private set; } = AnisotropicMode.Enable;

    /// <summary>A 1×1 white picture for surfaces without a texture.</summary>
    public Texture2D White
    {
        get
        {
            // Id 0 means not looked up yet. The lookup waits for first use because raylib's
            // default texture exists only once the graphics context is up.
            if (_white.Id == 0)
                _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return _white;
        }
    }

    public void Apply(int textureLimit, AnisotropicMode anisotropic)
    {
        // Clamping comes before the comparison, so asking for 5 while the limit is 3 counts as no
        // change and keeps the uploads.
        textureLimit = Math.Clamp(textureLimit, 0, 3);
        if (textureLimit == TextureLimit && anisotropic == Anisotropic)
            return;
        TextureLimit = textureLimit;
        Anisotropic = anisotropic;
        UnloadAll();
    }

    public Texture2D Get(EngineTexture? texture)
    {
        if (texture == null)
            return White;
        if (_uploaded.TryGetValue(texture, out var t))
            return t;
        long began = LoadTimes.Begin();
        t = Upload(texture) ?? White;
        LoadTimes.End(LoadTimes.Kind.Texture, began);
        // The white fallback is stored too, so a broken texture is not read and decoded again at
        // each call, only after the next UnloadAll.
        _uploaded[texture] = t;
        return t;
    }

    private Texture2D? Upload(EngineTexture texture)
    {
        Image image;
        if (texture.FilePath != null)
        {
            var path = Path.IsPathRooted(texture.FilePath) ? texture.FilePath : Path.Combine(_contentRoot, texture.FilePath);
            bool exists = File.Exists(path);
            image = exists ? Raylib.LoadImage(path) : default;
            // Null data covers both failures: the default image of a missing file and a file that
            // raylib could not decode.
            if (image.Data == null)
            {
                // A file that is there but does not decode is damaged, not missing: say which.
                Report(texture, exists
                    ? $"Texture \"{texture.Name}\": {path} is there but could not be decoded as a picture (damaged, or not a PNG); drawn white."
                    : $"Texture \"{texture.Name}\": there is no file {path}; drawn white.");
                return null;
            }
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        }
        else
        {
            var levels = texture.Levels;
            int bytes = texture.Width * texture.Height * 4;
            if (levels == null || levels.Count == 0 || levels[0].Length != bytes)
            {
                Report(texture, $"Texture \"{texture.Name}\": its recipe gave {(levels is { Count: > 0 } ? levels[0].Length : 0)} bytes, not {bytes}; drawn white.");
                return null;
            }
            image = FromLevels(texture, levels, WantsMipmaps(texture));
            var made = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            return Finish(texture, made);
        }

        if (TextureLimit > 0)
        {
            // Each step of the limit halves both sides, never below one pixel: 1024×4 at limit 3
            // becomes 128×1, since 4 >> 3 is 0.
            int w = Math.Max(1, image.Width >> TextureLimit), h = Math.Max(1, image.Height >> TextureLimit);
            Raylib.ImageResize(ref image, w, h);
        }
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        // Runs before Finish because it updates the mipmap count in tex, which Finish reads to
        // choose between bilinear and trilinear.
        if (tex.Id != 0 && WantsMipmaps(texture))
            Raylib.GenTextureMipmaps(ref tex);
        return Finish(texture, tex);
    }

    private bool WantsMipmaps(EngineTexture texture) => texture.Filter == FilterMode.Trilinear || Anisotropic == AnisotropicMode.ForceEnable;

    /// <summary>
    /// One image holding the made levels from the texture limit's on (the limit's halvings are levels already),
    /// all of them when the filter blends levels, else only the first; raylib uploads them level by level.
    /// </summary>
    private Image FromLevels(EngineTexture texture, IReadOnlyList<byte[]> levels, bool mipmaps)
    {
        // A short chain stops at its last level: with 2 levels and limit 3, first is 1. With 10
        // levels, limit 2 and mipmaps, levels 2 to 9 are packed.
        int first = Math.Min(TextureLimit, levels.Count - 1);
        int count = mipmaps ? levels.Count - first : 1;
        long total = 0;
        for (int i = first; i < first + count; i++)
            total += levels[i].Length;
        // Native memory, because the caller releases it through UnloadImage, which uses free().
        var data = (byte*)NativeMemory.Alloc((nuint)total);
        long offset = 0;
        for (int i = first; i < first + count; i++)
        {
            var level = levels[i];
            fixed (byte* src = level)
                Buffer.MemoryCopy(src, data + offset, level.Length, level.Length);
            offset += level.Length;
        }
        // The size must be that of the first packed level, as raylib works out where the later
        // levels lie by halving from it.
        var (w, h) = MipChain.SizeOf(texture.Width, texture.Height, first);
        return new Image { Data = data, Width = w, Height = h, Mipmaps = count, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    private Texture2D? Finish(EngineTexture texture, Texture2D tex)
    {
        if (tex.Id == 0)
        {
            Report(texture, $"Texture \"{texture.Name}\" could not be uploaded; drawn white.");
            return null;
        }
        Raylib.SetTextureFilter(tex, texture.Filter switch
        {
            FilterMode.Point => TextureFilter.Point,
            _ when tex.Mipmaps <= 1 => TextureFilter.Bilinear,
            _ => TextureFilter.Trilinear,
        });
        int aniso = Anisotropic switch
        {
            AnisotropicMode.ForceEnable => 16,
            AnisotropicMode.Enable when texture.Filter == FilterMode.Trilinear => 4,
            _ => 0,
        };
        // Added on top of the filter set above: a trilinear texture gets 4x under Enable, a
        // bilinear one gets 16x only under ForceEnable.
        if (aniso > 0 && texture.Filter != FilterMode.Point)
            Raylib.SetTextureFilter(tex, aniso == 16 ? TextureFilter.Anisotropic16X : TextureFilter.Anisotropic4X);
        Raylib.SetTextureWrap(tex, texture.Wrap == WrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return tex;
    }

    private void Report(EngineTexture texture, string message)
    {
        if (_reported.Add(texture))
            _log.Error(message);
    }

    private void UnloadAll()
    {
        foreach (var t in _uploaded.Values)
        {
            // Failed textures share raylib's own default texture, which other drawing still needs,
            // so it is left loaded.
            if (t.Id != 0 && t.Id != Rlgl.GetTextureIdDefault())
                Raylib.UnloadTexture(t);
        }
        _uploaded.Clear();
    }

    public void Dispose() => UnloadAll();
}
