using Nightlens.Engine.Core;
using EngineMaterial = Nightlens.Engine.Rendering.Material;

namespace Nightlens.Desktop.Rendering;

/// <summary>
/// The three surface shaders over one vertex stage, and the choice of one by a material's shader name: an
/// unknown name is said once in the log and drawn as "Diffuse". Made with <c>detail</c>, the lit two come
/// also in a form that lays a material's detail picture over its texture, chosen for materials that have one.
/// A lit shader comes in one form per number of lights in <see cref="LightCounts"/> (see lighting.glsl): a draw
/// takes the smallest that holds its lights, the slots it does not fill left dark. The forms without lights
/// are made at once, so a broken file is found at start; the others when first asked for.
/// </summary>
internal sealed class SurfaceShaderSet
{
    /// <summary>The numbers of lights a lit shader is made for; the last is <see cref="LightSet.MaxPerDraw"/>.</summary>
    public static readonly int[] LightCounts = [0, 1, 2, 3, 4, 6, 8];

    private enum Kind { Diffuse, Standard, Unlit, DetailDiffuse, DetailStandard }

    private readonly ShaderLibrary _shaders;
    private readonly string? _vertex;
    private readonly string? _fragmentDefine;
    private readonly string? _vertexDefine;
    private readonly Log _log;
    private readonly string _drawnAs;
    private readonly bool _detail;
    private readonly HashSet<string> _unknown = new(StringComparer.Ordinal);
    private readonly SurfaceShader?[][] _forms;
    private readonly List<SurfaceShader> _made = [];

    /// <param name="drawnAs">Words for the log line after the shader's name, such as " of a skinned character".</param>
    /// <param name="fragmentDefine">Defined in each fragment stage, such as "FACETED" for meshes that share corners between faces.</param>
    /// <param name="vertexDefine">Defined in the vertex stage, such as "BAKED" for meshes that carry light in their corners.</param>
    public SurfaceShaderSet(ShaderLibrary shaders, string? vertex, Log log, string drawnAs = "", string? fragmentDefine = null, bool detail = false, string? vertexDefine = null)
    {
        _shaders = shaders;
        _vertex = vertex;
        _fragmentDefine = fragmentDefine;
        _vertexDefine = vertexDefine;
        _log = log;
        _drawnAs = drawnAs;
        _detail = detail;
        _forms = new SurfaceShader?[Enum.GetValues<Kind>().Length][];
        for (int k = 0; k < _forms.Length; k++)
            _forms[k] = new SurfaceShader?[LightCounts.Length];
        foreach (var kind in Enum.GetValues<Kind>())
        {
            if (_detail || kind is not (Kind.DetailDiffuse or Kind.DetailStandard))
                _forms[(int)kind][0] = Make(kind, 0);
        }
    }

    public const string DetailDefine = "DETAIL";

    /// <summary>The forms made so far.</summary>
    public IReadOnlyList<SurfaceShader> Made => _made;

    /// <summary>The shader a material draws with for <paramref name="lights"/> lights: by its name, in the detailed form when it has a detail picture (Unlit has none).</summary>
    public SurfaceShader For(EngineMaterial m, int lights) => For(m.Shader, m.Detail != null, lights);

    public SurfaceShader For(string? name, bool detail, int lights)
    {
        var kind = KindOf(name, detail && _detail);
        if (kind == Kind.Unlit)
            return _forms[(int)Kind.Unlit][0]!;
        int slot = Slot(lights);
        var forms = _forms[(int)kind];
        return forms[slot] ??= TryMake(kind, slot) ?? forms[0]!;
    }

    /// <summary>The place in <see cref="LightCounts"/> of the smallest form that holds <paramref name="lights"/> lights.</summary>
    public static int Slot(int lights)
    {
        for (int i = 0; i < LightCounts.Length; i++)
        {
            if (LightCounts[i] >= lights)
                return i;
        }
        return LightCounts.Length - 1;
    }

    private Kind KindOf(string? name, bool detail)
    {
        switch (name)
        {
            case EngineMaterial.Diffuse or null or "": return detail ? Kind.DetailDiffuse : Kind.Diffuse;
            case EngineMaterial.Standard: return detail ? Kind.DetailStandard : Kind.Standard;
            case EngineMaterial.Unlit: return Kind.Unlit;
        }
        if (_unknown.Add(name))
            _log.Error($"Material shader \"{name}\"{_drawnAs} is not one of Diffuse, Standard, Unlit; drawn as Diffuse.");
        return detail ? Kind.DetailDiffuse : Kind.Diffuse;
    }

    // A form asked for in play: a failure is said once and the form without lights drawn instead.
    private SurfaceShader? TryMake(Kind kind, int slot)
    {
        try
        {
            return Make(kind, slot);
        }
        catch (ShaderException ex)
        {
            _log.Error($"{ex.Message}; drawn with ambient light only.");
            return null;
        }
    }

    private SurfaceShader Make(Kind kind, int slot)
    {
        string name = kind switch
        {
            Kind.Standard or Kind.DetailStandard => EngineMaterial.Standard,
            Kind.Unlit => EngineMaterial.Unlit,
            _ => EngineMaterial.Diffuse,
        };
        var defines = new List<string>();
        if (_fragmentDefine != null)
            defines.Add(_fragmentDefine);
        if (kind is Kind.DetailDiffuse or Kind.DetailStandard)
            defines.Add(DetailDefine);
        int lights = LightCounts[slot];
        defines.Add($"LIGHTS={lights}");
        var shader = new SurfaceShader(name, _shaders.LoadRequired(name, _vertex, string.Join(' ', defines), _vertexDefine), _shaders, lights);
        _made.Add(shader);
        return shader;
    }
}
