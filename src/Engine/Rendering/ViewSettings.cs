using Nightlens.Engine.Core;

namespace Nightlens.Engine.Rendering;

/// <summary>
/// The player's picture settings that every scene's cameras follow: a field of view for the cameras that show
/// the player's own view (<see cref="Camera.PlayerView"/>), and a brightness drawn as the last image effect of
/// the last camera, so it covers the whole 3D picture (the interfaces keep their own colours).
/// </summary>
public sealed class ViewSettings
{
    public const float MinFieldOfView = 60f;
    public const float MaxFieldOfView = 100f;
    public const float MinBrightness = 0.5f;
    public const float MaxBrightness = 2f;
    public const string BrightnessShader = "Brightness";

    private readonly ImageEffect _brightness = new() { Shader = BrightnessShader };
    private float _fieldOfView;
    private float _brightnessValue = 1f;

    public static ViewSettings For(World world) => world.Service<ViewSettings>();

    /// <summary>The player's field of view in degrees (60 to 100), or 0 to leave each camera's own.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = float.IsFinite(value) && value > 0f ? Math.Clamp(value, MinFieldOfView, MaxFieldOfView) : 0f;
    }

    /// <summary>The picture's gamma, 0.5 (darker) to 2 (brighter); 1 leaves it as designed.</summary>
    public float Brightness
    {
        get => _brightnessValue;
        set
        {
            _brightnessValue = float.IsFinite(value) ? Math.Clamp(value, MinBrightness, MaxBrightness) : 1f;
            _brightness.SetFloat("gamma", _brightnessValue);
        }
    }

    /// <summary>What a level of <paramref name="grey"/> (0..1) looks like after the brightness: the same curve as the shader's.</summary>
    public float Apply(float grey) => MathF.Pow(Math.Clamp(grey, 0f, 1f), 1f / _brightnessValue);

    /// <summary>The effect that draws the brightness, so a renderer can make its pass ahead of need.</summary>
    public ImageEffect BrightnessEffect => _brightness;

    /// <summary>The brightness pass for this camera: only the last camera drawn carries it, and only when it changes something.</summary>
    internal ImageEffect? PictureEffect(Camera camera, IReadOnlyList<Camera> cameras) =>
        _brightnessValue != 1f && cameras.Count > 0 && cameras[^1] == camera ? _brightness : null;
}
