using System.Numerics;
using Nightlens.Engine.Core;

namespace Nightlens.Engine.Scenes;

/// <summary>
/// The build list (content/build.yaml: scene names in build-index order), the running scene, loading by
/// name or index at the end of the frame, and copying templates into the world.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly List<string> _build = [];
    private string? _pending;

    internal SceneManager(World world)
    {
        _world = world;
        if (world.Content != null)
        {
            _world.Assets.AddProvider(new TemplateProvider(world, Path.Combine(world.Content, "templates")));
            ReadBuildList(Path.Combine(world.Content, "build.yaml"));
        }
    }

    public IReadOnlyList<string> BuildList => _build;

    /// <summary>Name of the running scene; empty before the first load.</summary>
    public string ActiveScene { get; private set; } = "";

    /// <summary>Build index of the running scene, -1 when it is not in the build list.</summary>
    public int ActiveIndex => _build.IndexOf(ActiveScene);

    /// <summary>Raised after a scene has been made live, with its name.</summary>
    public event Action<string>? Loaded;

    /// <summary>The scene that will load at the end of this frame, if any.</summary>
    public string? PendingLoad => _pending;

    /// <summary>True for names that can stand for a file: no separators, no "..", no control characters.</summary>
    public static bool IsPlainName(string name) =>
        !string.IsNullOrWhiteSpace(name) && name.Length <= 128 && name != "." && name != ".." &&
        name.IndexOfAny(['/', '\\', ':', '\0']) < 0 && !name.Any(char.IsControl) && !name.StartsWith('.');

    /// <summary>Asks for a scene by name; it loads at the end of the frame. Unknown names log an error and change nothing.</summary>
    public bool Load(string name)
    {
        if (!_build.Contains(name))
        {
            _world.Log.Error($"Scene \"{name}\" is not in the build list; not loaded.");
            return false;
        }
        _pending = name;
        return true;
    }

    public bool Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _build.Count)
        {
            _world.Log.Error($"There is no scene at build index {buildIndex} (the build list has {_build.Count}); not loaded.");
            return false;
        }
        _pending = _build[buildIndex];
        return true;
    }

    internal void ApplyPendingLoad()
    {
        if (_pending == null)
            return;
        var name = _pending;
        _pending = null;
        LoadNow(name);
    }

    /// <summary>Replaces the running scene at once; outside a frame only (hosts use it to start).</summary>
    public bool LoadNow(string name)
    {
        if (!IsPlainName(name) || _world.Content == null)
        {
            _world.Log.Error($"Scene \"{name}\" cannot be loaded: not a scene name.");
            return false;
        }
        return LoadFile(Path.Combine(_world.Content, "scenes", name + ".yaml"), name);
    }

    /// <summary>Loads a scene file from anywhere; for hosts and tests. A broken file leaves the running scene as it was.</summary>
    public bool LoadFile(string file, string? name = null)
    {
        name ??= Path.GetFileNameWithoutExtension(file);
        List<GameObject> roots;
        try
        {
            if (!File.Exists(file))
            {
                _world.Log.Error($"Scene \"{name}\" has no file {file}; staying in \"{ActiveScene}\".");
                return false;
            }
            var description = SceneParser.ReadScene(file, _world.Types);
            roots = new SceneBuilder(_world, file).BuildScene(description);
        }
        catch (SceneLoadException ex)
        {
            foreach (var p in ex.Problems)
                _world.Log.Error(p.ToString());
            _world.Log.Error($"Scene \"{name}\" not loaded ({ex.Problems.Count} problem(s)); staying in \"{ActiveScene}\".");
            return false;
        }
        catch (IOException ex)
        {
            _world.Log.Error($"Scene \"{name}\" could not be read: {ex.Message}; staying in \"{ActiveScene}\".");
            return false;
        }

        foreach (var root in _world.Roots.ToArray())
        {
            if (!root.IsPersistent)
                _world.DestroyNow(root);
        }
        _world.FlushDestroys();
        ActiveScene = name;
        _world.AdoptAll(roots);
        foreach (var r in roots)
        {
            if (r.IsPersistent)
                _world.KeepAcrossScenes(r);
        }
        Loaded?.Invoke(name);
        return true;
    }

    /// <summary>Copies a template into the world at a pose; null (with the problems logged) when it cannot be built.</summary>
    public GameObject? Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        GameObject root;
        try
        {
            root = new SceneBuilder(_world, template.Root.File).BuildTemplate(template);
        }
        catch (SceneLoadException ex)
        {
            foreach (var p in ex.Problems)
                _world.Log.Error(p.ToString());
            return null;
        }
        if (parent != null)
            root.Transform.SetParent(parent, keepWorld: false);
        root.Transform.Position = position;
        root.Transform.Rotation = rotation;
        _world.Adopt(root);
        return root;
    }

    public GameObject? Instantiate(Template template, Transform? parent = null) =>
        Instantiate(template, parent?.Position ?? Vector3.Zero, parent?.Rotation ?? Quaternion.Identity, parent);

    private void ReadBuildList(string file) => _build.AddRange(BuildListFile.Read(file, _world.Log));
}
