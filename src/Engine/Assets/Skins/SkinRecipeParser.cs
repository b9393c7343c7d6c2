using Nightlens.Engine.Assets.Recipes;
using Nightlens.Engine.Assets.Textures;
using Nightlens.Engine.Core;
using Nightlens.Engine.Gui;
using Nightlens.Engine.Rendering;
using Nightlens.Engine.Scenes;
using Nightlens.Engine.Yaml;

namespace Nightlens.Engine.Assets.Skins;

/// <summary>
/// Reads one entry of a "skins:" list: a name and any of the styles box, button, label, window and
/// textField, each a mapping of style settings named as in scene files (fontSize, bold, alignment,
/// wordWrap, padding, textColor, hoverTextColor, activeTextColor, background, hoverBackground,
/// activeBackground, border, backgroundTexture by texture name). Settings not given keep the default skin's.
/// </summary>
internal static class SkinRecipeParser
{
    private static readonly Dictionary<string, Member> StyleMembers = MemberMap.For(typeof(GuiSkin))
        .Where(kv => kv.Value.Type == typeof(GuiStyle))
        .ToDictionary(kv => kv.Key, kv => kv.Value, StringComparer.Ordinal);

    private static readonly Dictionary<string, Member> FieldMembers = MemberMap.For(typeof(GuiStyle));

    public static SkinRecipe? Parse(RecipeFields f, string name)
    {
        var settings = new List<StyleSetting>();
        foreach (var (k, v) in f.Map.Children)
        {
            var key = k.Value;
            if (key == "name" || !StyleMembers.TryGetValue(key, out var styleMember))
                continue;
            f.Node(key);
            if (YamlValues.IsNull(v))
                continue;
            if (v is not YamlMappingNode map)
            {
                f.Problem(v, key, "expected the style's settings as a mapping");
                continue;
            }
            foreach (var (fk, fv) in map.Children)
            {
                var field = fk.Value;
                var path = f.FieldPath(key + "." + field);
                if (!FieldMembers.TryGetValue(field, out var member))
                {
                    f.Context.Problem(fk, path, $"a style has no setting \"{field}\"");
                    continue;
                }
                try
                {
                    if (member.Type == typeof(Texture))
                    {
                        string? texture = YamlValues.IsNull(fv) ? null : YamlValues.Scalar(fv, "the name of a texture");
                        settings.Add(new StyleSetting(styleMember, member, null, texture, YamlValues.LineOf(fv), path));
                    }
                    else
                    {
                        settings.Add(new StyleSetting(styleMember, member, Read(fv, member.Type), null, YamlValues.LineOf(fv), path));
                    }
                }
                catch (FormatException ex)
                {
                    f.Context.Problem(fv, path, ex.Message);
                }
            }
        }
        return new SkinRecipe { Name = name, Settings = settings };
    }

    /// <summary>Skins naming a texture that no recipe defines are left out, with the place named.</summary>
    public static void CheckTextures(Dictionary<string, Located<SkinRecipe>> skins, Dictionary<string, Located<TextureRecipe>> textures, List<AssetProblem> problems)
    {
        foreach (var (name, entry) in skins.ToArray())
        {
            foreach (var s in entry.Recipe.Settings)
            {
                if (s.TextureName != null && !textures.ContainsKey(s.TextureName))
                {
                    problems.Add(new AssetProblem(entry.File, s.Line, s.Path, $"there is no usable texture named \"{s.TextureName}\"; skin \"{name}\" is left out"));
                    skins.Remove(name);
                    break;
                }
            }
        }
    }

    /// <summary>The same value rules as scene fields, for the kinds of settings a style has.</summary>
    private static object Read(YamlNode node, Type type)
    {
        if (type == typeof(int)) return (int)YamlValues.Integer(node, 1, 512);
        if (type == typeof(float)) return (float)YamlValues.Number(node);
        if (type == typeof(bool)) return YamlValues.Bool(node);
        if (type == typeof(Color)) return YamlValues.Color(node);
        if (type.IsEnum)
        {
            var text = YamlValues.Scalar(node, "a word");
            foreach (var n in Enum.GetNames(type))
            {
                if (string.Equals(n, text, StringComparison.OrdinalIgnoreCase))
                    return Enum.Parse(type, n);
            }
            throw new FormatException($"expected one of {string.Join(", ", Enum.GetNames(type))}, found \"{text}\"");
        }
        throw new FormatException($"settings of type {type.Name} cannot be written in a skin");
    }
}
