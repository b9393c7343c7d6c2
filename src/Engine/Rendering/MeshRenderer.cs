using System.Numerics;

namespace Nightlens.Engine.Rendering;

/// <summary>Unit-sized shapes: a 1×1×1 cube, a 10×10 plane facing up, a 1×1 quad facing −Z, a sphere of diameter 1, a cylinder and a capsule 2 high.</summary>
public enum PrimitiveMesh { None, Cube, Plane, Quad, Sphere, Cylinder, Capsule }

/// <summary>Draws a primitive mesh or a model file at its object's pose with a material.</summary>
public sealed class MeshRenderer : Renderer
{
    private static readonly Bounds[] PrimitiveBounds =
    [
        new(Vector3.Zero, Vector3.Zero),
        new(Vector3.Zero, new Vector3(0.5f)),
        new(Vector3.Zero, new Vector3(5f, 0f, 5f)),
        new(Vector3.Zero, new Vector3(0.5f, 0.5f, 0f)),
        new(Vector3.Zero, new Vector3(0.5f)),
        new(Vector3.Zero, new Vector3(0.5f, 1f, 0.5f)),
        new(Vector3.Zero, new Vector3(0.5f, 1f, 0.5f)),
    ];

    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Cube;
    /// <summary>A model file (glTF); when set it is drawn instead of <see cref="Mesh"/>.</summary>
    public ModelAsset? Model { get; set; }

    public override Bounds LocalBounds
    {
        get
        {
            if (Model != null)
                return Model.Bounds ?? Bounds.Infinite;
            int i = (int)Mesh;
            return i >= 0 && i < PrimitiveBounds.Length ? PrimitiveBounds[i] : Bounds.Infinite;
        }
    }
}
