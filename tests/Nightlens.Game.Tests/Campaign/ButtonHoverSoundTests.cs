/*
 * Moves the mouse over, within, off and back onto one button, and counts the one-shot sounds its
 * audio source has played. The button covers 10 to 110 across and 10 to 50 up or down, so three of
 * the four mouse positions are inside it. Only the two entries may play the sound, and none may
 * when the button is not interactable.
 */
using Nightlens.Engine.Audio;
using Nightlens.Engine.UI;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.Campaign;

public class ButtonHoverSoundTests
{
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void Coming_over_a_usable_button_plays_the_sound_once_each_time(bool interactable, int plays)
    {
        using var content = new FixtureContent("S").Scene("S", $$"""
            objects:
              - name: Canvas
                components:
                  - type: Canvas
                children:
                  - name: Button
                    components:
                      - { type: UIRect, anchorMin: [0, 0], anchorMax: [0, 0], pivot: [0, 0], anchoredPosition: [10, 10], sizeDelta: [100, 40] }
                      - type: UIImage
                      - { type: UIButton, interactable: {{(interactable ? "true" : "false")}} }
                      - { type: ButtonHoverSound, clip: blip }
                      - { type: AudioSource, playOnAwake: false }
            """);
        // The clip is registered before the scene opens, so the name blip in the scene can be
        // resolved.
        using var host = GameStage.Open(content, before: h => h.World.Assets.Register("blip", new AudioClip("blip", 1f)));
        var source = host.World.Find("Button")!.GetComponent<AudioSource>()!;
        host.Step(GameStage.Frame);
        host.Input.MoveMouse(50, 30);
        host.Step(GameStage.Frame);
        host.Input.MoveMouse(60, 25);   // still over it
        host.Step(GameStage.Frame);
        host.Input.MoveMouse(300, 300);
        host.Step(GameStage.Frame);
        host.Input.MoveMouse(20, 20);
        host.Step(GameStage.Frame);
        // The count carries the check for the unusable button, since Assert.All passes on an empty
        // list.
        Assert.Equal(plays, source.OneShots.Count);
        Assert.All(source.OneShots, s => Assert.Equal("blip", s.Clip.Name));
    }
}
