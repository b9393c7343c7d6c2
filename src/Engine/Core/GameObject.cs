namespace Nightlens.Engine.Core;

/// <summary>
/// A named, tagged object of a scene with a transform and components. Objects built by the scene loader
/// are detached until the load succeeds; only live objects receive callbacks and can be found.
/// </summary>
public sealed partial class GameObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = [];
    private string _name;
    private string _tag = Untagged;
    private bool _activeSelf = true;

    private bool _activeInHierarchy = true;
    private bool _pendingDestroy;
    internal int NameSlot = -1;
    internal int TagSlot = -1;
    internal Registry.Run IndexRun;
    // The index lists this object is in, so a change of state finds them without looking the name up.
    internal Registry.Bucket? NameBucket, TagBucket;

    // Both flags decide where finding sees the object, so the index follows every change at once.
    internal bool ActiveInHierarchyFlag
    {
        get => _activeInHierarchy;
        set
        {
            if (_activeInHierarchy == value) return;
            _activeInHierarchy = value;
            if (IsLive) World.Registry.Refresh(this);
        }
    }

    internal bool PendingDestroy
    {
        get => _pendingDestroy;
        set
        {
            if (_pendingDestroy == value) return;
            _pendingDestroy = value;
            if (IsLive) World.Registry.Refresh(this);
        }
    }

    /// <summary>Creates a detached object; <see cref="World.CreateObject"/> creates a live one.</summary>
    public GameObject(World world, string name)
    {
        World = world;
        _name = name ?? "";
        Transform = new Transform(this);
    }

    public World World { get; }
    public Transform Transform { get; }
    public bool IsLive { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    public bool IsPersistent { get; internal set; }

    public string Name
    {
        get => _name;
        set
        {
            value ??= "";
            if (_name == value) return;
            if (IsLive) World.Registry.Rename(this, _name, value);
            _name = value;
        }
    }

    public string Tag
    {
        get => _tag;
        set
        {
            value = string.IsNullOrEmpty(value) ? Untagged : value;
            if (_tag == value) return;
            if (IsLive) World.Registry.Retag(this, _tag, value);
            _tag = value;
        }
    }

    public bool CompareTag(string tag) => _tag == tag;

    /// <summary>The object's own active flag, regardless of its parents.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its ancestors active.</summary>
    public bool ActiveInHierarchy => ActiveInHierarchyFlag;

    /// <summary>True when set, live and not being destroyed.</summary>
    public static bool IsAlive(GameObject? o) => o != null && !o.IsDestroyed && !o.PendingDestroy;

    public ReadOnlyItems<Component> Components => new(_components);

    /// <summary>Sets the own active flag; behaviours below are enabled or disabled at once.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active)
            return;
        _activeSelf = active;
        World.RefreshHierarchy(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches a component made elsewhere (the scene loader fills its fields first). On a live, active object it is created and enabled at once.</summary>
    public Component AddComponent(Component component)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"\"{Name}\" has been destroyed.");
        component.Attach(this);
        component.Messages = MessageTable.For(component.GetType());
        _components.Add(component);
        ComponentVersion++;
        if (IsLive)
            World.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponentInternal(Component c)
    {
        _components.Remove(c);
        ComponentVersion++;
    }

    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T t && !list[i].IsDestroyed)
                return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
                return c;
        }
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                results.Add(t);
        }
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>The first component of the type on this object or below it, in hierarchy order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own != null)
            return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>All components of the type on this object and below it, in hierarchy order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        GetComponents(results);
        foreach (var child in Transform.Children)
            child.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null)
                return c;
        }
        return null;
    }

    internal void OnParentChanged()
    {
        if (IsLive)
            World.OnParentChanged(this);
    }

    public override string ToString() => _name;
}
