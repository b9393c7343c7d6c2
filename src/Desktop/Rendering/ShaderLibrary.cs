using System.Text;
using Nightlens.Engine.Core;
using Raylib_cs;
using Shader = Raylib_cs.Shader;

namespace Nightlens.Desktop.Rendering;

/// <summary>Thrown when a shader the game cannot draw without is missing or does not compile.</summary>
internal sealed class ShaderException(string message) : Exception(message);

/// <summary>
/// GLSL 330 shaders from content/shaders: NAME.glsl is a fragment stage; surfaces share mesh.vert.glsl.
/// A line <c>#include "file.glsl"</c> pastes another file of the folder. A failed compile (raylib gives id 0)
/// is an error naming the file.
/// </summary>
internal sealed class ShaderLibrary : IDisposable
{
    public const string SurfaceVertex = "mesh.vert";

    private readonly string _folder;
    private readonly Log _log;
    private readonly Dictionary<string, Shader?> _effects = new(StringComparer.Ordinal);
    private readonly Dictionary<(uint, string), int> _locations = [];
    private readonly List<Shader> _loaded = [];

    public ShaderLibrary(string contentRoot, Log log)
    {
        _folder = Path.Combine(contentRoot, "shaders");
        _log = log;
    }

    /// <summary>
    /// A shader the game needs; throws <see cref="ShaderException"/> when it cannot be made.
    /// <paramref name="fragmentDefine"/> and <paramref name="vertexDefine"/>, when given, are defined in their stage
    /// (several names separated by spaces).
    /// </summary>
    public Shader LoadRequired(string fragmentName, string? vertexName, string? fragmentDefine = null, string? vertexDefine = null)
    {
        var fs = ReadSource(fragmentName) ?? throw new ShaderException($"shader file {FileOf(fragmentName)} is missing");
        if (fragmentDefine != null)
            fs = WithDefine(fs, fragmentDefine);
        string? vs = null;
        if (vertexName != null)
            vs = ReadSource(vertexName) ?? throw new ShaderException($"shader file {FileOf(vertexName)} is missing");
        if (vs != null && vertexDefine != null)
            vs = WithDefine(vs, vertexDefine);
        long began = LoadTimes.Begin();
        var shader = Raylib.LoadShaderFromMemory(vs, fs);
        LoadTimes.End(LoadTimes.Kind.Shader, began);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new ShaderException($"shader {FileOf(fragmentName)}{(vertexName != null ? " with " + FileOf(vertexName) : "")} does not compile (see the GL messages above)");
        _loaded.Add(shader);
        return shader;
    }

    /// <summary>An image effect's shader by name, or null (logged once) when it is missing or broken.</summary>
    public Shader? Effect(string name)
    {
        if (_effects.TryGetValue(name, out var known))
            return known;
        Shader? result = null;
        if (!Engine.Scenes.SceneManager.IsPlainName(name))
        {
            _log.Error($"Image effect shader \"{name}\" is not a shader name; the effect is skipped.");
        }
        else
        {
            try
            {
                result = LoadRequired(name, null);
            }
            catch (ShaderException ex)
            {
                _log.Error($"Image effect \"{name}\" is skipped: {ex.Message}.");
            }
        }
        _effects[name] = result;
        return result;
    }

    public int Location(Shader shader, string uniform)
    {
        if (!_locations.TryGetValue((shader.Id, uniform), out var loc))
        {
            loc = Raylib.GetShaderLocation(shader, uniform);
            _locations[(shader.Id, uniform)] = loc;
        }
        return loc;
    }

    /// <summary>The source with each of the space-separated <paramref name="defines"/> defined after its version line (NAME=VALUE gives it a value).</summary>
    internal static string WithDefine(string source, string defines) =>
        WithLines(source, string.Concat(defines.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(d => $"#define {d.Replace('=', ' ')}\n")));

    // After the #version line, which must stay first; every line read here ends in a newline.
    private static string WithLines(string source, string lines)
    {
        int newline = source.IndexOf('\n');
        int at = source.StartsWith("#version", StringComparison.Ordinal) && newline >= 0 ? newline + 1 : 0;
        return source.Insert(at, lines.EndsWith('\n') ? lines : lines + "\n");
    }

    private string FileOf(string name) => Path.Combine(_folder, name + ".glsl");

    private string? ReadSource(string name) => ReadWithIncludes(name, 0);

    /// <summary>
    /// A fragment stage's own lines (its include lines left out) and the files it includes, flattened: each
    /// once, a file's own includes before it. Null when the file is missing; a bad include throws
    /// <see cref="ShaderException"/> naming the file and line.
    /// </summary>
    public (string Own, List<string> Includes)? ReadParts(string name)
    {
        var own = ReadOwn(name, out var direct);
        if (own == null)
            return null;
        var includes = new List<string>();
        Flatten(direct, includes, 0);
        return (own, includes);
    }

    /// <summary>An included file's own lines, without the files it includes in turn (<see cref="ReadParts"/> lists those).</summary>
    public string ReadIncluded(string name) => ReadOwn(name, out _) ?? throw new ShaderException($"included file {FileOf(name)} is missing");

    private void Flatten(List<string> direct, List<string> into, int depth)
    {
        foreach (var include in direct)
        {
            if (into.Contains(include))
                continue;
            if (ReadOwn(include, out var nested) == null)
                throw new ShaderException($"included file {FileOf(include)} is missing");
            if (depth > 4)
                throw new ShaderException($"{FileOf(include)}: includes nest too deep");
            Flatten(nested, into, depth + 1);
            into.Add(include);
        }
    }

    private string? ReadOwn(string name, out List<string> includes)
    {
        includes = [];
        var file = FileOf(name);
        if (!File.Exists(file))
            return null;
        var text = new StringBuilder();
        foreach (var (line, target, _) in Lines(file))
        {
            if (target == null)
            {
                text.Append(line).Append('\n');
                continue;
            }
            includes.Add(target);
            text.Append('\n');
        }
        return text.ToString();
    }

    /// <summary>A shader file's lines, each with the file it includes (checked to be a plain name) or null, and its number.</summary>
    private static IEnumerable<(string Line, string? Include, int Number)> Lines(string file)
    {
        int lineNo = 0;
        foreach (var line in File.ReadLines(file))
        {
            lineNo++;
            var trimmed = line.Trim();
            if (!trimmed.StartsWith("#include", StringComparison.Ordinal))
            {
                yield return (line, null, lineNo);
                continue;
            }
            var target = trimmed["#include".Length..].Trim().Trim('"');
            if (target.EndsWith(".glsl", StringComparison.Ordinal))
                target = target[..^5];
            if (!Engine.Scenes.SceneManager.IsPlainName(target))
                throw new ShaderException($"{file}:{lineNo}: cannot include \"{target}\"");
            yield return (line, target, lineNo);
        }
    }

    private string? ReadWithIncludes(string name, int depth)
    {
        var file = FileOf(name);
        if (!File.Exists(file))
            return null;
        var text = new StringBuilder();
        foreach (var (line, target, lineNo) in Lines(file))
        {
            if (target == null)
            {
                text.Append(line).Append('\n');
                continue;
            }
            if (depth > 4)
                throw new ShaderException($"{file}:{lineNo}: cannot include \"{target}\"");
            var included = ReadWithIncludes(target, depth + 1) ?? throw new ShaderException($"{file}:{lineNo}: included file {FileOf(target)} is missing");
            text.Append(included).Append('\n');
        }
        return text.ToString();
    }

    public void Dispose()
    {
        foreach (var s in _loaded)
            Raylib.UnloadShader(s);
        _loaded.Clear();
        _effects.Clear();
    }
}
