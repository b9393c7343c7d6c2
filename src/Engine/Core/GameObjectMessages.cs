namespace Nightlens.Engine.Core;

public sealed partial class GameObject
{
    /// <summary>The components and compiled calls one message name reaches on this object, for one argument type.</summary>
    private sealed class Route
    {
        public required string Name;
        public required Type ArgType;
        public required int Version;
        public required Component[] Targets;
        public required Delegate[] Calls;
    }

    // One route per name and argument type ever sent here, kept: a cache that evicted would rebuild (and
    // allocate) on every send once an object hears more names than it holds.
    private Route[]? _routes;
    private int _routeCount;
    private Route? _lastRoute;
    internal int ComponentVersion;

    private static readonly Type NoArgument = typeof(void);

    /// <summary>
    /// Calls the method <paramref name="name"/> without an argument on every component of this object that has one.
    /// With <paramref name="requireReceiver"/>, a message that reaches nobody is logged as an error.
    /// </summary>
    public bool SendMessage(string name, bool requireReceiver = true)
    {
        bool any = false;
        if (ActiveInHierarchyFlag && !IsDestroyed)
        {
            var route = FindRoute(name, NoArgument) ?? BuildRoute(name, NoArgument, r => r.NoArgument);
            any = CallAll(route);
        }
        if (!any && requireReceiver)
            World.ReportNoReceiver(this, name);
        return any;
    }

    /// <summary>
    /// Calls the method <paramref name="name"/> with one argument on every component of this object that has it;
    /// methods of that name without a parameter are called too. Allocates nothing once the route is known.
    /// </summary>
    public bool SendMessage<T>(string name, T argument, bool requireReceiver = true)
    {
        bool any = false;
        if (ActiveInHierarchyFlag && !IsDestroyed)
        {
            var route = FindRoute(name, typeof(T)) ?? BuildRoute(name, typeof(T), Typed<T>);
            any = CallAll(route, argument);
        }
        if (!any && requireReceiver)
            World.ReportNoReceiver(this, name);
        return any;
    }

    /// <summary>
    /// Builds now the route that a later send of <paramref name="name"/> without an argument takes, so that the
    /// first send (a lamp switched on in the middle of play) allocates nothing. Works on inactive objects too.
    /// </summary>
    public void PrepareMessage(string name)
    {
        if (!IsDestroyed && FindRoute(name, NoArgument) == null)
            BuildRoute(name, NoArgument, r => r.NoArgument);
    }

    /// <summary>As <see cref="PrepareMessage(string)"/>, for a send with an argument of type <typeparamref name="T"/>.</summary>
    public void PrepareMessage<T>(string name)
    {
        if (!IsDestroyed && FindRoute(name, typeof(T)) == null)
            BuildRoute(name, typeof(T), Typed<T>);
    }

    // The compiled calls contain their own failures (see Receiver), so these loops need no exception handling.
    private static bool CallAll(Route route)
    {
        bool any = false;
        var targets = route.Targets;
        var calls = route.Calls;
        for (int i = 0; i < targets.Length; i++)
        {
            var c = targets[i];
            if (c.IsDestroyed)
                continue;
            any = true;
            ((Action<Component>)calls[i])(c);
        }
        return any;
    }

    private static bool CallAll<T>(Route route, T argument)
    {
        bool any = false;
        var targets = route.Targets;
        var calls = route.Calls;
        for (int i = 0; i < targets.Length; i++)
        {
            var c = targets[i];
            if (c.IsDestroyed)
                continue;
            any = true;
            ((Action<Component, T>)calls[i])(c, argument);
        }
        return any;
    }

    private static Delegate? Typed<T>(Receiver r)
    {
        var typed = r.For<T>();
        if (typed != null)
            return typed;
        var none = r.NoArgument;
        return none == null ? null : new Action<Component, T>((c, _) => none(c));
    }

    private Route? FindRoute(string name, Type argType)
    {
        var last = _lastRoute;
        if (last != null && (object)last.Name == name && (object)last.ArgType == argType && last.Version == ComponentVersion)
            return last;
        // Names are nearly always the same constant string object, so a first pass compares references only.
        var routes = _routes;
        for (int i = 0; i < _routeCount; i++)
        {
            var r = routes![i];
            if ((object)r.Name == name && (object)r.ArgType == argType && r.Version == ComponentVersion)
            {
                _lastRoute = r;
                return r;
            }
        }
        for (int i = 0; i < _routeCount; i++)
        {
            var r = routes![i];
            if (r.Version == ComponentVersion && (object)r.ArgType == argType && r.Name == name)
            {
                _lastRoute = r;
                return r;
            }
        }
        return null;
    }

    private Route BuildRoute(string name, Type argType, Func<Receiver, Delegate?> pick)
    {
        var targets = new List<Component>();
        var calls = new List<Delegate>();
        foreach (var c in _components)
        {
            var receiver = c.Messages?.Find(name);
            var call = receiver == null ? null : pick(receiver);
            if (call == null)
                continue;
            targets.Add(c);
            calls.Add(call);
        }
        var route = new Route { Name = name, ArgType = argType, Version = ComponentVersion, Targets = [.. targets], Calls = [.. calls] };
        Keep(route);
        _lastRoute = route;
        return route;
    }

    /// <summary>Replaces the stale route of the same name and type (components changed), else adds one.</summary>
    private void Keep(Route route)
    {
        for (int i = 0; i < _routeCount; i++)
        {
            var r = _routes![i];
            if ((object)r.ArgType == route.ArgType && r.Name == route.Name)
            {
                _routes[i] = route;
                return;
            }
        }
        _routes ??= new Route[4];
        if (_routeCount == _routes.Length)
            Array.Resize(ref _routes, _routes.Length * 2);
        _routes[_routeCount++] = route;
    }
}
