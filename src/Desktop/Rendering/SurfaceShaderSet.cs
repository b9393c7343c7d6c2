using Nightlens.Engine.Core;
using EngineMaterial = Nightlens.Engine.Rendering.Material;

namespace Nightlens.Desktop.Rendering;

/// <summary>
/// The three surface shaders over one vertex stage, and the choice of one by a material's shader name: an
/// unknown name is said once in the log and drawn as "Diffuse".
/// </summary>
internal sealed class SurfaceShaderSet
{
    private readonly Log _log;
    private readonly string _drawnAs;
    private readonly HashSet<string> _unknown = new(StringComparer.Ordinal);

    /// <param name="drawnAs">Words for the log line after the shader's name, such as " of a skinned character".</param>
    /// <param name="fragmentDefine">Defined in each fragment stage, such as "FACETED" for meshes that share corners between faces.</param>
    /// <param name="vertexDefine">Defined in the vertex stage, such as "BAKED" for meshes that carry light in their corners.</param>
    public SurfaceShaderSet(ShaderLibrary shaders, string? vertex, Log log, string drawnAs = "", string? fragmentDefine = null, string? vertexDefine = null)
    {
        _log = log;
        _drawnAs = drawnAs;
        Diffuse = new SurfaceShader(EngineMaterial.Diffuse, shaders.LoadRequired(EngineMaterial.Diffuse, vertex, fragmentDefine, vertexDefine), shaders);
        Standard = new SurfaceShader(EngineMaterial.Standard, shaders.LoadRequired(EngineMaterial.Standard, vertex, fragmentDefine, vertexDefine), shaders);
        Unlit = new SurfaceShader(EngineMaterial.Unlit, shaders.LoadRequired(EngineMaterial.Unlit, vertex, fragmentDefine, vertexDefine), shaders);
        All = [Diffuse, Standard, Unlit];
    }

    public SurfaceShader Diffuse { get; }
    public SurfaceShader Standard { get; }
    public SurfaceShader Unlit { get; }
    public SurfaceShader[] All { get; }

    public SurfaceShader For(string? name)
    {
        switch (name)
        {
            case EngineMaterial.Diffuse or null or "": return Diffuse;
            case EngineMaterial.Standard: return Standard;
            case EngineMaterial.Unlit: return Unlit;
        }
        if (_unknown.Add(name))
            _log.Error($"Material shader \"{name}\"{_drawnAs} is not one of Diffuse, Standard, Unlit; drawn as Diffuse.");
        return Diffuse;
    }
}
