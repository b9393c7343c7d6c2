using System.Numerics;
using Nightlens.Engine.Core;

namespace Nightlens.Engine.Rendering;

/// <summary>A named uniform as scene files write it: one to four numbers, or a texture.</summary>
public sealed class EffectUniform
{
    public string Name { get; set; } = "";
    public float[] Value { get; set; } = [];
    public Texture? Texture { get; set; }
}

/// <summary>A uniform's value: <see cref="Size"/> numbers of <see cref="Value"/>, or a texture.</summary>
public readonly record struct UniformValue(Vector4 Value, int Size, Texture? Texture);

/// <summary>
/// A full-screen filter on a camera: a GLSL 330 fragment shader from content/shaders/NAME.glsl that reads the
/// picture so far from texture0 (with fragTexCoord) and writes finalColor. Besides its named uniforms it gets
/// "time" (real seconds) and "resolution" (pixels of the picture it works on: the window's size times the
/// quality's render scale, so offsets of one pixel stay one pixel). Effects of one camera run in component order.
/// </summary>
public class ImageEffect : Behaviour
{
    private readonly Dictionary<string, UniformValue> _values = new(StringComparer.Ordinal);
    private readonly List<string> _names = [];
    private bool _designerRead;

    /// <summary>The shader's name: content/shaders/NAME.glsl.</summary>
    public string Shader { get; set; } = "";

    /// <summary>Uniforms set in the scene file; code uses the Set methods.</summary>
    public List<EffectUniform> Uniforms { get; set; } = [];

    public IReadOnlyDictionary<string, UniformValue> Values
    {
        get
        {
            ReadDesignerValues();
            return _values;
        }
    }

    public void SetFloat(string name, float value) => Set(name, new UniformValue(new Vector4(value, 0, 0, 0), 1, null));
    public void SetVector(string name, Vector2 value) => Set(name, new UniformValue(new Vector4(value, 0, 0), 2, null));
    public void SetVector(string name, Vector3 value) => Set(name, new UniformValue(new Vector4(value, 0), 3, null));
    public void SetVector(string name, Vector4 value) => Set(name, new UniformValue(value, 4, null));
    public void SetColor(string name, Color c) => Set(name, new UniformValue(new Vector4(c.R, c.G, c.B, c.A), 4, null));
    public void SetTexture(string name, Texture? texture) => Set(name, new UniformValue(default, 0, texture));

    /// <summary>The names in <see cref="Values"/> in the order first set; a backend walks them by index, which allocates nothing.</summary>
    public IReadOnlyList<string> ValueNames
    {
        get
        {
            ReadDesignerValues();
            return _names;
        }
    }

    public bool TryGet(string name, out UniformValue value) => Values.TryGetValue(name, out value);

    /// <summary>
    /// Called by the renderer for each picture this effect runs on, just before its pass, with the size of the
    /// picture so far (the render size, not always the window's). Effects set the values of the frame here.
    /// A failure is logged with the object's name and the pass goes on with the values it had.
    /// </summary>
    public void RenderImage(int sourceWidth, int sourceHeight)
    {
        try
        {
            OnRenderImage(Math.Max(1, sourceWidth), Math.Max(1, sourceHeight));
        }
        catch (Exception ex)
        {
            World.ReportCallbackFailure(this, "RenderImage", ex);
        }
    }

    protected virtual void OnRenderImage(int sourceWidth, int sourceHeight) { }

    private void Set(string name, UniformValue v)
    {
        ReadDesignerValues();
        if (!string.IsNullOrEmpty(name))
            Store(name, v);
    }

    private void Store(string name, UniformValue v)
    {
        if (!_values.ContainsKey(name))
            _names.Add(name);
        _values[name] = v;
    }

    private void ReadDesignerValues()
    {
        if (_designerRead)
            return;
        _designerRead = true;
        foreach (var u in Uniforms ?? [])
        {
            if (string.IsNullOrEmpty(u.Name))
                continue;
            if (u.Texture != null)
            {
                Store(u.Name, new UniformValue(default, 0, u.Texture));
                continue;
            }
            var v = u.Value ?? [];
            var vec = new Vector4(At(v, 0), At(v, 1), At(v, 2), At(v, 3));
            Store(u.Name, new UniformValue(vec, Math.Clamp(v.Length, 1, 4), null));
        }
    }

    private static float At(float[] v, int i) => i < v.Length && float.IsFinite(v[i]) ? v[i] : 0f;
}
