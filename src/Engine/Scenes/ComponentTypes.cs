using System.Reflection;
using Nightlens.Engine.Core;

namespace Nightlens.Engine.Scenes;

/// <summary>
/// The component types that scene files may name, by class name, and the kinds of polymorphic records
/// (a mapping with "type: ClassName" where a field declares an abstract base), found among the same assemblies.
/// </summary>
public sealed class ComponentTypes
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<string> _ambiguous = new(StringComparer.Ordinal);
    private readonly List<Assembly> _assemblies = [];
    // Every concrete class with a parameterless constructor, by simple and by full name; built on first use.
    private Dictionary<string, List<Type>>? _classes;

    public ComponentTypes(IEnumerable<Assembly> assemblies, Log log)
    {
        foreach (var asm in assemblies.Distinct())
            Add(asm, log);
    }

    public void Add(Assembly assembly, Log log)
    {
        if (_assemblies.Contains(assembly))
            return;
        _assemblies.Add(assembly);
        _classes = null;
        foreach (var t in TypesOf(assembly))
        {
            if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) == null)
                continue;
            _byName[t.FullName!] = t;
            if (_byName.TryGetValue(t.Name, out var existing) && existing != t)
            {
                _ambiguous.Add(t.Name);
                log.Warning($"Component name \"{t.Name}\" is used by {existing.FullName} and {t.FullName}; scene files must use the full name.");
            }
            else
            {
                _byName[t.Name] = t;
            }
        }
    }

    /// <summary>The concrete kinds a record of <paramref name="baseType"/> may name with "type:", by name.</summary>
    public IEnumerable<Type> KindsOf(Type baseType)
    {
        _classes ??= IndexClasses();
        return _classes.Values.SelectMany(l => l).Distinct().Where(t => t != baseType && baseType.IsAssignableFrom(t)).OrderBy(t => t.Name, StringComparer.Ordinal);
    }

    /// <summary>Every component type scene files may name.</summary>
    public IEnumerable<Type> All => _byName.Values.Distinct();

    public Type? Find(string name) =>
        _ambiguous.Contains(name) ? null : _byName.TryGetValue(name, out var t) ? t : null;

    public bool IsAmbiguous(string name) => _ambiguous.Contains(name);

    /// <summary>
    /// The concrete subclass of <paramref name="baseType"/> named <paramref name="name"/> (class name, or full
    /// name when the class name is taken twice); null with <paramref name="problem"/> saying why otherwise.
    /// </summary>
    public Type? FindKind(Type baseType, string name, out string? problem)
    {
        problem = null;
        _classes ??= IndexClasses();
        if (!_classes.TryGetValue(name, out var candidates))
        {
            problem = $"\"{name}\" is not a known kind of {baseType.Name}";
            return null;
        }
        Type? found = null;
        foreach (var t in candidates)
        {
            if (!baseType.IsAssignableFrom(t))
                continue;
            if (found != null)
            {
                problem = $"\"{name}\" is ambiguous ({found.FullName}, {t.FullName}); use the full type name";
                return null;
            }
            found = t;
        }
        if (found == null)
            problem = $"\"{name}\" is not a kind of {baseType.Name}";
        return found;
    }

    private Dictionary<string, List<Type>> IndexClasses()
    {
        var index = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var asm in _assemblies)
        {
            foreach (var t in TypesOf(asm))
            {
                if (!t.IsClass || t.IsAbstract || t.ContainsGenericParameters || t.GetConstructor(Type.EmptyTypes) == null)
                    continue;
                AddTo(index, t.Name, t);
                if (t.FullName != null && t.FullName != t.Name)
                    AddTo(index, t.FullName, t);
            }
        }
        return index;
    }

    private static void AddTo(Dictionary<string, List<Type>> index, string key, Type t)
    {
        if (!index.TryGetValue(key, out var list))
            index[key] = list = [];
        if (!list.Contains(t))
            list.Add(t);
    }

    private static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return ex.Types.Where(t => t != null).ToArray()!;
        }
    }
}
