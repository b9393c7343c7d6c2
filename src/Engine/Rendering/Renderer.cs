using Nightlens.Engine.Core;

namespace Nightlens.Engine.Rendering;

/// <summary>
/// Something drawn in the 3D picture with a material: mesh renderers and the kinds that come after them.
/// Each has bounds, so the backend skips what its camera cannot see. A renderer marked <see cref="Static"/>
/// promises never to move; the backend may merge it with other static ones of the same look into one draw
/// (one that moves anyway is taken out of the merge and drawn on its own from then on).
/// </summary>
public abstract class Renderer : Behaviour, IMaterialRenderer
{
    private bool _static;

    /// <summary>Index in the scene's list of renderers while enabled; -1 otherwise.</summary>
    internal int SceneSlot = -1;

    public Material Material { get; set; } = new();

    /// <summary>The material drawn, never null even when a scene set it to nothing.</summary>
    public Material DrawnMaterial => Material ?? Material.Default;

    /// <summary>Level geometry that never moves (floors, walls, tiles): may be merged with others of its look.</summary>
    public bool Static
    {
        get => _static;
        set
        {
            if (_static == value) return;
            _static = value;
            if (SceneSlot >= 0) World.Rendering.StaticSetChanged();
        }
    }

    /// <summary>The box around what is drawn, in the object's own space; <see cref="Bounds.Infinite"/> when unknown.</summary>
    public abstract Bounds LocalBounds { get; }

    /// <summary>The box around what is drawn, in world space.</summary>
    public Bounds WorldBounds => LocalBounds.Transformed(Transform.LocalToWorld);

    protected override void OnEnable() => World.Rendering.Add(this);
    protected override void OnDisable() => World.Rendering.Remove(this);
}
