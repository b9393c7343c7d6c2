using System.Numerics;
using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;
using Nightlens.Game.Settings;

namespace Nightlens.Game.Player;

/// <summary>
/// Bobs its object up and down while the watched transform <see cref="cam"/> moves, faster the faster it
/// moves, and plays its sound at a pitch that rises with speed above 2 units a second. A frame of no game
/// time (the game paused) measures nothing: the last speed is kept and nothing moves. With the player's
/// "camera motion" setting reduced the object stays at its resting height.
/// </summary>
public sealed class QuicktimeBob : Behaviour
{
    public const float TwoPi = 6.2831855f;

    public Nightlens.Engine.Core.Transform? cam;
    public float velocity { get; private set; }

    private float timer;
    private float bobbingSpeed = 0.125f;
    private float bobbingAmount = 0.05f;
    private float midpoint = 0.17f;
    private float actualSpeed;
    private Vector3 previous;

    public float Timer => timer;
    public float ActualSpeed => actualSpeed;

    protected override void OnCreate() => actualSpeed = bobbingSpeed;

    protected override void OnStart() => StartSequence(RaiseVolume());

    private IEnumerator<Wait> RaiseVolume()
    {
        yield return Wait.Seconds(1);
        var source = GetComponent<AudioSource>();
        if (source != null)
            source.Volume = 1f;
    }

    protected override void OnUpdate()
    {
        if (cam == null)
            return;
        float dt = World.Clock.DeltaTime;
        // Dividing by a frame of no game time would give an endless speed: keep the last one, and stand still.
        if (!(dt > 0f))
            return;
        var position = cam.Position;
        velocity = Vector3.Distance(position, previous) / dt;
        previous = position;

        float s = MathF.Sin(timer);
        timer += actualSpeed;
        if (timer > TwoPi)
            timer -= TwoPi;
        float y = s != 0f ? midpoint + s * bobbingAmount * Math.Clamp(2f * MathF.Abs(velocity), 0f, 1f) : midpoint;
        actualSpeed = bobbingSpeed * velocity / 3f;
        if (velocity > 2f)
        {
            var source = GetComponent<AudioSource>();
            if (source != null)
            {
                source.Pitch = velocity / 25f + 1f;
                if (!source.IsPlaying)
                    source.Play();
            }
        }
        if (!PlayerSettings.CameraMotion.IsOn(World))
            y = midpoint;
        var local = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(local.X, y, local.Z);
    }
}
