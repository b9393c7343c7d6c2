using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;
using Nightlens.Engine.Input;
using Nightlens.Engine.UI;

namespace Nightlens.Game.Player;

/// <summary>
/// The walking stick: like the look stick it drives the movement axes, and its queries fall back
/// to the engine's axes while it is let go. With <see cref="useFootStepSounds"/> it plays the player's
/// "WalkSound" source while held; <see cref="Run"/> toggles its running and the clip of that source.
/// </summary>
public sealed class MobileJoystick : MobileJoystickMouseLook
{
    public const string WalkSoundChild = "/WalkSound";

    public AudioSource? walkSound;
    public AudioClip? WalkSound;
    public AudioClip? RunSound;
    public bool useFootStepSounds;

    private bool isWalking;
    private bool isRunning;

    public bool IsWalking => isWalking;
    public bool IsRunning => isRunning;

    public MobileJoystick()
    {
        xAxis = "Horizontal";
        yAxis = "Vertical";
    }

    protected override void OnStart()
    {
        TakeImages();
        var player = World.FindWithTag(Adventure.Player.AdventurePlayer.PlayerTag);
        if (player != null)
            walkSound = World.FindByPath(player.Name + WalkSoundChild)?.GetComponent<AudioSource>();
        if (walkSound != null)
            walkSound.Clip = WalkSound;
    }

    public float inputHorizontal() => posInput.X != 0f ? posInput.X : World.Input.Actions.Value(new AxisAction(xAxis));
    public float inputVertical() => posInput.Y != 0f ? posInput.Y : World.Input.Actions.Value(new AxisAction(yAxis));

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (useFootStepSounds) isWalking = true;
    }

    public override void OnPointerUp(PointerEvent e)
    {
        base.OnPointerUp(e);
        if (useFootStepSounds) isWalking = false;
    }

    protected override void FingerDown()
    {
        if (useFootStepSounds) isWalking = true;
    }

    protected override void FingerLifted()
    {
        base.FingerLifted();
        if (useFootStepSounds) isWalking = false;
    }

    protected override void OnFixedUpdate()
    {
        if (!useFootStepSounds || walkSound == null)
            return;
        if (!walkSound.IsPlaying && isWalking)
            walkSound.Play();
        else if (walkSound.IsPlaying && !isWalking)
            walkSound.Stop();
    }

    public void Run()
    {
        isRunning = !isRunning;
        if (walkSound != null)
            walkSound.Clip = isRunning ? RunSound : WalkSound;
    }
}
