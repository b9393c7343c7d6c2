using System.Numerics;
using Nightlens.Engine.Core;

namespace Nightlens.Engine.Rendering;

public enum CameraClear { Skybox, SolidColor, DepthOnly }

/// <summary>
/// Draws the scene from its object's pose: looking along +Z with +Y up, a vertical field of view in degrees
/// and near and far clipping distances. Image effects on the same object run in component order.
/// </summary>
public sealed class Camera : Behaviour
{
    private readonly List<ImageEffect> _effects = [];

    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public CameraClear ClearFlags { get; set; } = CameraClear.Skybox;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    /// <summary>Cameras with a higher depth draw over lower ones.</summary>
    public float Depth { get; set; }

    /// <summary>Shows the player's own view: the player's field of view (when set) replaces <see cref="FieldOfView"/>.</summary>
    public bool PlayerView { get; set; }

    /// <summary>A field of view the backend can use: NaN or out-of-range values fall back to sane ones.</summary>
    public float SafeFieldOfView
    {
        get
        {
            float chosen = PlayerView && Owner != null ? ViewSettings.For(World).FieldOfView : 0f;
            float fov = chosen > 0f ? chosen : FieldOfView;
            return float.IsFinite(fov) ? Math.Clamp(fov, 1f, 179f) : 60f;
        }
    }
    public float SafeNear => float.IsFinite(NearClip) && NearClip > 0f ? NearClip : 0.3f;
    public float SafeFar => float.IsFinite(FarClip) && FarClip > SafeNear ? FarClip : SafeNear + 1000f;

    /// <summary>The enabled image effects in the order they run.</summary>
    public IReadOnlyList<ImageEffect> ActiveEffects
    {
        get
        {
            _effects.Clear();
            foreach (var c in GameObject.Components)
            {
                if (c is ImageEffect e && e.IsActiveAndEnabled && !string.IsNullOrEmpty(e.Shader))
                    _effects.Add(e);
            }
            if (ViewSettings.For(World).PictureEffect(this, World.Rendering.Cameras) is { } last)
                _effects.Add(last);
            return _effects;
        }
    }

    /// <summary>
    /// Where a world point appears: x and y in pixels from the bottom-left corner of the screen, z the
    /// distance in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, World.Screen.Width, World.Screen.Height);

    public Vector3 WorldToScreenPoint(Vector3 world, int screenWidth, int screenHeight)
    {
        var rot = Transform.Rotation;
        var d = world - Transform.Position;
        float x = Vector3.Dot(d, Vector3.Transform(Vector3.UnitX, rot));
        float y = Vector3.Dot(d, Vector3.Transform(Vector3.UnitY, rot));
        float z = Vector3.Dot(d, Vector3.Transform(Vector3.UnitZ, rot));
        float halfH = screenHeight / 2f;
        float focal = halfH / MathF.Tan(SafeFieldOfView * MathX.Deg2Rad / 2f);
        // Behind the camera the division mirrors the point; callers test z first, as they would anyway.
        float w = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        return new Vector3(screenWidth / 2f + x / w * focal, halfH + y / w * focal, z);
    }

    /// <summary>The ray from the camera through a screen point given from the bottom-left corner.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        int w = World.Screen.Width, h = World.Screen.Height;
        float focal = h / 2f / MathF.Tan(SafeFieldOfView * MathX.Deg2Rad / 2f);
        var local = new Vector3(screen.X - w / 2f, screen.Y - h / 2f, focal);
        return (Transform.Position, Vector3.Normalize(Vector3.Transform(local, Transform.Rotation)));
    }

    /// <summary>The first enabled camera on an object tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? FindMain(World world) => world.Rendering.MainCamera;

    protected override void OnEnable() => World.Rendering.Add(this);
    protected override void OnDisable() => World.Rendering.Remove(this);
}
