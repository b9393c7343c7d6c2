/*
 * Works out by reflection which of five parameterless callbacks a type overrides and packs the
 * answer into one flags value. For runs the scan on the first request for a type and answers later
 * ones from a concurrent dictionary.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Nightlens.Engine.Core;

[Flags]
internal enum Callbacks
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Gui = 8,
    Start = 16,
}

/// <summary>Which frame callbacks a behaviour type overrides, found once per type.</summary>
internal static class CallbackScan
{
    private static readonly ConcurrentDictionary<Type, Callbacks> Cache = new();

    public static Callbacks For(Type type) => Cache.GetOrAdd(type, Scan);

    private static Callbacks Scan(Type type)
    {
        var result = Callbacks.None;
        if (Overrides(type, "OnUpdate")) result |= Callbacks.Update;
        if (Overrides(type, "OnLateUpdate")) result |= Callbacks.LateUpdate;
        if (Overrides(type, "OnFixedUpdate")) result |= Callbacks.FixedUpdate;
        if (Overrides(type, "OnGui")) result |= Callbacks.Gui;
        if (Overrides(type, "OnStart")) result |= Callbacks.Start;
        return result;
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // The base definition must be Behaviour's own virtual, so a method that merely hides it
        // with "new" doesn't count; an override inherited from an intermediate class does.
        return method != null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
