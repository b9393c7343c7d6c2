using Nightlens.Engine.Assets.Recipes;
using Nightlens.Engine.Gui;
using Nightlens.Engine.Rendering;
using Nightlens.Engine.Scenes;

namespace Nightlens.Engine.Assets.Skins;

/// <summary>One setting of one style: a ready value, or the name of a texture fetched when the skin is made.</summary>
internal sealed record StyleSetting(Member Style, Member Field, object? Value, string? TextureName, long Line, string Path);

/// <summary>A skin as the changes it makes to the default skin's styles.</summary>
internal sealed class SkinRecipe
{
    public required string Name { get; init; }
    public required IReadOnlyList<StyleSetting> Settings { get; init; }

    /// <summary>A fresh skin: the default styles with this recipe's settings; textures come by name from <paramref name="texture"/>.</summary>
    public GuiSkin Make(Func<string, Texture?> texture)
    {
        var skin = new GuiSkin { Name = Name };
        var styles = new Dictionary<string, GuiStyle>();
        foreach (var s in Settings)
        {
            if (!styles.TryGetValue(s.Style.Name, out var style))
            {
                // A copy, so no skin ever shares a style object with another.
                style = ((GuiStyle)s.Style.Get(skin)!).Copy();
                s.Style.Set(skin, style);
                styles[s.Style.Name] = style;
            }
            s.Field.Set(style, s.TextureName != null ? texture(s.TextureName) : s.Value);
        }
        return skin;
    }
}
