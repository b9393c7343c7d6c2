using System.Numerics;

namespace Nightlens.Desktop.Rendering;

/// <summary>
/// The world is left-handed (+Z forward); OpenGL is right-handed. Mirroring Z on both sides of every
/// matrix keeps the winding of faces, so culling needs no change. Matrices here are in the row-vector
/// convention of System.Numerics; raylib takes their transpose.
/// </summary>
internal static class GlSpace
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);
    // glTF models face +Z in their own right-handed space; turning them half round keeps their front forward.
    private static readonly Matrix4x4 GltfImport = Matrix4x4.CreateScale(-1f, 1f, -1f) * Mirror;

    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>The GL model matrix of a mesh made in GL space (raylib's shapes) and placed by <paramref name="world"/>.</summary>
    public static Matrix4x4 Model(in Matrix4x4 meshLocal, in Matrix4x4 world) => meshLocal * Mirror * world * Mirror;

    public static Matrix4x4 GltfModel(in Matrix4x4 world) => GltfImport * world * Mirror;

    public static Matrix4x4 ForRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);
}
