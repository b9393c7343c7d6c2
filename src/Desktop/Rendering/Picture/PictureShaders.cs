using Nightlens.Engine.Core;
using Raylib_cs;

namespace Nightlens.Desktop.Rendering.Picture;

/// <summary>A pass's shader: its effects' shader names in order, whether it is one effect's own file, its finish, and the stage whose smaller part it reads or draws.</summary>
internal readonly record struct PassShaderKey(string Shaders, bool Raw, bool Grain, bool Nearest, bool WindowPixels, int Smaller, bool DrawsSmaller)
{
    public static PassShaderKey Of(PictureStep step) =>
        new(string.Join('|', step.Stages.Select(s => s.Shader)), step.Raw, step.Finish.Grain, step.Finish.Nearest, step.Finish.Stretch && step.Stages.Count > 0,
            step.Smaller, step.DrawsSmaller);
}

/// <summary>A compiled pass shader and where each of its stages' uniforms are.</summary>
internal sealed class PassShader
{
    private readonly Dictionary<string, int>[] _locations;
    private readonly string[] _prefixes;

    public PassShader(Shader shader, int stages, bool raw, int smaller = -1)
    {
        Shader = shader;
        Raw = raw;
        _locations = new Dictionary<string, int>[Math.Max(1, stages)];
        _prefixes = new string[_locations.Length];
        for (int k = 0; k < _locations.Length; k++)
        {
            _locations[k] = new Dictionary<string, int>(StringComparer.Ordinal);
            _prefixes[k] = raw ? "" : PictureProgram.Prefix(k);
        }
        SizeLocations = new int[_locations.Length];
        for (int k = 0; k < SizeLocations.Length; k++)
            SizeLocations[k] = raw ? -1 : Raylib.GetShaderLocation(shader, PictureProgram.SizeUniform(k));
        Grain = Raylib.GetShaderLocation(shader, PictureProgram.GrainUniform);
        Snap = Raylib.GetShaderLocation(shader, PictureProgram.SnapUniform);
        Time = Raylib.GetShaderLocation(shader, PictureProgram.TimeUniform);
        Small = smaller >= 0 ? Raylib.GetShaderLocation(shader, PictureProgram.SmallUniform(smaller)) : -1;
    }

    public Shader Shader { get; }
    public bool Raw { get; }
    public int[] SizeLocations { get; }
    public int Grain { get; }
    public int Snap { get; }
    public int Time { get; }

    /// <summary>Where the picture of a stage's smaller part is bound, -1 when the pass reads none.</summary>
    public int Small { get; }

    /// <summary>Where stage <paramref name="k"/>'s uniform of that name is, -1 when the shader has none; looked up once.</summary>
    public int Location(int k, string name)
    {
        var map = _locations[k];
        if (!map.TryGetValue(name, out var loc))
        {
            loc = Raylib.GetShaderLocation(Shader, _prefixes[k] + name);
            map[name] = loc;
        }
        return loc;
    }
}

/// <summary>
/// The pass shaders of the camera's picture, made once per combination of effects and kept for the run: the
/// generated ones join several effects (see <see cref="PictureProgram"/>), the raw ones are an effect's own
/// file. An effect whose text cannot be joined, or whose joined shader does not compile, is said once in the
/// log and from then on runs through its own file.
/// </summary>
internal sealed class PictureShaders : IDisposable
{
    private readonly ShaderLibrary _library;
    private readonly Log _log;
    private readonly Dictionary<string, EffectSource?> _sources = new(StringComparer.Ordinal);
    private readonly Dictionary<PassShaderKey, PassShader?> _passes = [];
    // Steps of kept plans find their shader without making a key each frame.
    private readonly Dictionary<PictureStep, PassShader?> _bySteps = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> _refused = new(StringComparer.Ordinal);
    private readonly List<Shader> _made = [];

    public PictureShaders(ShaderLibrary library, Log log)
    {
        _library = library;
        _log = log;
    }

    /// <summary>Counts refusals, so a plan made before one is made again.</summary>
    public int RefusalVersion { get; private set; }

    /// <summary>Pass shaders compiled so far (each combination once).</summary>
    public int Compiled => _made.Count;

    /// <summary>The effect as a stage of the plan, or null when its shader is missing or broken (logged once).</summary>
    public EffectStage? Stage(int effect, string shader)
    {
        if (_library.Effect(shader) is null)
            return null;
        var source = Source(shader);
        if (source == null || _refused.Contains(shader))
            return new EffectStage(effect, shader, source?.Taps ?? 1, false, false);
        return new EffectStage(effect, shader, source.Taps, source.CanFollow, true, source.Smaller != null ? source.TapsApart : 0);
    }

    private EffectSource? Source(string shader)
    {
        if (_sources.TryGetValue(shader, out var known))
            return known;
        EffectSource? result = null;
        try
        {
            if (_library.ReadParts(shader) is { } parts)
            {
                result = EffectSource.Analyze(shader, parts.Own, parts.Includes);
                if (result.Refusal != null)
                    Refuse(shader, result.Refusal);
            }
        }
        catch (ShaderException ex)
        {
            Refuse(shader, ex.Message);
        }
        _sources[shader] = result;
        return result;
    }

    private void Refuse(string shader, string why)
    {
        if (!_refused.Add(shader))
            return;
        RefusalVersion++;
        _log.Error($"Image effect \"{shader}\" runs in a pass of its own: {why}.");
    }

    /// <summary>The shader of a planned pass, made on first use; null when it cannot be made (its effects are refused for next time).</summary>
    public PassShader? For(PictureStep step)
    {
        if (_bySteps.TryGetValue(step, out var mine))
            return mine;
        var key = PassShaderKey.Of(step);
        if (!_passes.TryGetValue(key, out var known))
        {
            known = step.Raw ? RawPass(step) : JoinedPass(step, key);
            _passes[key] = known;
        }
        if (_bySteps.Count > 4096)
            _bySteps.Clear();
        _bySteps[step] = known;
        return known;
    }

    private PassShader? RawPass(PictureStep step) =>
        _library.Effect(step.Stages[0].Shader) is { } s ? new PassShader(s, 1, raw: true) : null;

    private PassShader? JoinedPass(PictureStep step, PassShaderKey key)
    {
        var sources = new List<EffectSource>();
        foreach (var s in step.Stages)
        {
            if (Source(s.Shader) is not { Joinable: true } source)
                return null;
            sources.Add(source);
        }
        string text;
        try
        {
            text = key.DrawsSmaller
                ? PictureProgram.SmallerSource(sources, _library.ReadIncluded)
                : PictureProgram.Source(sources, _library.ReadIncluded, key.Grain, key.Nearest, key.WindowPixels, key.Smaller);
        }
        catch (Exception ex) when (ex is ShaderException or ArgumentException)
        {
            foreach (var s in step.Stages)
                Refuse(s.Shader, ex.Message);
            return null;
        }
        var shader = Raylib.LoadShaderFromMemory(null, text);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            foreach (var s in step.Stages)
                Refuse(s.Shader, $"joined with [{key.Shaders.Replace("|", ", ", StringComparison.Ordinal)}] it does not compile (see the GL messages above)");
            return null;
        }
        _made.Add(shader);
        return new PassShader(shader, step.Stages.Count, raw: false, key.DrawsSmaller ? -1 : key.Smaller);
    }

    /// <summary>Forgets the shaders that failed, so that a plan made again without them asks anew.</summary>
    public void ForgetFailed()
    {
        foreach (var (key, pass) in _passes.ToList())
            if (pass == null) _passes.Remove(key);
        _bySteps.Clear();
    }

    public void Dispose()
    {
        foreach (var s in _made)
            Raylib.UnloadShader(s);
        _made.Clear();
        _passes.Clear();
        _bySteps.Clear();
    }
}
