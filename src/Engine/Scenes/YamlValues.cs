/*
 * Converts YAML nodes into numbers, enum values, vectors, rotations and colours. Scalar and Floats
 * do the shared work: the first checks that a node is plain text, the second gathers numbers from
 * a list or an x/y/z/w mapping, and the typed readers build on them. Bad input raises a
 * FormatException without file or line, which SceneParser catches and turns into a located
 * problem. Numbers are parsed with the invariant culture, so a file reads the same on every
 * machine.
 */
using System.Globalization;
using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Platform;
using Nightlens.Engine.Yaml;

namespace Nightlens.Engine.Scenes;

/// <summary>Reads plain values from YAML nodes; every failure says what was expected.</summary>
internal static class YamlValues
{
    public static long LineOf(YamlNode node) => node.Line;

    /// <summary>
    /// Quoting matters: null without quotes counts as no value, while "null" in quotes is ordinary
    /// text. The match is exact, so "Null" is text too.
    /// </summary>
    public static bool IsNull(YamlNode node) => node is YamlScalarNode { IsPlain: true, Value: "" or "~" or "null" };

    /// <summary>A value from a file as it is shown inside a message: no control characters, not too long.</summary>
    public static string Shown(string text) => LogText.Clip(text);

    public static string Scalar(YamlNode node, string what)
    {
        if (node is YamlScalarNode s)
            return s.Value;
        throw new FormatException($"expected {what}, found a {(node is YamlSequenceNode ? "list" : "mapping")}");
    }

    public static bool Bool(YamlNode node)
    {
        // Goes through Scalar, so quoted words are accepted as well; "1" and "0" are not.
        var text = Scalar(node, "true or false");
        return text.ToLowerInvariant() switch
        {
            "true" or "yes" or "on" => true,
            "false" or "no" or "off" => false,
            _ => throw new FormatException($"expected true or false, found \"{Shown(text)}\""),
        };
    }

    public static double Number(YamlNode node)
    {
        var text = Scalar(node, "a number");
        // The style allows a sign, a decimal point and an exponent but no thousands separator, so
        // "1,5" is refused. TryParse accepts "NaN" and "Infinity", hence the finite test.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v))
            return v;
        throw new FormatException($"expected a number, found \"{Shown(text)}\"");
    }

    public static long Integer(YamlNode node, long min, long max)
    {
        var text = Scalar(node, "a whole number");
        // A decimal point fails even in "3.0", and a number too large for a long is reported here,
        // not as out of range.
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
            throw new FormatException($"expected a whole number, found \"{Shown(text)}\"");
        if (v < min || v > max)
            throw new FormatException($"{v} is out of range ({min} to {max})");
        return v;
    }

    /// <summary>A value of <paramref name="type"/> by name (any case) or by number.</summary>
    public static object EnumValue(YamlNode node, Type type)
    {
        var text = Scalar(node, $"one of {string.Join(", ", Enum.GetNames(type))}");
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
        {
            // A flags enum takes any number, since combinations such as 3 for 1 and 2 need not be
            // defined themselves.
            if (Enum.IsDefined(type, n) || type.IsDefined(typeof(FlagsAttribute), false))
                return Enum.ToObject(type, n);
            throw new FormatException($"{n} is not a value of {type.Name}");
        }
        foreach (var name in Enum.GetNames(type))
        {
            // Compares whole names, so a comma-separated list of flags is refused; combinations
            // have to be given as a number.
            if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase))
                return Enum.Parse(type, name);
        }
        throw new FormatException($"expected one of {string.Join(", ", Enum.GetNames(type))}, found \"{Shown(text)}\"");
    }

    public static float[] Floats(YamlNode node, int minCount, int maxCount, string what)
    {
        if (node is YamlSequenceNode seq)
        {
            if (seq.Children.Count < minCount || seq.Children.Count > maxCount)
                throw new FormatException($"expected {what}, found {seq.Children.Count} values");
            return seq.Children.Select(c => (float)Number(c)).ToArray();
        }
        if (node is YamlMappingNode map)
        {
            string[] names = ["x", "y", "z", "w"];
            // Starts as zeros, so a skipped axis before the last one given reads as 0: with three
            // values required, {x: 1, z: 3} gives [1, 0, 3].
            var values = new float[maxCount];
            int found = 0;
            foreach (var (k, v) in map.Children)
            {
                var key = Scalar(k, "x, y, z or w");
                int i = Array.IndexOf(names, key);
                // The limit also rules out axes the caller has no room for, such as "w" when
                // maxCount is 3.
                if (i < 0 || i >= maxCount)
                    throw new FormatException($"\"{Shown(key)}\" is not a component of {what}");
                values[i] = (float)Number(v);
                found = Math.Max(found, i + 1);
            }
            // The highest axis given sets the length, so {x: 1, y: 2} fails where three are
            // required, and {w: 1} with a maximum of four gives four values.
            return found >= minCount ? values[..Math.Max(found, minCount)] : throw new FormatException($"expected {what}");
        }
        throw new FormatException($"expected {what} as a list such as [1, 2, 3]");
    }

    public static Vector2 Vector2(YamlNode node)
    {
        var f = Floats(node, 2, 2, "2 numbers");
        return new Vector2(f[0], f[1]);
    }

    public static Vector3 Vector3(YamlNode node)
    {
        var f = Floats(node, 3, 3, "3 numbers");
        return new Vector3(f[0], f[1], f[2]);
    }

    public static Vector4 Vector4(YamlNode node)
    {
        var f = Floats(node, 4, 4, "4 numbers");
        return new Vector4(f[0], f[1], f[2], f[3]);
    }

    /// <summary>Three numbers are Euler degrees; four are a quaternion (x, y, z, w).</summary>
    public static Quaternion Rotation(YamlNode node)
    {
        var f = Floats(node, 3, 4, "3 Euler angles or 4 quaternion values");
        // Normalizing lets the file give a quaternion of another length: (0, 0, 0, 2) becomes (0,
        // 0, 0, 1).
        return f.Length == 3 ? MathX.Euler(f[0], f[1], f[2]) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
    }

    public static Color Color(YamlNode node)
    {
        if (node is YamlScalarNode)
        {
            var text = Scalar(node, "a colour");
            // Qualified with Core because the plain name would mean this method and not the type.
            if (Core.Color.TryParse(text, out var c))
                return c;
            throw new FormatException($"expected a colour such as \"#ff8800\" or \"yellow\", found \"{Shown(text)}\"");
        }
        var f = Floats(node, 3, 4, "a colour of 3 or 4 numbers from 0 to 1");
        // Alpha defaults to opaque, so [1, 0.5, 0] becomes (1, 0.5, 0, 1).
        return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
    }
}
