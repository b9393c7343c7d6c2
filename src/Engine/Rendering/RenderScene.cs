using Nightlens.Engine.Core;

namespace Nightlens.Engine.Rendering;

/// <summary>What a frame draws: the enabled cameras, renderers, skinned renderers, lights, screen pictures and scene settings.</summary>
public sealed class RenderScene
{
    public const string MainCameraTag = "MainCamera";

    private readonly List<Camera> _cameras = [];
    private readonly List<Renderer> _renderers = [];
    private readonly List<SkinnedMeshRenderer> _skinned = [];
    private readonly List<Light> _lights = [];
    private readonly List<ScreenTexture> _pictures = [];
    private readonly List<RenderSettings> _settings = [];
    private readonly RenderSettings _defaults = new();

    /// <summary>Enabled cameras, lowest depth first (equal depths in the order they were enabled).</summary>
    public IReadOnlyList<Camera> Cameras
    {
        get
        {
            StableSort(_cameras, static c => c.Depth);
            return _cameras;
        }
    }

    /// <summary>Enabled renderers, in no particular order (drawing is depth-tested).</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;

    /// <summary>Counts changes to the set of enabled static renderers, so a backend that merges them knows when to merge again.</summary>
    public int StaticVersion { get; private set; }
    public IReadOnlyList<SkinnedMeshRenderer> SkinnedRenderers => _skinned;
    public IReadOnlyList<Light> Lights => _lights;
    /// <summary>Enabled screen pictures, lowest layer first (equal layers in the order they were enabled).</summary>
    public IReadOnlyList<ScreenTexture> ScreenTextures
    {
        get
        {
            StableSort(_pictures, static p => p.Layer);
            return _pictures;
        }
    }

    /// <summary>The scene's settings: the first enabled <see cref="RenderSettings"/>, else the defaults.</summary>
    public RenderSettings Settings => _settings.Count > 0 ? _settings[0] : _defaults;

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
            {
                if (c.GameObject.CompareTag(MainCameraTag))
                    return c;
            }
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    internal void Add(Camera c) => AddOnce(_cameras, c);
    internal void Remove(Camera c) => _cameras.Remove(c);
    // Renderers know their own slot, so turning on a room of ten thousand tiles costs the same per tile as one.
    internal void Add(Renderer r)
    {
        if (r.SceneSlot >= 0)
            return;
        r.SceneSlot = _renderers.Count;
        _renderers.Add(r);
        if (r.Static) StaticVersion++;
    }

    internal void Remove(Renderer r)
    {
        int i = r.SceneSlot;
        if (i < 0 || i >= _renderers.Count || _renderers[i] != r)
            return;
        var last = _renderers[^1];
        _renderers[i] = last;
        last.SceneSlot = i;
        _renderers.RemoveAt(_renderers.Count - 1);
        r.SceneSlot = -1;
        if (r.Static) StaticVersion++;
    }

    internal void StaticSetChanged() => StaticVersion++;

    internal void Add(SkinnedMeshRenderer r) => AddOnce(_skinned, r);
    internal void Remove(SkinnedMeshRenderer r) => RemoveFast(_skinned, r);
    internal void Add(Light l) => AddOnce(_lights, l);
    internal void Remove(Light l) => _lights.Remove(l);
    internal void Add(RenderSettings s) => AddOnce(_settings, s);
    internal void Remove(RenderSettings s) => _settings.Remove(s);

    internal void Add(ScreenTexture p) => AddOnce(_pictures, p);

    internal void Remove(ScreenTexture p) => _pictures.Remove(p);

    // Insertion sort: stable, and free for the usual already-sorted handful.
    private static void StableSort<T>(List<T> list, Func<T, float> key)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            float k = key(item);
            int j = i - 1;
            while (j >= 0 && key(list[j]) > k)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
            list.Add(item);
    }

    private static void RemoveFast<T>(List<T> list, T item) where T : class
    {
        int i = list.IndexOf(item);
        if (i < 0) return;
        list[i] = list[^1];
        list.RemoveAt(list.Count - 1);
    }
}
