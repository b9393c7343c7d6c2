using System.Text;
using Nightlens.Engine.Yaml;

namespace Nightlens.Engine.Assets.Caching;

/// <summary>
/// A recipe entry as one text that changes whenever any of its settings does: every scalar with its
/// length (so no two different entries can run together into the same text), lists and mappings in
/// file order. Comments and layout are not part of it, so reformatting a file keeps its cache.
/// </summary>
internal static class RecipeFingerprint
{
    public static string Of(YamlNode node)
    {
        var text = new StringBuilder();
        Append(text, node);
        return text.ToString();
    }

    private static void Append(StringBuilder text, YamlNode node)
    {
        switch (node)
        {
            case YamlScalarNode s:
                var v = s.Value ?? "";
                text.Append('s').Append(v.Length).Append(':').Append(v);
                break;
            case YamlSequenceNode list:
                text.Append('[');
                foreach (var item in list.Children)
                    Append(text, item);
                text.Append(']');
                break;
            case YamlMappingNode map:
                text.Append('{');
                foreach (var (k, item) in map.Children)
                {
                    Append(text, k);
                    Append(text, item);
                }
                text.Append('}');
                break;
            default:
                text.Append('?');
                break;
        }
    }
}
