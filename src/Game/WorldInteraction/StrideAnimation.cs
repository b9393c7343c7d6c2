using System.Numerics;
using Nightlens.Engine.Animation;
using Nightlens.Engine.Core;

namespace Nightlens.Game.WorldInteraction;

/// <summary>
/// Plays a character's idle, walk and run clips by how fast its object goes over the ground, whatever moves it
/// (a cutscene, the player's controls, an agent): walking above <see cref="walkAbove"/>, running above
/// <see cref="runAbove"/>, each stride played faster or slower with the speed so the feet keep to the floor.
/// </summary>
public sealed class StrideAnimation : Behaviour
{
    public const float FadeLength = 0.25f;
    /// <summary>How quickly the measured speed follows the real one, per second.</summary>
    public const float Settle = 8f;

    public ClipAnimation? model;
    public string idleClip = "Idle";
    public string walkClip = "Walk";
    public string runClip = "Run";
    /// <summary>Ground speed in units a second at which the walk clip plays at its own pace.</summary>
    public float walkSpeed = 1.8f;
    public float runSpeed = 4f;
    public float walkAbove = 0.25f;
    public float runAbove = 2.9f;

    private Vector3 _last;
    private bool _started;

    /// <summary>The ground speed as last measured, smoothed.</summary>
    public float Speed { get; private set; }

    /// <summary>The clip chosen for the speed.</summary>
    public string Current { get; private set; } = "";

    protected override void OnEnable() => _started = false;

    protected override void OnUpdate()
    {
        var at = Transform.Position;
        float dt = World.Clock.DeltaTime;
        if (!_started || dt <= 0f)
        {
            _last = at;
            _started = true;
            Choose(0f);
            return;
        }
        var moved = at - _last;
        _last = at;
        float speed = new Vector2(moved.X, moved.Z).Length() / dt;
        Speed += (speed - Speed) * Math.Min(1f, Settle * dt);
        Choose(Speed);
    }

    private void Choose(float speed)
    {
        if (model == null || model.IsDestroyed)
            return;
        bool running = speed > runAbove && model[runClip] != null;
        string clip = running ? runClip : speed > walkAbove ? walkClip : idleClip;
        if (clip != Current)
        {
            model.CrossFade(clip, FadeLength);
            Current = clip;
        }
        if (model[clip] is { } state && clip != idleClip)
            state.Speed = Math.Clamp(speed / Math.Max(0.1f, running ? runSpeed : walkSpeed), 0.5f, 1.8f);
    }
}
