using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Nightlens.Engine.Core;

namespace Nightlens.Engine.Scenes;

/// <summary>One setting a scene file may give a component or record: its name, what it takes and its default.</summary>
public sealed record SettingInfo(string Name, string Kind, string? Default, IReadOnlyList<SettingInfo> Nested);

/// <summary>A component type scene files may name, with its settings.</summary>
public sealed record ComponentInfo(string Name, string FullName, IReadOnlyList<SettingInfo> Settings);

/// <summary>
/// Every component type that scene files may name, with the settings the scene binder reads for it: the
/// same member map and the same kinds of value, so the list is what the loader accepts and cannot drift from it.
/// </summary>
public static class ComponentCatalog
{
    public static IReadOnlyList<ComponentInfo> List(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Types.All
            .OrderBy(t => t.Name, StringComparer.Ordinal)
            // "type" names the component itself, so a setting of that name cannot be written (a component offers another name).
            .Select(t => new ComponentInfo(world.Types.Find(t.Name) == t ? t.Name : t.FullName!, t.FullName!,
                Settings(world, t, [t]).Where(s => s.Name != "type").ToList()))
            .ToList();
    }

    /// <summary>The list as the game prints it: a component a paragraph, a setting a line.</summary>
    public static string Text(World world)
    {
        var b = new StringBuilder();
        foreach (var c in List(world))
        {
            b.Append(c.Name);
            if (c.Name != c.FullName)
                b.Append(" (").Append(c.FullName).Append(')');
            b.Append('\n');
            if (c.Settings.Count == 0)
                b.Append("  (no settings)\n");
            Append(b, c.Settings, "  ");
            b.Append('\n');
        }
        return b.ToString();
    }

    private static void Append(StringBuilder b, IReadOnlyList<SettingInfo> settings, string indent)
    {
        foreach (var s in settings)
        {
            b.Append(indent).Append(s.Name).Append(": ").Append(s.Kind);
            if (s.Default != null)
                b.Append(" = ").Append(s.Default);
            b.Append('\n');
            Append(b, s.Nested, indent + "    ");
        }
    }

    private static List<SettingInfo> Settings(World world, Type type, HashSet<Type> seen)
    {
        object? sample = Sample(type);
        var result = new List<SettingInfo>();
        foreach (var member in MemberMap.For(type).Values.Distinct())
        {
            var takes = FieldBinder.Describe(world, member.Type);
            List<SettingInfo> nested = [];
            var item = ItemType(member.Type);
            if (item.IsClass && item.IsAbstract && item != typeof(Component) && !typeof(Component).IsAssignableFrom(item))
            {
                // A list of kinds (the actions of a cutscene): each kind with its own settings.
                foreach (var kind in world.Types.KindsOf(item).Where(seen.Add))
                {
                    nested.Add(new SettingInfo("type: " + kind.Name, "a kind of " + item.Name, null, Settings(world, kind, seen)));
                    seen.Remove(kind);
                }
            }
            else if (Record(world, member.Type) is { } record && seen.Add(record))
            {
                nested = Settings(world, record, seen);
                seen.Remove(record);
            }
            result.Add(new SettingInfo(member.SceneName, takes, sample != null ? Shown(Read(member, sample)) : null, nested));
        }
        return result;
    }

    private static object? Read(Member member, object sample)
    {
        try
        {
            return member.Get(sample);
        }
        catch (System.Reflection.TargetInvocationException)
        {
            return null;
        }
    }

    // The record type whose own settings are listed under a setting: itself, or the items of a list of records.
    private static Type? Record(World world, Type type)
    {
        var item = ItemType(type);
        return FieldBinder.IsRecord(world, item) ? item : null;
    }

    private static Type ItemType(Type type) =>
        type.IsArray ? type.GetElementType()! : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : type;

    private static object? Sample(Type type)
    {
        try
        {
            return type.GetConstructor(Type.EmptyTypes) != null ? Activator.CreateInstance(type) : null;
        }
        catch (System.Reflection.TargetInvocationException)
        {
            return null;
        }
    }

    private static string? Shown(object? value) => value switch
    {
        null => null,
        string s => "\"" + s.Replace("\n", "\\n", StringComparison.Ordinal) + "\"",
        bool v => v ? "true" : "false",
        float f => f.ToString("0.#####", CultureInfo.InvariantCulture),
        double d => d.ToString("0.#####", CultureInfo.InvariantCulture),
        Vector2 v => string.Create(CultureInfo.InvariantCulture, $"[{v.X:0.###}, {v.Y:0.###}]"),
        Vector3 v => string.Create(CultureInfo.InvariantCulture, $"[{v.X:0.###}, {v.Y:0.###}, {v.Z:0.###}]"),
        Vector4 v => string.Create(CultureInfo.InvariantCulture, $"[{v.X:0.###}, {v.Y:0.###}, {v.Z:0.###}, {v.W:0.###}]"),
        Quaternion q => q == Quaternion.Identity ? "[0, 0, 0]" : string.Create(CultureInfo.InvariantCulture, $"[{q.X:0.###}, {q.Y:0.###}, {q.Z:0.###}, {q.W:0.###}]"),
        Color c => string.Create(CultureInfo.InvariantCulture, $"[{c.R:0.###}, {c.G:0.###}, {c.B:0.###}, {c.A:0.###}]"),
        Rect r => string.Create(CultureInfo.InvariantCulture, $"[{r.X:0.###}, {r.Y:0.###}, {r.Width:0.###}, {r.Height:0.###}]"),
        Enum e => e.ToString(),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        ICollection { Count: 0 } => "[]",
        ICollection c => string.Create(CultureInfo.InvariantCulture, $"[{c.Count} items]"),
        _ => null,
    };
}
