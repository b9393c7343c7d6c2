namespace Nightlens.Engine.Core;

public sealed partial class World
{
    private readonly Dictionary<Type, object> _services = [];

    /// <summary>
    /// State that a layer above the engine keeps per world (the adventure framework's camera and focus, say),
    /// made on first use and living as long as the world.
    /// </summary>
    public T Service<T>() where T : class, new()
    {
        if (!_services.TryGetValue(typeof(T), out var s))
        {
            s = new T();
            _services[typeof(T)] = s;
        }
        return (T)s;
    }
}
