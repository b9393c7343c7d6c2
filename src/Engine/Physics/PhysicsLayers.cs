namespace Nightlens.Engine.Physics;

/// <summary>
/// The named layers of the physics settings and which pairs of them collide. A layer mask has bit N set for
/// layer N; the default mask of the queries leaves out "Ignore Raycast".
/// </summary>
public sealed class PhysicsLayers
{
    public const string DefaultName = "Default";
    public const string IgnoreRaycastName = "Ignore Raycast";
    public const int AllLayers = ~0;

    private readonly string[] _names;
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);
    private readonly uint[] _collides = new uint[PhysicsSettings.MaxLayers];

    public PhysicsLayers(PhysicsSettings settings)
    {
        _names = [.. settings.Layers];
        for (int i = 0; i < _names.Length; i++)
            _byName[_names[i]] = i;
        Array.Fill(_collides, uint.MaxValue);
        foreach (var pair in settings.IgnoreCollisions)
        {
            int a = _byName[pair[0]], b = _byName[pair[1]];
            _collides[a] &= ~(1u << b);
            _collides[b] &= ~(1u << a);
        }
        IgnoreRaycast = _byName[IgnoreRaycastName];
        DefaultRaycastLayers = AllLayers & ~(1 << IgnoreRaycast);
    }

    public int Count => _names.Length;

    /// <summary>The index of "Ignore Raycast".</summary>
    public int IgnoreRaycast { get; }

    /// <summary>Every layer but "Ignore Raycast": what a query tests when it is given no mask.</summary>
    public int DefaultRaycastLayers { get; }

    /// <summary>The index of a named layer, or -1.</summary>
    public int NameToLayer(string name) => name != null && _byName.TryGetValue(name, out int i) ? i : -1;

    public string LayerToName(int layer) => layer >= 0 && layer < _names.Length ? _names[layer] : "";

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int i = NameToLayer(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }

    public bool Collide(int a, int b) => (_collides[a] & (1u << b)) != 0;

    /// <summary>The layers that collide with <paramref name="layer"/>, as a mask.</summary>
    public int CollisionMask(int layer) => (int)_collides[layer];
}
