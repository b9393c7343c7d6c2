using System.Collections.Concurrent;
using System.Reflection;

namespace Nightlens.Engine.Core;

/// <summary>Names of the messages that the engine itself sends or checks.</summary>
public static class MessageNames
{
    public const string Interact = "Interact";
    public const string OnTriggerEnter = "OnTriggerEnter";
}

/// <summary>
/// The methods of one component type that messages can reach, compiled to delegates the first time
/// a name is asked for. Shared by all components of the type and safe across worlds and threads.
/// </summary>
internal sealed class MessageTable
{
    private static readonly ConcurrentDictionary<Type, MessageTable> Tables = new();

    private readonly Type _type;
    private readonly ConcurrentDictionary<string, Receiver?> _byName = new(StringComparer.Ordinal);

    private MessageTable(Type type) => _type = type;

    public static MessageTable For(Type type) => Tables.GetOrAdd(type, t => new MessageTable(t));

    public Receiver? Find(string name) =>
        _byName.TryGetValue(name, out var r) ? r : _byName.GetOrAdd(name, Build);

    private Receiver? Build(string name)
    {
        MethodInfo? none = null;
        MethodInfo? one = null;
        for (var t = _type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition)
                    continue;
                var ps = m.GetParameters();
                if (ps.Length == 0 && none == null)
                    none = m;
                else if (ps.Length == 1 && one == null && !ps[0].ParameterType.IsByRef)
                    one = m;
            }
        }
        if (none == null && one == null)
            return null;
        return new Receiver(_type, name, none, one);
    }
}

/// <summary>One method name on one component type: the no-argument and one-argument forms.</summary>
internal sealed class Receiver
{

    private readonly Type _componentType;
    private readonly string _name;
    private readonly MethodInfo? _one;
    private readonly ConcurrentDictionary<Type, Delegate?> _typed = new();
    private Cached? _last;

    private sealed record Cached(Type ArgType, Delegate? Invoker);

    public Receiver(Type componentType, string name, MethodInfo? none, MethodInfo? one)
    {
        _componentType = componentType;
        _name = name;
        _one = one;
        if (none != null)
            NoArgument = Compile<Action<Component>>(none, null);
    }

    public Action<Component>? NoArgument { get; }

    public Type? ParameterType => _one?.GetParameters()[0].ParameterType;

    /// <summary>The one-argument form for an argument of type <typeparamref name="T"/>, or null when it cannot take one.</summary>
    public Action<Component, T>? For<T>()
    {
        // One reference read keeps this consistent when several worlds send at once.
        var last = _last;
        if (last != null && last.ArgType == typeof(T))
            return (Action<Component, T>?)last.Invoker;
        var d = _typed.GetOrAdd(typeof(T), _ => BuildTyped<T>());
        _last = new Cached(typeof(T), d);
        return (Action<Component, T>?)d;
    }

    private Delegate? BuildTyped<T>()
    {
        if (_one == null)
            return null;
        var p = _one.GetParameters()[0].ParameterType;
        if (!p.IsAssignableFrom(typeof(T)) && !(typeof(T) == typeof(object)))
            return null;
        return Compile<Action<Component, T>>(_one, typeof(T));
    }

    // Each call catches its own failure and reports it, so a throwing receiver never stops a send and the
    // send loop itself stays free of exception handling. The delegates are bound to the method, never generated:
    // the game makes no code at run time (under Wine, freeing generated code ends the process).
    private TDelegate Compile<TDelegate>(MethodInfo method, Type? argType) where TDelegate : Delegate
    {
        var declaring = method.DeclaringType!;
        var result = method.ReturnType == typeof(void) ? typeof(NoResult) : method.ReturnType;
        var call = argType == null
            ? typeof(Call<,>).MakeGenericType(declaring, result)
            : typeof(Call<,,,>).MakeGenericType(declaring, result, method.GetParameters()[0].ParameterType, argType);
        return (TDelegate)((IBoundCall)Activator.CreateInstance(call, method, _name)!).Delegate;
    }

    private interface IBoundCall
    {
        Delegate Delegate { get; }
    }

    private readonly struct NoResult;

    private sealed class Call<TDeclaring, TResult> : IBoundCall where TDeclaring : Component
    {
        private readonly Action<TDeclaring> _call;
        private readonly string _name;

        public Call(MethodInfo method, string name)
        {
            _name = name;
            if (method.ReturnType == typeof(void))
            {
                _call = method.CreateDelegate<Action<TDeclaring>>();
            }
            else
            {
                var f = method.CreateDelegate<Func<TDeclaring, TResult>>();
                _call = c => f(c);
            }
        }

        public Delegate Delegate => (Action<Component>)Invoke;

        private void Invoke(Component c)
        {
            try
            {
                _call((TDeclaring)c);
            }
            catch (Exception ex)
            {
                Report(c, _name, ex);
            }
        }
    }

    private sealed class Call<TDeclaring, TResult, TParameter, TArgument> : IBoundCall where TDeclaring : Component
    {
        private readonly Action<TDeclaring, TParameter> _call;
        private readonly string _name;

        public Call(MethodInfo method, string name)
        {
            _name = name;
            if (method.ReturnType == typeof(void))
            {
                _call = method.CreateDelegate<Action<TDeclaring, TParameter>>();
            }
            else
            {
                var f = method.CreateDelegate<Func<TDeclaring, TParameter, TResult>>();
                _call = (c, p) => f(c, p);
            }
        }

        public Delegate Delegate => (Action<Component, TArgument>)Invoke;

        private void Invoke(Component c, TArgument argument)
        {
            try
            {
                // For the parameter's own type the cast costs nothing; an object argument is cast or unboxed.
                _call((TDeclaring)c, (TParameter)(object?)argument!);
            }
            catch (Exception ex)
            {
                Report(c, _name, ex);
            }
        }
    }

    private static void Report(Component c, string message, Exception ex) => c.World.ReportMessageFailure(c, message, ex);
}
