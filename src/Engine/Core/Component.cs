using System.Numerics;

namespace Nightlens.Engine.Core;

/// <summary>
/// Something attached to an object. Plain components hold data; behaviours (<see cref="Behaviour"/>) also receive callbacks.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;
    public string Name => _gameObject?.Name ?? "";

    /// <summary>True once the component or its object has been destroyed; optional references test it.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool PendingDestroy { get; set; }

    internal MessageTable? Messages { get; set; }

    internal void Attach(GameObject owner) => _gameObject = owner;

    internal GameObject? Owner => _gameObject;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>Shorthand for the world's log.</summary>
    protected Log Log => World.Log;

    /// <summary>Where the object stands in the world; shorthand used by many components.</summary>
    protected Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>True when <paramref name="c"/> is set and not destroyed.</summary>
    public static bool IsAlive(Component? c) => c != null && !c.IsDestroyed && !c.PendingDestroy;
}
