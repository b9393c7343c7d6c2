using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;
using Nightlens.Engine.Input;
using Nightlens.Engine.Rendering;

namespace Nightlens.Game.Player;

/// <summary>
/// A quick-time prompt: a picture on screen that waits until the input axis <see cref="buttonName"/> is pushed
/// to 0.1 or more (<see cref="GreaterThan"/>) or to -0.1 or less, then turns green, stores "1" under the
/// object's name, plays its sound once and goes away when the sound has ended. Enabling it stores "0" again.
/// With the "Automatic" assist it answers itself <see cref="QuickTimeAssists.AutomaticSeconds"/> after it shows.
/// </summary>
public sealed class QuicktimeEvent : Behaviour
{
    public const float Threshold = 0.1f;
    public const string Waiting = "0";
    public const string Answered = "1";

    public string buttonName = "";
    public bool GreaterThan;
    public string prefName = "";
    public bool hasCompleted { get; private set; }

    private float _shown;

    protected override void OnEnable()
    {
        hasCompleted = false;
        _shown = 0f;
        Tint(Color.White);
        prefName = GameObject.Name;
        World.Prefs.SetString(prefName, Waiting);
    }

    protected override void OnUpdate()
    {
        // The engine's own axes (keyboard, mouse, pad): a prompt is answered with the hands, not the on-screen sticks.
        float value = World.Input.Actions.Value(new AxisAction(buttonName));
        bool pushed = GreaterThan ? value >= Threshold : value <= -Threshold;
        _shown += World.Clock.DeltaTime;
        if (!pushed && QuickTimeAssists.For(World) == QuickTimeAssist.Automatic)
            pushed = _shown >= QuickTimeAssists.AutomaticSeconds;
        if (pushed && !hasCompleted)
        {
            Tint(Color.Green);
            hasCompleted = true;
            World.Prefs.SetString(prefName, Answered);
            GetComponent<AudioSource>()?.Play();
        }
        if (hasCompleted && GetComponent<AudioSource>() is not { IsPlaying: true })
            GameObject.SetActive(false);
    }

    private void Tint(Color color)
    {
        var picture = GetComponent<ScreenTexture>();
        if (picture != null)
            picture.Color = color;
    }
}
