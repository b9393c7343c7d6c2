using Nightlens.Engine.Core;
using Nightlens.Engine.UI;

namespace Nightlens.Game.WorldInteraction;

/// <summary>
/// Blinks the text label on its object: every <see cref="blinkDelay"/> seconds it hides or shows it, and after
/// <see cref="totalBlinks"/> toggles it stops, the label as the last toggle left it.
/// </summary>
public sealed class TextBlink : Behaviour
{
    public float blinkDelay = 1f;
    public int totalBlinks;
    private float timer;
    private int blinkCount;

    public int BlinkCount => blinkCount;

    protected override void OnUpdate()
    {
        if (timer < blinkDelay)
        {
            timer += World.Clock.DeltaTime;
        }
        else
        {
            var label = GetComponent<UIText>();
            if (label != null)
                label.Enabled = !label.Enabled;
            timer = 0f;
            blinkCount++;
        }
        if (blinkCount >= totalBlinks)
            Enabled = false;
    }
}
