using Nightlens.Engine.Core;

namespace Nightlens.Game.WorldInteraction;

/// <summary>Blinks <see cref="toToggle"/>: flips its own active flag each time <see cref="delay"/> seconds of game time have passed.</summary>
public sealed class toggleObject : Behaviour
{
    public GameObject? toToggle;
    public float delay = 1f;
    private float timer;

    protected override void OnUpdate()
    {
        timer += World.Clock.DeltaTime;
        if (timer < delay)
            return;
        // What is left of the frame past the delay is dropped: each phase lasts whole frames.
        timer = 0f;
        if (GameObject.IsAlive(toToggle))
            toToggle!.SetActive(!toToggle.ActiveSelf);
    }
}
