using Nightlens.Engine.Core;
using EngineMaterial = Nightlens.Engine.Rendering.Material;

namespace Nightlens.Desktop.Rendering;

/// <summary>
/// The three surface shaders over one vertex stage, and the choice of one by a material's shader name: an
/// unknown name is said once in the log and drawn as "Diffuse". Made with <c>detail</c>, the lit two come
/// also in a form that lays a material's detail picture over its texture, chosen for materials that have one.
/// </summary>
internal sealed class SurfaceShaderSet
{
    private readonly Log _log;
    private readonly string _drawnAs;
    private readonly HashSet<string> _unknown = new(StringComparer.Ordinal);

    /// <param name="drawnAs">Words for the log line after the shader's name, such as " of a skinned character".</param>
    /// <param name="fragmentDefine">Defined in each fragment stage, such as "FACETED" for meshes that share corners between faces.</param>
    /// <param name="vertexDefine">Defined in the vertex stage, such as "BAKED" for meshes that carry light in their corners.</param>
    public SurfaceShaderSet(ShaderLibrary shaders, string? vertex, Log log, string drawnAs = "", string? fragmentDefine = null, bool detail = false, string? vertexDefine = null)
    {
        _log = log;
        _drawnAs = drawnAs;
        Diffuse = new SurfaceShader(EngineMaterial.Diffuse, shaders.LoadRequired(EngineMaterial.Diffuse, vertex, fragmentDefine, vertexDefine), shaders);
        Standard = new SurfaceShader(EngineMaterial.Standard, shaders.LoadRequired(EngineMaterial.Standard, vertex, fragmentDefine, vertexDefine), shaders);
        Unlit = new SurfaceShader(EngineMaterial.Unlit, shaders.LoadRequired(EngineMaterial.Unlit, vertex, fragmentDefine, vertexDefine), shaders);
        if (detail)
        {
            string withDetail = fragmentDefine == null ? DetailDefine : fragmentDefine + " " + DetailDefine;
            DetailDiffuse = new SurfaceShader(EngineMaterial.Diffuse, shaders.LoadRequired(EngineMaterial.Diffuse, vertex, withDetail, vertexDefine), shaders);
            DetailStandard = new SurfaceShader(EngineMaterial.Standard, shaders.LoadRequired(EngineMaterial.Standard, vertex, withDetail, vertexDefine), shaders);
            All = [Diffuse, Standard, Unlit, DetailDiffuse, DetailStandard];
        }
        else
        {
            All = [Diffuse, Standard, Unlit];
        }
    }

    public const string DetailDefine = "DETAIL";

    public SurfaceShader Diffuse { get; }
    public SurfaceShader Standard { get; }
    public SurfaceShader Unlit { get; }
    public SurfaceShader? DetailDiffuse { get; }
    public SurfaceShader? DetailStandard { get; }
    public SurfaceShader[] All { get; }

    /// <summary>The shader a material draws with: by its name, in the detailed form when it has a detail picture (Unlit has none).</summary>
    public SurfaceShader For(EngineMaterial m) => For(m.Shader, m.Detail != null);

    public SurfaceShader For(string? name, bool detail = false)
    {
        switch (name)
        {
            case EngineMaterial.Diffuse or null or "": return detail ? DetailDiffuse ?? Diffuse : Diffuse;
            case EngineMaterial.Standard: return detail ? DetailStandard ?? Standard : Standard;
            case EngineMaterial.Unlit: return Unlit;
        }
        if (_unknown.Add(name))
            _log.Error($"Material shader \"{name}\"{_drawnAs} is not one of Diffuse, Standard, Unlit; drawn as Diffuse.");
        return detail ? DetailDiffuse ?? Diffuse : Diffuse;
    }
}
