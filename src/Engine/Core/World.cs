using Nightlens.Engine.Assets;
using Nightlens.Engine.Assets.Caching;
using Nightlens.Engine.Audio;
using Nightlens.Engine.Gui;
using Nightlens.Engine.Input;
using Nightlens.Engine.Navigation;
using Nightlens.Engine.Physics;
using Nightlens.Engine.Platform;
using Nightlens.Engine.Prefs;
using Nightlens.Engine.Rendering;
using Nightlens.Engine.Resources;
using Nightlens.Engine.Scenes;
using Nightlens.Engine.UI;

namespace Nightlens.Engine.Core;

/// <summary>
/// Everything one running game owns: its objects, clocks, input, stores and subsystems. Nothing is global,
/// so several worlds can run side by side (as tests do). <see cref="RunFrame"/> runs one frame in the
/// order written on <see cref="Behaviour"/>.
/// </summary>
public sealed partial class World : IDisposable
{
    internal readonly Registry Registry = new();

    private readonly BehaviourList _updaters = new();
    private readonly BehaviourList _lateUpdaters = new();
    private readonly BehaviourList _fixedUpdaters = new();
    private readonly BehaviourList _guiCallers = new();
    private List<Behaviour> _startQueue = [];
    private List<Behaviour> _startBatch = [];
    private readonly List<GameObject> _destroyObjects = [];
    private readonly List<Component> _destroyComponents = [];
    private readonly List<LifecycleHook> _hooks = [];
    private bool _anyDestroyed;
    private bool _disposed;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Log = options.Log ?? new Log();
        Clock = new Clock();
        Random = new RandomSource(options.RandomSeed);
        Sequences = new Sequences(this);
        Content = options.ContentRoot;
        Prefs = options.Preferences ?? PreferenceStore.InMemory();
        SecurePrefs = options.SecurePreferences ?? PreferenceStore.InMemory();
        Resources = new TextResources(Path.Combine(Content ?? AppContext.BaseDirectory, "Resources"), Log);
        Input = new InputSystem(options.InputDevice ?? new NullInputDevice(), Log);
        var inputDefaults = options.InputDefaults ?? InputConfig.DefaultsOf(options.ComponentAssemblies ?? []);
        Input.Configure(Content != null ? InputConfig.LoadOrDefault(Path.Combine(Content, "input.yaml"), inputDefaults, Log) : inputDefaults);
        Screen = new Screen(options.ScreenWidth, options.ScreenHeight);
        Cursor = new Cursor();
        App = new App(options.PageOpener ?? new NullPageOpener(Log), Log);
        Quality = Content != null ? Quality.LoadOrDefault(Path.Combine(Content, "quality.yaml"), Log) : Quality.Default();
        Web = options.Web ?? new NullWebClient(Log);
        Audio = new AudioSystem();
        Assets = new AssetLibrary(this, Content, options.AssetCacheFolder != null ? new AssetCache(options.AssetCacheFolder) : null);
        if (Content != null)
            Assets.AddProvider(new ModelProvider(Path.Combine(Content, "models")));
        Rendering = new RenderScene();
        Physics = new PhysicsWorld(this);
        Types = new ComponentTypes([typeof(World).Assembly, .. options.ComponentAssemblies ?? []], Log);
        Scenes = new SceneManager(this);
        Navigation = new NavigationWorld(this);
        Gui = new ImmediateGui(this);
        Ui = new UiSystem(this);
        Renderer = options.Renderer ?? NullFrameRenderer.Instance;
    }

    public Log Log { get; }
    public Clock Clock { get; }
    public RandomSource Random { get; }
    public Sequences Sequences { get; }

    /// <summary>The content folder (scenes, templates, Resources, settings), or null for a bare world.</summary>
    public string? Content { get; }

    public IPreferenceStore Prefs { get; }
    public IPreferenceStore SecurePrefs { get; }
    public TextResources Resources { get; }
    public InputSystem Input { get; }
    public Screen Screen { get; }
    public Cursor Cursor { get; }
    public App App { get; }
    public Quality Quality { get; }
    public IWebClient Web { get; }
    public AudioSystem Audio { get; }
    public AssetLibrary Assets { get; }
    public ComponentTypes Types { get; }
    public SceneManager Scenes { get; }
    public ImmediateGui Gui { get; }
    public UiSystem Ui { get; }
    public IFrameRenderer Renderer { get; set; }

    /// <summary>Bodies, colliders, triggers and the queries against them.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>The navigation mesh of the running scene, its queries and the agents walking it.</summary>
    public NavigationWorld Navigation { get; }

    /// <summary>The cameras, meshes, lights and scene settings that are enabled now.</summary>
    public RenderScene Rendering { get; }

    /// <summary>Number of live objects.</summary>
    public int ObjectCount => Registry.Count;

    /// <summary>Live top-level objects in creation order.</summary>
    public IReadOnlyList<GameObject> Roots => Registry.Roots;

    // ---- creating and destroying --------------------------------------------------------------------

    /// <summary>Creates a live, active object at once.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var o = new GameObject(this, name);
        if (parent != null)
            o.Transform.SetParent(parent, keepWorld: false);
        Adopt(o);
        return o;
    }

    /// <summary>
    /// Makes a detached object tree live (it may already hang below a live parent): registers it and
    /// runs created and enabled for its active behaviours, parents before children.
    /// </summary>
    public void Adopt(GameObject root) => AdoptAll([root]);

    /// <summary>Makes several trees live: all are registered (and findable) before any behaviour is created.</summary>
    public void AdoptAll(IReadOnlyList<GameObject> roots)
    {
        foreach (var root in roots)
        {
            if (root.IsLive)
                throw new InvalidOperationException($"\"{root.Name}\" is already live.");
        }
        foreach (var root in roots)
        {
            var parent = root.Transform.Parent;
            Register(root, parent == null || parent.GameObject.ActiveInHierarchyFlag);
        }
        foreach (var root in roots)
            Activate(root);
    }

    private void Register(GameObject o, bool parentActive)
    {
        o.IsLive = true;
        o.ActiveInHierarchyFlag = parentActive && o.ActiveSelf;
        Registry.Add(o);
        foreach (var c in o.Components)
            Enlist(c);
        foreach (var child in o.Transform.Children)
            Register(child.GameObject, o.ActiveInHierarchyFlag);
    }

    private void Activate(GameObject o)
    {
        if (!o.ActiveInHierarchyFlag || o.IsDestroyed)
            return;
        RefreshBehaviours(o);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            Activate(children[i].GameObject);
    }

    // By index: a callback may add components to the object while this runs.
    private void RefreshBehaviours(GameObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b)
                RefreshBehaviour(b);
        }
    }

    private void Enlist(Component c)
    {
        if (c is not Behaviour b)
            return;
        b.CallbackMask = CallbackScan.For(b.GetType());
        if ((b.CallbackMask & Callbacks.Update) != 0) _updaters.Add(b);
        if ((b.CallbackMask & Callbacks.LateUpdate) != 0) _lateUpdaters.Add(b);
        if ((b.CallbackMask & Callbacks.FixedUpdate) != 0) _fixedUpdaters.Add(b);
        if ((b.CallbackMask & Callbacks.Gui) != 0) _guiCallers.Add(b);
        foreach (var hook in _hooks)
            hook.Added(b);
    }

    internal void OnComponentAdded(Component c)
    {
        Enlist(c);
        if (c is Behaviour b && c.GameObject.ActiveInHierarchyFlag)
            RefreshBehaviour(b);
    }

    /// <summary>Destroys an object and everything below it at the end of this frame. Finding skips it from now on.</summary>
    public void Destroy(GameObject? o)
    {
        if (o == null || o.IsDestroyed || o.PendingDestroy)
            return;
        MarkPending(o);
        _destroyObjects.Add(o);
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed || c.PendingDestroy)
            return;
        c.PendingDestroy = true;
        _destroyComponents.Add(c);
    }

    private static void MarkPending(GameObject o)
    {
        o.PendingDestroy = true;
        foreach (var child in o.Transform.Children)
            MarkPending(child.GameObject);
    }

    /// <summary>Keeps a top-level object alive across scene loads until something destroys it.</summary>
    public void KeepAcrossScenes(GameObject o)
    {
        if (o.Transform.Parent != null)
            o.Transform.SetParent(null);
        o.IsPersistent = true;
    }

    internal void FlushDestroys()
    {
        // Destroying may destroy more (OnDestroy callbacks); keep going until the lists are empty.
        for (int guard = 0; guard < 16 && (_destroyObjects.Count > 0 || _destroyComponents.Count > 0); guard++)
        {
            if (_destroyComponents.Count > 0)
            {
                var comps = _destroyComponents.ToArray();
                _destroyComponents.Clear();
                foreach (var c in comps)
                    DestroyComponentNow(c);
            }
            if (_destroyObjects.Count > 0)
            {
                var objs = _destroyObjects.ToArray();
                _destroyObjects.Clear();
                foreach (var o in objs)
                    DestroyNow(o);
            }
        }
        if (_anyDestroyed)
        {
            _updaters.Sweep();
            _lateUpdaters.Sweep();
            _fixedUpdaters.Sweep();
            _guiCallers.Sweep();
            _anyDestroyed = false;
        }
    }

    /// <summary>Destroys at once; used by scene unloading, which is itself at the end of the frame.</summary>
    internal void DestroyNow(GameObject o)
    {
        if (o.IsDestroyed)
            return;
        o.PendingDestroy = true;
        if (o.IsLive)
        {
            // Disable the whole tree first, then tear it down, so OnDestroy sees its children still present.
            o.ActiveInHierarchyFlag = false;
            DisableTree(o);
        }
        TearDown(o);
        var parent = o.Transform.Parent;
        if (parent != null)
            parent.RemoveChild(o.Transform);
        o.Transform.DetachSilently();
    }

    private void DisableTree(GameObject o)
    {
        o.ActiveInHierarchyFlag = false;
        RefreshBehaviours(o);
        foreach (var child in o.Transform.Children)
            DisableTree(child.GameObject);
    }

    private void TearDown(GameObject o)
    {
        foreach (var child in o.Transform.Children.ToArray())
            TearDown(child.GameObject);
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            Retire(comps[i]);
        if (o.IsLive)
            Registry.Remove(o);
        o.IsLive = false;
        o.IsDestroyed = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
            return;
        if (c is Behaviour b && b.ActiveAndEnabledFlag)
        {
            c.PendingDestroy = true;
            RefreshBehaviour(b);
        }
        Retire(c);
        c.Owner?.RemoveComponentInternal(c);
    }

    private void Retire(Component c)
    {
        if (c.IsDestroyed)
            return;
        c.PendingDestroy = true;
        if (c is Behaviour b)
        {
            if (b.ActiveAndEnabledFlag)
                RefreshBehaviour(b);
            Sequences.StopAll(b);
            if (b.Created)
                Invoke(b, LifecycleCall.Destroy);
            _anyDestroyed = true;
            foreach (var hook in _hooks)
                hook.Removed(b);
        }
        c.IsDestroyed = true;
        if (c is Behaviour dead)
            MarkListsDead(dead);
    }

    private void MarkListsDead(Behaviour b)
    {
        if ((b.CallbackMask & Callbacks.Update) != 0) _updaters.MarkDead();
        if ((b.CallbackMask & Callbacks.LateUpdate) != 0) _lateUpdaters.MarkDead();
        if ((b.CallbackMask & Callbacks.FixedUpdate) != 0) _fixedUpdaters.MarkDead();
        if ((b.CallbackMask & Callbacks.Gui) != 0) _guiCallers.MarkDead();
    }

    // ---- active state ---------------------------------------------------------------------------------

    internal void RefreshHierarchy(GameObject o)
    {
        if (!o.IsLive || o.IsDestroyed)
            return;
        var parent = o.Transform.Parent;
        bool active = o.ActiveSelf && (parent == null || parent.GameObject.ActiveInHierarchyFlag);
        if (active == o.ActiveInHierarchyFlag)
            return;
        o.ActiveInHierarchyFlag = active;
        RefreshBehaviours(o);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            RefreshHierarchy(children[i].GameObject);
    }

    internal void OnParentChanged(GameObject o)
    {
        bool isRoot = o.Transform.Parent == null;
        bool listed = Registry.Roots.Contains(o);
        if (isRoot && !listed) Registry.Roots.Add(o);
        else if (!isRoot && listed) Registry.Roots.Remove(o);
        if (!isRoot) o.IsPersistent = false;
        RefreshHierarchy(o);
    }

    /// <summary>Brings a behaviour's callbacks in line with its enabled flag and its object's state.</summary>
    internal void RefreshBehaviour(Behaviour b)
    {
        var o = b.Owner;
        if (o == null || b.IsDestroyed)
            return;
        bool live = o.IsLive && !o.IsDestroyed;
        if (!b.Created && live && o.ActiveInHierarchyFlag && !b.PendingDestroy)
        {
            b.Created = true;
            Invoke(b, LifecycleCall.Create);
        }
        bool ae = live && o.ActiveInHierarchyFlag && b.Enabled && !b.PendingDestroy && b.Created;
        if (ae == b.ActiveAndEnabledFlag)
            return;
        b.ActiveAndEnabledFlag = ae;
        b.Runs = ae && b.Started;
        if (ae)
        {
            if (!b.Started && !b.StartQueued)
            {
                b.StartQueued = true;
                _startQueue.Add(b);
            }
            Invoke(b, LifecycleCall.Enable);
        }
        else
        {
            Sequences.StopAll(b);
            Invoke(b, LifecycleCall.Disable);
        }
    }

    // ---- finding --------------------------------------------------------------------------------------

    /// <summary>The first active object with this name, or null. Constant time, however many inactive ones share the name.</summary>
    public GameObject? Find(string name) => Registry.FirstWithName(name, includeInactive: false);

    /// <summary>The first object with this name, active or not.</summary>
    public GameObject? FindIncludingInactive(string name) => Registry.FirstWithName(name, includeInactive: true);

    /// <summary>The first active object with this tag, or null. Constant time.</summary>
    public GameObject? FindWithTag(string tag) => Registry.FirstWithTag(tag);

    /// <summary>Adds every active object with this tag to <paramref name="results"/>.</summary>
    public void FindAllWithTag(string tag, List<GameObject> results)
    {
        foreach (var o in Registry.ActiveWithTag(tag))
            results.Add(o);
    }

    /// <summary>An object by a path of names from a top-level object ("Canvas/Panel/Title"), inactive ones included.</summary>
    public GameObject? FindByPath(string path)
    {
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        foreach (var root in Registry.Roots)
        {
            if (root.Name != rootName || root.PendingDestroy)
                continue;
            if (slash < 0)
                return root;
            var t = root.Transform.Find(path[(slash + 1)..]);
            if (t != null)
                return t.GameObject;
        }
        return null;
    }

    /// <summary>Every live component of a type, in hierarchy order; for tools and tests, not for frames.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        foreach (var root in Registry.Roots)
        {
            if (!root.PendingDestroy)
                root.GetComponentsInChildren(results, includeInactive);
        }
        return results;
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in Registry.Roots)
        {
            if (root.PendingDestroy) continue;
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c != null)
                return c;
        }
        return null;
    }

    // ---- hooks for subsystems that keep their own lists of behaviours ---------------------------------

    internal abstract class LifecycleHook
    {
        public abstract void Added(Behaviour b);
        public abstract void Removed(Behaviour b);
    }

    internal void AddHook(LifecycleHook hook) => _hooks.Add(hook);

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        // Quitting: a store waiting to retry a failed save tries once more now.
        if (Prefs.IsDirty) Prefs.SaveNow();
        if (SecurePrefs.IsDirty) SecurePrefs.SaveNow();
        Physics.Dispose();
        if (Web is IDisposable d)
            d.Dispose();
    }

    /// <summary>Writes both preference stores if anything changed; failures are logged by the stores.</summary>
    public void SavePreferences()
    {
        if (Prefs.IsDirty) Prefs.Save();
        if (SecurePrefs.IsDirty) SecurePrefs.Save();
    }
}
