using System.Collections.Concurrent;
using System.Reflection;

namespace Nightlens.Engine.Scenes;

/// <summary>A field or settable property that scene files may set.</summary>
internal sealed class Member
{
    public required string Name;
    public required Type Type;
    public required Action<object, object?> Set;
    public required Func<object, object?> Get;
    /// <summary>The name a scene file is shown to use: a property's lower-case alias ("enabled"), a field's own name.</summary>
    public string SceneName = "";
}

/// <summary>
/// The settable members of a type by the names scene files use: the member's own name, and for
/// capitalised members also the name with a lower-case first letter ("text" for Text).
/// </summary>
internal static class MemberMap
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, Member>> Cache = new();

    public static Dictionary<string, Member> For(Type type) => Cache.GetOrAdd(type, Build);

    private static Dictionary<string, Member> Build(Type type)
    {
        var map = new Dictionary<string, Member>(StringComparer.Ordinal);
        var aliases = new List<(string, Member)>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || map.ContainsKey(f.Name))
                    continue;
                var m = new Member { Name = f.Name, Type = f.FieldType, Set = f.SetValue, Get = f.GetValue, SceneName = f.Name };
                map[f.Name] = m;
                aliases.Add((Alias(f.Name), m));
            }
            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (p.GetIndexParameters().Length > 0 || map.ContainsKey(p.Name))
                    continue;
                var setter = p.GetSetMethod();
                if (setter == null)
                    continue;
                var m = new Member { Name = p.Name, Type = p.PropertyType, Set = p.SetValue, Get = p.GetValue, SceneName = Alias(p.Name) };
                map[p.Name] = m;
                aliases.Add((Alias(p.Name), m));
            }
        }
        foreach (var (alias, m) in aliases)
            map.TryAdd(alias, m);
        return map;
    }

    private static string Alias(string name) =>
        name.Length > 0 && char.IsUpper(name[0]) ? char.ToLowerInvariant(name[0]) + name[1..] : name;
}
