using System.Reflection;
using Nightlens.Engine.Core;

namespace Nightlens.Engine.Scenes;

/// <summary>The component types that scene files may name, by class name.</summary>
public sealed class ComponentTypes
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<string> _ambiguous = new(StringComparer.Ordinal);

    public ComponentTypes(IEnumerable<Assembly> assemblies, Log log)
    {
        foreach (var asm in assemblies.Distinct())
            Add(asm, log);
    }

    public void Add(Assembly assembly, Log log)
    {
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            types = ex.Types.Where(t => t != null).ToArray()!;
        }
        foreach (var t in types)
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

    public Type? Find(string name) =>
        _ambiguous.Contains(name) ? null : _byName.TryGetValue(name, out var t) ? t : null;

    public bool IsAmbiguous(string name) => _ambiguous.Contains(name);
}
