using Nightlens.Engine.Core;

namespace Nightlens.Engine.Rendering;

public enum LightType { Point, Spot, Directional }

/// <summary>
/// A light: directional lights shine along their object's +Z; point and spot lights reach <see cref="Range"/>
/// units, spots in a cone of <see cref="SpotAngle"/> degrees around +Z. Disabling the component switches it off.
/// </summary>
public sealed class Light : Behaviour
{
    private float _intensity = 1f;
    private float _range = 10f;
    private float _spotAngle = 30f;

    /// <summary>Point, spot or directional ("kind" in scene files, since "type" names the component).</summary>
    public LightType Kind { get; set; } = LightType.Point;
    public Color Color { get; set; } = Color.White;

    public float Intensity
    {
        get => _intensity;
        set => _intensity = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    public float Range
    {
        get => _range;
        set => _range = float.IsFinite(value) ? Math.Max(0.001f, value) : 0.001f;
    }

    /// <summary>The full opening of a spot's cone in degrees.</summary>
    public float SpotAngle
    {
        get => _spotAngle;
        set => _spotAngle = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : 30f;
    }

    protected override void OnEnable() => World.Rendering.Add(this);
    protected override void OnDisable() => World.Rendering.Remove(this);
}
