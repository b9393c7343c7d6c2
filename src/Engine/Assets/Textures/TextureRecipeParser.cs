/*
 * Turns one YAML mapping into a TextureRecipe, which describes a picture; nothing is painted here.
 * Parse settles filter and wrap, then either returns a recipe for a file or reads the size and
 * passes each item of "layers" to ParseLayer, which picks a layer class by its "type" word and
 * leaves the longer cases to helpers. Mistakes are reported through RecipeFields or its Context,
 * and reading goes on with a fallback value or without the bad item, so one pass can report
 * several. The class keeps no state between calls; the texture's name and the layer's index are
 * handed down because default seeds depend on them.
 */
using System.Numerics;
using Nightlens.Engine.Assets.Recipes;
using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;
using Nightlens.Engine.Scenes;
using Nightlens.Engine.Yaml;

namespace Nightlens.Engine.Assets.Textures;

/// <summary>
/// Reads one entry of a "textures:" list. An entry has a name and either "file" (a PNG below the content
/// folder) or "size: [w, h]" with "layers", each layer a mapping with "type" and its settings, plus
/// "blend" (normal, add, multiply, screen, mask) and "opacity" (0 to 1). Gradients and vignettes work in picture
/// units (0..1 across and down); patterns, shapes and text in pixels.
/// </summary>
internal static class TextureRecipeParser
{
    /// <summary>
    /// The words a recipe may use for "blend" on any layer type; a further BlendMode can be chosen
    /// only once it has a pair here.
    /// </summary>
    private static readonly (string, BlendMode)[] BlendWords =
        [("normal", BlendMode.Normal), ("add", BlendMode.Add), ("multiply", BlendMode.Multiply), ("screen", BlendMode.Screen), ("mask", BlendMode.Mask)];

    /// <summary>
    /// Has to agree with the switch in ParseLayer: a word listed here without an arm there ends in
    /// InvalidOperationException, and an arm whose word is not listed is never reached.
    /// </summary>
    private static readonly string[] LayerTypes =
        ["solid", "linear", "radial", "vignette", "noise", "stripes", "checker", "grid", "scanlines", "circle", "ring", "rect", "text", "cracks"];

    /// <summary>
    /// Gives back a recipe on both paths, even after problems were reported, so a result that is
    /// not null does not prove the entry was valid.
    /// </summary>
    public static TextureRecipe? Parse(RecipeFields f, string name)
    {
        var filter = f.Choice("filter", FilterMode.Bilinear,
            ("point", FilterMode.Point), ("bilinear", FilterMode.Bilinear), ("trilinear", FilterMode.Trilinear));
        var wrap = f.Choice("wrap", WrapMode.Clamp, ("clamp", WrapMode.Clamp), ("repeat", WrapMode.Repeat));
        // "file" decides the path: once it is present, "size" and "layers" are not read, only
        // reported as out of place.
        if (f.Has("file"))
        {
            var file = f.Text("file", "");
            // The checks are chained, so a path gets one message at most, and the extension is
            // looked at only when the form is acceptable. Whether the file exists is not asked
            // here.
            if (!ContentFiles.IsRelativeForm(file, out var why))
                f.Problem(f.Node("file")!, "file", why);
            else if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                f.Problem(f.Node("file")!, "file", "only PNG files can be named here");
            foreach (var other in new[] { "size", "layers" })
            {
                if (f.Has(other))
                    f.Problem(f.Node(other)!, other, "a texture from a file has no \"" + other + "\"");
            }
            return new TextureRecipe { Name = name, File = file, FileLine = YamlValues.LineOf(f.Node("file")!), Filter = filter, Wrap = wrap };
        }

        var sizeNode = f.Required("size", "[width, height] in pixels");
        // Stays 1 by 1 when "size" is missing or refused, so the layers can still be parsed and
        // their own mistakes reported in the same pass.
        int w = 1, h = 1;
        if (sizeNode != null)
        {
            try
            {
                var s = YamlValues.Vector2(sizeNode);
                // Comparing with Floor refuses fractions such as 256.5 and also NaN, which equals
                // nothing; infinity fails the upper limit. The exception is caught just below,
                // before w and h are touched.
                if (s.X != MathF.Floor(s.X) || s.Y != MathF.Floor(s.Y) || s.X < 1 || s.Y < 1 || s.X > TextureRecipe.MaxSize || s.Y > TextureRecipe.MaxSize)
                    throw new FormatException($"expected two whole numbers from 1 to {TextureRecipe.MaxSize}");
                (w, h) = ((int)s.X, (int)s.Y);
            }
            catch (FormatException ex)
            {
                f.Problem(sizeNode, "size", ex.Message);
            }
        }
        var layers = new List<TextureLayer>();
        var list = f.List("layers");
        if (list == null)
            f.Problem("needs \"layers\" (a list of layers painted in order)");
        else
        {
            // The index counts places in the written list, not accepted layers, so a skipped item
            // does not shift the paths or default seeds of those after it.
            for (int i = 0; i < list.Children.Count; i++)
            {
                var item = list.Children[i];
                var path = f.FieldPath($"layers[{i}]");
                if (item is not YamlMappingNode map)
                {
                    f.Context.Problem(item, path, "expected a layer (a mapping with \"type\")");
                    continue;
                }
                var layer = ParseLayer(new RecipeFields(map, path, f.Context), name, i, w, h);
                if (layer != null)
                    layers.Add(layer);
            }
        }
        return new TextureRecipe { Name = name, Width = w, Height = h, Filter = filter, Wrap = wrap, Layers = layers };
    }

    /// <summary>
    /// Null means the layer is left out: "type" is missing or unknown, or a text layer has no
    /// "text". The cause has been reported by then.
    /// </summary>
    private static TextureLayer? ParseLayer(RecipeFields f, string textureName, int index, int width, int height)
    {
        var typeNode = f.Required("type", "the kind of layer");
        if (typeNode == null)
            return null;
        var type = (typeNode as YamlScalarNode)?.Value ?? "";
        // The comparison is exact, so "Solid" is refused where "solid" is accepted.
        if (!LayerTypes.Contains(type))
        {
            f.Problem(typeNode, "type", $"\"{type}\" is not a layer type (expected one of {string.Join(", ", LayerTypes)})");
            return null;
        }
        var blend = f.Choice("blend", BlendMode.Normal, BlendWords);
        float opacity = f.Number("opacity", 1f, 0f, 1f);
        // In pixels, for circle and ring: a 512 by 256 picture gives (256, 128). The radial
        // gradient has its own default of 0.5, 0.5 in picture units.
        var centre = new Vector2(width * 0.5f, height * 0.5f);
        // Only the matching arm runs, so only that type's keys are read. Noise seeds itself from
        // the texture's name and the layer's index: renaming the texture or reordering its layers
        // changes that default, while a written "seed" holds it still. Noise also tests for
        // "stops" first, because Stops reports a missing list and here the list is optional.
        // Circle and ring build the same class; only ring sets Thickness.
        TextureLayer? layer = type switch
        {
            "solid" => new SolidLayer(Rgba(f.Color("color", Color.Black))) { Blend = blend, Opacity = opacity },
            "linear" => new LinearGradientLayer(f.Vector2("from", new Vector2(0, 0)), f.Vector2("to", new Vector2(0, 1)), Stops(f))
                { Blend = blend, Opacity = opacity },
            "radial" => new RadialGradientLayer(f.Vector2("center", new Vector2(0.5f, 0.5f)), Radius(f), Stops(f))
                { Blend = blend, Opacity = opacity },
            "vignette" => Vignette(f, blend, opacity),
            "noise" => new NoiseLayer
            {
                Scale = f.Number("scale", 8f, 0.5f, 1024f),
                Octaves = f.Integer("octaves", 4, 1, 8),
                Persistence = f.Number("persistence", 0.5f, 0f, 1f),
                Lacunarity = f.Number("lacunarity", 2f, 1f, 4f),
                Seed = f.Integer("seed", StableHash.Of(textureName, index), int.MinValue, int.MaxValue),
                Ramp = f.Has("stops") ? Stops(f) : ColorRamp.BlackToWhite,
                Blend = blend,
                Opacity = opacity,
            },
            "stripes" => new StripesLayer(Rgba(f.Color("color", Color.White)), f.Number("width", 1f, 0.1f, 4096f),
                f.Number("gap", 1f, 0f, 4096f), f.Number("angle", 0f, -360f, 360f), f.Number("offset", 0f, -4096f, 4096f))
                { Blend = blend, Opacity = opacity },
            "checker" => new CheckerLayer(Rgba(f.Color("color", Color.White)), Rgba(f.Color("color2", Color.Clear)), f.Integer("size", 8, 1, 4096))
                { Blend = blend, Opacity = opacity },
            "grid" => Grid(f, blend, opacity),
            "scanlines" => Scanlines(f, blend, opacity),
            "circle" => new CircleLayer(f.Vector2("center", centre), Positive(f, "radius"))
                { Color = Rgba(f.Color("color", Color.White)), Softness = Softness(f), Blend = blend, Opacity = opacity },
            "ring" => new CircleLayer(f.Vector2("center", centre), Positive(f, "radius"))
                { Color = Rgba(f.Color("color", Color.White)), Softness = Softness(f), Thickness = f.Number("thickness", 2f, 0.1f, 4096f), Blend = blend, Opacity = opacity },
            "rect" => Rect(f, width, height, blend, opacity),
            "text" => Text(f, blend, opacity),
            "cracks" => CrackLayer.Parse(f, textureName, index, width, height, blend, opacity),
            _ => throw new InvalidOperationException(type),
        };
        // Comes after the chosen arm and its helpers have read their keys, so a new setting has to
        // be read above this point. Nested mappings (a shadow, a stop) have their own RecipeFields
        // and are finished where they are read.
        f.Finish();
        return layer;
    }

    /// <summary>
    /// Copies the channels in order into X, Y, Z and W, with no change of colour space and no
    /// multiplying by alpha.
    /// </summary>
    internal static Vector4 Rgba(Color c) => new(c.R, c.G, c.B, c.A);

    private static float Softness(RecipeFields f) => f.Number("softness", 1f, 0.01f, 1024f);

    /// <summary>
    /// For a setting without a sensible default: a missing key is reported by Required, and 1 is
    /// returned so the layer can still be built.
    /// </summary>
    private static float Positive(RecipeFields f, string key)
    {
        var node = f.Required(key, "pixels");
        return node == null ? 1f : f.Number(key, 1f, 0.01f, 1e5f);
    }

    /// <summary>
    /// One number serves both axes, so 0.5 becomes (0.5, 0.5). In picture units that is an ellipse
    /// on a picture that is not square: 256 by 128 pixels at a size of 512 by 256.
    /// </summary>
    private static Vector2 Radius(RecipeFields f) =>
        f.Read("radius", new Vector2(0.5f), n =>
        {
            var v = n is YamlScalarNode ? new Vector2((float)YamlValues.Number(n)) : YamlValues.Vector2(n);
            // Written as a negated "greater than" so that NaN is refused along with zero and
            // negative values.
            if (!(v.X > 0f && v.Y > 0f))
                throw new FormatException("expected a radius above 0 (one number, or [across, down])");
            return v;
        });

    private static VignetteLayer Vignette(RecipeFields f, BlendMode blend, float opacity)
    {
        float inner = f.Number("inner", 0.45f, 0f, 2f);
        float outer = f.Number("outer", 1f, 0f, 2f);
        // Reported only when the recipe names "outer" itself, which also guarantees there is a
        // node to point at.
        if (outer <= inner && f.Has("outer"))
            f.Problem(f.Node("outer")!, "outer", "must be beyond \"inner\"");
        // Keeps outer at least 0.001 beyond inner whatever was written. With "inner" at 1.2 and no
        // "outer", the default of 1 becomes 1.201 without a message.
        return new VignetteLayer(Rgba(f.Color("color", Color.Black)), inner, Math.Max(outer, inner + 1e-3f)) { Blend = blend, Opacity = opacity };
    }

    private static GridLayer Grid(RecipeFields f, BlendMode blend, float opacity)
    {
        int spacing = f.Integer("spacing", 16, 1, 4096);
        int thickness = f.Integer("thickness", 1, 1, 4096);
        var offset = f.Vector2("offset", Vector2.Zero);
        // The casts cut towards zero: an offset of 3.7 becomes 3, and -3.7 becomes -3.
        return new GridLayer(Rgba(f.Color("color", Color.White)), spacing, thickness, (int)offset.X, (int)offset.Y) { Blend = blend, Opacity = opacity };
    }

    private static ScanlinesLayer Scanlines(RecipeFields f, BlendMode blend, float opacity) =>
        new(Rgba(f.Color("color", new Color(0f, 0f, 0f, 0.35f))), f.Integer("spacing", 3, 1, 4096), f.Integer("thickness", 1, 1, 4096))
            { Blend = blend, Opacity = opacity };

    private static RectLayer Rect(RecipeFields f, int width, int height, BlendMode blend, float opacity)
    {
        var position = f.Vector2("position", Vector2.Zero);
        // The default size reaches from the position to the far corner: in a 256 by 128 picture,
        // position [56, 28] leaves 200 by 100.
        var rest = new Vector2(width, height) - position;
        // The default position leaves at least 1 by 1, so an empty rest can only come from a
        // written "position", and its node exists.
        if (!f.Has("size") && (rest.X <= 0 || rest.Y <= 0))
            f.Problem(f.Node("position")!, "position", "lies outside the picture, so the rectangle reaching to the far corner is empty; give \"size\"");
        var size = f.Read("size", rest, n =>
        {
            var v = YamlValues.Vector2(n);
            return v.X > 0 && v.Y > 0 ? v : throw new FormatException("expected a width and height above 0");
        });
        return new RectLayer(position, size, f.Number("cornerRadius", 0f, 0f, 4096f))
        {
            Color = Rgba(f.Color("color", Color.White)),
            Softness = Softness(f),
            Thickness = f.Number("thickness", 0f, 0f, 4096f),
            Blend = blend,
            Opacity = opacity,
        };
    }

    private static TextLayer? Text(RecipeFields f, BlendMode blend, float opacity)
    {
        var node = f.Required("text", "the words to draw");
        var text = f.Text("text", "");
        if (node != null)
        {
            // Line breaks need no glyph. Distinct names each missing character once however often
            // it occurs, and the layer is still built with the text unchanged.
            var missing = text.Where(c => c != '\n' && !Glyphs.Has(c)).Distinct().ToArray();
            if (missing.Length > 0)
                f.Problem(node, "text", $"no glyph for {string.Join(", ", missing.Select(c => $"'{c}'"))} (capitals, digits and common punctuation only)");
        }
        var align = f.Read("align", TextAnchor.MiddleCenter, n =>
        {
            var word = YamlValues.Scalar(n, "an anchor");
            // Enum.TryParse also accepts numbers, so "4" would pass as an anchor; the int test
            // shuts those out. Case is ignored, which is why the names can be listed with a small
            // first letter.
            return Enum.TryParse<TextAnchor>(word, ignoreCase: true, out var a) && !int.TryParse(word, out _)
                ? a
                : throw new FormatException($"expected one of {string.Join(", ", Enum.GetNames<TextAnchor>().Select(Lower))}, found \"{word}\"");
        });
        int scale = f.Integer("scale", 1, 1, 64);
        // Null tells a layer with no "position" from one placed at [0, 0].
        Vector2? position = f.Has("position") ? f.Vector2("position", Vector2.Zero) : null;
        Vector4? shadowColor = null;
        // Follows the text's scale unless the shadow gives its own offset: scale 3 moves it by (3,
        // 3). Without a "shadow" mapping the colour stays null.
        var shadowOffset = new Vector2(scale);
        var shadow = f.Nested("shadow");
        if (shadow != null)
        {
            shadowColor = Rgba(shadow.Color("color", new Color(0f, 0f, 0f, 0.75f)));
            shadowOffset = shadow.Vector2("offset", shadowOffset);
            shadow.Finish();
        }
        var layer = new TextLayer
        {
            Text = text.Length == 0 ? " " : text,
            Color = Rgba(f.Color("color", Color.White)),
            Scale = scale,
            Spacing = f.Integer("spacing", 1, 0, 16),
            LineSpacing = f.Integer("lineSpacing", 2, 0, 64),
            Align = align,
            Position = position,
            ShadowColor = shadowColor,
            ShadowOffset = shadowOffset,
            Blend = blend,
            Opacity = opacity,
        };
        // The test for a missing "text" waits until here so that the other settings are read, and
        // their mistakes reported, before the layer is dropped.
        return node == null ? null : layer;
    }

    /// <summary>
    /// Needs at least one character, which every enum name has.
    /// </summary>
    private static string Lower(string s) => char.ToLowerInvariant(s[0]) + s[1..];

    /// <summary>
    /// "stops": a list of colours spread evenly, or of [at, colour] pairs, or mappings {at, color}.
    /// </summary>
    private static ColorRamp Stops(RecipeFields f)
    {
        var list = f.List("stops");
        if (list == null)
        {
            // Only a missing key is reported here; a "stops" that is present but gave no list
            // takes the same fallback ramp with no message from this method.
            if (!f.Has("stops"))
                f.Problem("needs \"stops\" (a list of colours)");
            return ColorRamp.BlackToWhite;
        }
        var stops = new List<(float, Vector4)>();
        int n = list.Children.Count;
        for (int i = 0; i < n; i++)
        {
            var item = list.Children[i];
            var field = f.FieldPath($"stops[{i}]");
            // The place of a stop that names none: three stops get 0, 0.5 and 1, and a single one
            // gets 0 instead of dividing by zero. It counts written items, so a refused stop
            // leaves a gap and the others keep their places.
            float even = n > 1 ? i / (float)(n - 1) : 0f;
            try
            {
                switch (item)
                {
                    case YamlScalarNode:
                        stops.Add((even, Rgba(YamlValues.Color(item))));
                        break;
                    // A sequence of any other length falls through to the default case and is
                    // refused.
                    case YamlSequenceNode pair when pair.Children.Count == 2:
                        stops.Add((At(pair.Children[0]), Rgba(YamlValues.Color(pair.Children[1]))));
                        break;
                    case YamlMappingNode map:
                        var stop = new RecipeFields(map, field, f.Context);
                        stops.Add((stop.Number("at", even, 0f, 1f), Rgba(stop.Color("color", Color.White))));
                        stop.Finish();
                        break;
                    default:
                        throw new FormatException("expected a colour, [at, colour] or {at, color}");
                }
            }
            catch (FormatException ex)
            {
                // Drops only this stop; the loop goes on with the next.
                f.Context.Problem(item, field, ex.Message);
            }
        }
        // Reached by an empty list as well as by one whose every item was refused.
        if (stops.Count == 0)
        {
            f.Problem(list, "stops", "needs at least one colour");
            return ColorRamp.BlackToWhite;
        }
        // Stops are passed on in written order; they are not sorted by place here.
        return new ColorRamp(stops);
    }

    private static float At(YamlNode node)
    {
        var v = YamlValues.Number(node);
        // The pattern is false for NaN too, so that is refused like 1.5 or -0.1. The exception
        // lands in the catch in Stops, which adds the path of the stop.
        return v is >= 0 and <= 1 ? (float)v : throw new FormatException(FormattableString.Invariant($"a stop's place {v} is outside 0 to 1"));
    }
}
