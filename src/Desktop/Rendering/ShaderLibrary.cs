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
internal sealed partial class ShaderLibrary : IDisposable
{
    public const string SurfaceVertex = "mesh.vert";

    private readonly string _folder;
    private readonly Log _log;
    private readonly Dictionary<string, Shader?> _effects = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Shader?> _finishing = new(StringComparer.Ordinal);
    private readonly Dictionary<(uint, string), int> _locations = [];
    private readonly List<Shader> _loaded = [];

    public ShaderLibrary(string contentRoot, Log log)
    {
        _folder = Path.Combine(contentRoot, "shaders");
        _log = log;
    }

    /// <summary>
    /// A shader the game needs; throws <see cref="ShaderException"/> when it cannot be made.
    /// <paramref name="fragmentDefine"/>, when given, is defined in the fragment stage.
    /// </summary>
    public Shader LoadRequired(string fragmentName, string? vertexName, string? fragmentDefine = null)
    {
        var fs = ReadSource(fragmentName) ?? throw new ShaderException($"shader file {FileOf(fragmentName)} is missing");
        if (fragmentDefine != null)
            fs = WithDefine(fs, fragmentDefine);
        string? vs = null;
        if (vertexName != null)
            vs = ReadSource(vertexName) ?? throw new ShaderException($"shader file {FileOf(vertexName)} is missing");
        var shader = Raylib.LoadShaderFromMemory(vs, fs);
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

    /// <summary>
    /// The effect's shader made to draw the picture into the window itself when the picture is smaller: its
    /// own main becomes a function the new main calls, its texture coordinates can be held to the middle of
    /// the picture's pixels (so the sharp stretch keeps them square) and the camcorder's grain is added to
    /// what it writes. Null (logged once) when the effect cannot be made so; the picture then gets a stretch
    /// pass of its own.
    /// </summary>
    public Shader? FinishingEffect(string name)
    {
        if (_finishing.TryGetValue(name, out var known))
            return known;
        Shader? result = null;
        if (Effect(name) != null && ReadSource(name) is { } source && ReadSource(GrainFile) is { } grain)
        {
            if (FinishingSource(source, grain) is not { } finishingSource)
            {
                _log.Error($"Image effect {FileOf(name)} has no main function or no \"in vec2 fragTexCoord\"; its picture is stretched by a pass of its own.");
            }
            else
            {
                var shader = Raylib.LoadShaderFromMemory(null, finishingSource);
                if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
                    _log.Error($"Image effect {FileOf(name)} does not compile to draw into the window (it must write finalColor); its picture is stretched by a pass of its own.");
                else
                {
                    _loaded.Add(shader);
                    result = shader;
                }
            }
        }
        _finishing[name] = result;
        return result;
    }

    /// <summary>The effect's fragment stage rewritten to draw into the window (see <see cref="FinishingEffect"/>), or null when it has no main or no texture coordinate input.</summary>
    internal static string? FinishingSource(string source, string grain)
    {
        if (!MainFunction().IsMatch(source) || !CoordInput().IsMatch(source))
            return null;
        var body = MainFunction().Replace(CoordInput().Replace(source, "", 1), "void effectMain()", 1);
        body = CoordName().Replace(body, "finishCoord");
        return WithLines(body, FinishingHead) + "\n" + grain + FinishingMain;
    }

    private const string GrainFile = "grain";

    private const string FinishingHead = """
        in vec2 fragTexCoord;
        vec2 finishCoord;
        """;

    private const string FinishingMain = """

        uniform float finishGrain;
        uniform float finishTime;
        uniform vec2 finishSnap;   // the picture's size when its pixels stay square, else 0

        void main()
        {
            finishCoord = finishSnap.x > 0.0 ? (floor(fragTexCoord * finishSnap) + 0.5) / finishSnap : fragTexCoord;
            effectMain();
            finalColor = vec4(camcorderGrain(finalColor.rgb, finishGrain, finishTime), finalColor.a);
        }

        """;

    [System.Text.RegularExpressions.GeneratedRegex(@"\bvoid\s+main\s*\(\s*(void)?\s*\)")]
    private static partial System.Text.RegularExpressions.Regex MainFunction();

    [System.Text.RegularExpressions.GeneratedRegex(@"\bin\s+vec2\s+fragTexCoord\s*;")]
    private static partial System.Text.RegularExpressions.Regex CoordInput();

    [System.Text.RegularExpressions.GeneratedRegex(@"\bfragTexCoord\b")]
    private static partial System.Text.RegularExpressions.Regex CoordName();

    public int Location(Shader shader, string uniform)
    {
        if (!_locations.TryGetValue((shader.Id, uniform), out var loc))
        {
            loc = Raylib.GetShaderLocation(shader, uniform);
            _locations[(shader.Id, uniform)] = loc;
        }
        return loc;
    }

    internal static string WithDefine(string source, string define) => WithLines(source, $"#define {define}\n");

    // After the #version line, which must stay first; every line read here ends in a newline.
    private static string WithLines(string source, string lines)
    {
        int newline = source.IndexOf('\n');
        int at = source.StartsWith("#version", StringComparison.Ordinal) && newline >= 0 ? newline + 1 : 0;
        return source.Insert(at, lines.EndsWith('\n') ? lines : lines + "\n");
    }

    private string FileOf(string name) => Path.Combine(_folder, name + ".glsl");

    private string? ReadSource(string name) => ReadWithIncludes(name, 0);

    private string? ReadWithIncludes(string name, int depth)
    {
        var file = FileOf(name);
        if (!File.Exists(file))
            return null;
        var text = new StringBuilder();
        int lineNo = 0;
        foreach (var line in File.ReadLines(file))
        {
            lineNo++;
            var trimmed = line.Trim();
            if (!trimmed.StartsWith("#include", StringComparison.Ordinal))
            {
                text.Append(line).Append('\n');
                continue;
            }
            var target = trimmed["#include".Length..].Trim().Trim('"');
            if (target.EndsWith(".glsl", StringComparison.Ordinal))
                target = target[..^5];
            if (depth > 4 || !Engine.Scenes.SceneManager.IsPlainName(target))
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
        _finishing.Clear();
    }
}
