using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Platform;

namespace Nightlens.Engine.Scenes;

/// <summary>
/// The build list (content/build.yaml: scene names in build-index order), the running scene, loading by
/// name or index at the end of the frame, and copying templates into the world.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly List<string> _build = [];
    private Prepared? _pending;
    private Prepared? _ahead;
    // Copies of templates built with the scene ahead, each taken once by Instantiate after that scene's load.
    private readonly List<(Template Template, GameObject Root)> _aheadCopies = [];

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

    /// <summary>
    /// Raised when a scene that was asked for cannot be loaded (not a name, not in the build list, no file,
    /// a broken file), after its problems went to the log. The running scene stays as it was, so the screen
    /// that asked is still there to say so.
    /// </summary>
    public event Action<SceneLoadFailure>? LoadFailed;

    /// <summary>The scene that will load at the end of this frame, if any.</summary>
    public string? PendingLoad => _pending?.Name;

    /// <summary>True for names that can stand for a file: no separators, no "..", no control characters.</summary>
    public static bool IsPlainName(string name) =>
        !string.IsNullOrWhiteSpace(name) && name.Length <= 128 && name != "." && name != ".." &&
        name.IndexOfAny(['/', '\\', ':', '\0']) < 0 && !name.Any(char.IsControl) && !name.StartsWith('.');

    /// <summary>In the build list with a file on disk: what a menu needs to offer a scene. Quiet; cheap.</summary>
    public bool HasScene(string name) =>
        name != null && IsPlainName(name) && _build.Contains(name) && _world.Content != null && File.Exists(SceneFile(name));

    /// <summary>
    /// Whether <paramref name="name"/> would load now: in the build list, with a file that reads and builds. The
    /// scene is built aside and dropped, so nothing changes. With <paramref name="report"/> a scene that would
    /// not load is logged and reported through <see cref="LoadFailed"/>, as if it had been asked for.
    /// </summary>
    public bool CanLoad(string name, bool report = false) => Prepare(name ?? "", requireBuild: true, report) != null;

    /// <summary>
    /// Like <see cref="CanLoad"/>, but the scene built aside is kept for the <see cref="Load(string)"/> that asks
    /// for it next, so a screen that waits anyway (the chapter card) pays for the build while it shows and the
    /// load only makes it live. Nothing of it runs before then: its objects are not in the world. Another load, or
    /// a change to its file in between, drops it and the load builds afresh. Quiet unless <paramref name="report"/>.
    /// </summary>
    public bool PrepareAhead(string name, bool report = false)
    {
        DropAhead();
        _ahead = Prepare(name ?? "", requireBuild: true, report);
        return _ahead != null;
    }

    /// <summary>
    /// Builds aside, for the scene built ahead, the copies of templates its components make when it loads
    /// (<see cref="IMakesOnLoad"/>); once. A separate step, so a screen can spread the work over its frames.
    /// </summary>
    public void PrepareCopiesAhead()
    {
        if (_ahead == null || _copiesBuilt)
            return;
        _copiesBuilt = true;
        BuildCopiesAhead(_ahead.Roots);
        // Their pictures too, as a load makes its scene's (the scene's own were made with the screen that built it).
        _world.Assets.PrepareNew();
    }

    private bool _copiesBuilt;

    private void DropAhead()
    {
        _ahead = null;
        _copiesBuilt = false;
        _aheadCopies.Clear();
    }

    private void BuildCopiesAhead(List<GameObject> roots)
    {
        var makers = new List<IMakesOnLoad>();
        foreach (var root in roots)
            root.GetComponentsInChildren(makers, includeInactive: true);
        foreach (var maker in makers)
        {
            foreach (var template in maker.MadeOnLoad)
            {
                if (template == null || _aheadCopies.Exists(c => c.Template == template))
                    continue;
                try
                {
                    _aheadCopies.Add((template, new SceneBuilder(_world, template.Root.File).BuildTemplate(template)));
                }
                catch (SceneLoadException)
                {
                    // Left to the load's own copy, which reports the problems where they matter.
                }
            }
        }
    }

    // A copy of the template built ahead, if one waits; taken once.
    private GameObject? TakeCopy(Template template)
    {
        int i = _aheadCopies.FindIndex(c => c.Template == template);
        if (i < 0)
            return null;
        var root = _aheadCopies[i].Root;
        _aheadCopies.RemoveAt(i);
        return root;
    }

    /// <summary>The scene built ahead and waiting for its load, if any.</summary>
    public string? PreparedAhead => _ahead?.Name;

    /// <summary>
    /// Asks for a scene by name; it goes live at the end of the frame. It is read and built now, so false means
    /// it cannot load (logged, <see cref="LoadFailed"/> raised, nothing changed) and true that it will.
    /// </summary>
    public bool Load(string name)
    {
        var prepared = TakeAhead(name) ?? Prepare(name ?? "", requireBuild: true, report: true);
        if (prepared == null)
            return false;
        _pending = prepared;
        return true;
    }

    public bool Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _build.Count)
        {
            _world.Log.Error($"There is no scene at build index {buildIndex} (the build list has {_build.Count}); not loaded.");
            LoadFailed?.Invoke(new SceneLoadFailure("", SceneLoadProblem.NotInBuild));
            return false;
        }
        return Load(_build[buildIndex]);
    }

    // The scene built ahead, when it is the one asked for and its file is as it was then; dropped either way.
    private Prepared? TakeAhead(string? name)
    {
        var ahead = _ahead;
        _ahead = null;
        _copiesBuilt = false;
        if (ahead == null || ahead.Name != name || ahead.Written != WrittenAt(ahead.File))
        {
            _aheadCopies.Clear();
            return null;
        }
        return ahead;
    }

    private static DateTime WrittenAt(string file)
    {
        try
        {
            return File.GetLastWriteTimeUtc(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return DateTime.MinValue;
        }
    }

    internal void ApplyPendingLoad()
    {
        if (_pending == null)
            return;
        var prepared = _pending;
        _pending = null;
        GoLive(prepared);
    }

    /// <summary>Replaces the running scene at once; outside a frame only (hosts use it to start).</summary>
    public bool LoadNow(string name)
    {
        DropAhead();
        var prepared = Prepare(name ?? "", requireBuild: false, report: true);
        if (prepared == null)
            return false;
        GoLive(prepared);
        return true;
    }

    /// <summary>
    /// Starts <paramref name="name"/> again from its file as on a first start: persistent objects go too. Outside a
    /// frame only (a host watching the content). A file that does not build is reported and the running scene stays.
    /// </summary>
    public bool RestartNow(string name)
    {
        DropAhead();
        var prepared = Prepare(name ?? "", requireBuild: false, report: true);
        if (prepared == null)
            return false;
        foreach (var root in _world.Roots.ToArray())
            _world.DestroyNow(root);
        GoLive(prepared);
        return true;
    }

    /// <summary>Loads a scene file from anywhere; for hosts and tests. A broken file leaves the running scene as it was.</summary>
    public bool LoadFile(string file, string? name = null)
    {
        DropAhead();
        name ??= Path.GetFileNameWithoutExtension(file);
        var prepared = Build(file, name, report: true);
        if (prepared == null)
            return false;
        GoLive(prepared);
        return true;
    }

    private sealed record Prepared(string Name, List<GameObject> Roots, string File, DateTime Written);

    private string SceneFile(string name) => Path.Combine(_world.Content!, "scenes", name + ".yaml");

    private Prepared? Prepare(string name, bool requireBuild, bool report)
    {
        // Build-list names were checked when the list was read, so this also keeps paths out.
        if (requireBuild && !_build.Contains(name))
        {
            if (report)
                Fail(name, SceneLoadProblem.NotInBuild, $"Scene {Shown(name)} is not in the build list; not loaded.");
            return null;
        }
        if (!IsPlainName(name) || _world.Content == null)
        {
            if (report)
                Fail(name, SceneLoadProblem.NotAName, $"Scene {Shown(name)} cannot be loaded: not a scene name.");
            return null;
        }
        return Build(SceneFile(name), name, report);
    }

    // Names come from scene data and stored preferences: never let one break the log line.
    private static string Shown(string name) =>
        name.Length <= 128 && !name.Any(c => char.IsControl(c) || char.IsSurrogate(c)) ? $"\"{name}\"" : LogText.Quote(name);

    /// <summary>
    /// Reports a scene that game rules will not go to as a failed load: one error line, and <see cref="LoadFailed"/>
    /// raised so that the screen's way back is offered as for a scene that does not load. A null message (said
    /// before) raises the event alone.
    /// </summary>
    public void Refuse(string name, string? message)
    {
        if (message != null)
            _world.Log.Error(message);
        LoadFailed?.Invoke(new SceneLoadFailure(name ?? "", SceneLoadProblem.Refused));
    }

    /// <summary>Reads and builds a scene aside; null (reported when asked) when it cannot be.</summary>
    private Prepared? Build(string file, string name, bool report)
    {
        try
        {
            if (!File.Exists(file))
            {
                if (report)
                    Fail(name, SceneLoadProblem.NoFile, $"Scene \"{name}\" has no file {file}; staying in \"{ActiveScene}\".");
                return null;
            }
            var written = WrittenAt(file);
            var description = SceneParser.ReadScene(file, _world.Types);
            return new Prepared(name, new SceneBuilder(_world, file).BuildScene(description), file, written);
        }
        catch (SceneLoadException ex)
        {
            if (report)
            {
                foreach (var p in ex.Problems)
                    _world.Log.Error(p.ToString());
                Fail(name, SceneLoadProblem.Broken, $"Scene \"{name}\" not loaded ({ex.Problems.Count} problem(s)); staying in \"{ActiveScene}\".");
            }
            return null;
        }
        catch (IOException ex)
        {
            if (report)
                Fail(name, SceneLoadProblem.Broken, $"Scene \"{name}\" could not be read: {ex.Message}; staying in \"{ActiveScene}\".");
            return null;
        }
    }

    private void Fail(string name, SceneLoadProblem problem, string message)
    {
        _world.Log.Error(message);
        LoadFailed?.Invoke(new SceneLoadFailure(name, problem));
    }

    private void GoLive(Prepared prepared)
    {
        foreach (var root in _world.Roots.ToArray())
        {
            if (!root.IsPersistent)
                _world.DestroyNow(root);
        }
        _world.FlushDestroys();
        ActiveScene = prepared.Name;
        _world.AdoptAll(prepared.Roots);
        foreach (var r in prepared.Roots)
        {
            if (r.IsPersistent)
                _world.KeepAcrossScenes(r);
        }
        Loaded?.Invoke(prepared.Name);
        // Copies built ahead that its load did not need (a player kept from before, say) are not kept for later.
        _aheadCopies.Clear();
    }

    /// <summary>Copies a template into the world at a pose; null (with the problems logged) when it cannot be built.</summary>
    public GameObject? Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        GameObject root;
        try
        {
            root = TakeCopy(template) ?? new SceneBuilder(_world, template.Root.File).BuildTemplate(template);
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
