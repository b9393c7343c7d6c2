using Nightlens.Engine.Core;

namespace Nightlens.Engine.Rendering;

/// <summary>Unit-sized shapes: a 1×1×1 cube, a 10×10 plane facing up, a sphere of diameter 1, a cylinder and a capsule 2 high.</summary>
public enum PrimitiveMesh { None, Cube, Plane, Quad, Sphere, Cylinder, Capsule }

/// <summary>Draws a primitive mesh or a model file at its object's pose with a material.</summary>
public sealed class MeshRenderer : Behaviour, IMaterialRenderer
{
    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Cube;
    /// <summary>A model file (glTF); when set it is drawn instead of <see cref="Mesh"/>.</summary>
    public ModelAsset? Model { get; set; }
    public Material Material { get; set; } = new();

    /// <summary>The material drawn, never null even when a scene set it to nothing.</summary>
    public Material DrawnMaterial => Material ?? Material.Default;

    protected override void OnEnable() => World.Rendering.Add(this);
    protected override void OnDisable() => World.Rendering.Remove(this);
}
