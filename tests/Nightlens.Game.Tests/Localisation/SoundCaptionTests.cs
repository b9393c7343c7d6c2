/*
 * Runs the sound captions in a small scene built from text: a listener, a door with one-shot
 * clips, a looping creature and a flat radio. Open writes the scene and one language's texts,
 * registers the clips and switches captions on; the tests then move objects or play sounds, step
 * the host and read the labels from the GUI's commands. Captions follow what plays during a frame,
 * so a step is needed between a sound and the check.
 */
using System.Numerics;
using Nightlens.Engine.Audio;
using Nightlens.Engine.Gui;
using Nightlens.Engine.Hosting;
using Nightlens.Game.Campaign;
using Nightlens.Game.Localisation;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.Localisation;

public class SoundCaptionTests
{
    // The ears at the origin looking along +Z; a door that plays one-shots, a creature that breathes in a loop.
    private const string Scene = """
        objects:
          - name: Ears
            components:
              - type: AudioListener
              - type: SoundCaptionDisplay
          - name: Door
            position: [0, 0, 5]
            components:
              - { type: AudioSource, playOnAwake: false, spatialBlend: 1, minDistance: 2, maxDistance: 25 }
              - { type: SoundCaption, clip: open, line: 9, text: "Door opens" }
              - { type: SoundCaption, clip: shut, line: 10, text: "Door shuts" }
          - name: Thing
            position: [0, 0, 100]
            components:
              - { type: AudioSource, clip: breath, loop: true, playOnAwake: true, spatialBlend: 1, minDistance: 1, maxDistance: 20 }
              - { type: SoundCaption, line: 7, text: "Breathing" }
          - name: Radio
            components:
              - { type: AudioSource, playOnAwake: false }
              - { type: SoundCaption, line: 13, text: "Water drips" }
        """;

    /// <summary>
    /// The caller disposes both the content and the host. Language 0 uses the texts in the scene;
    /// language 1 takes them from the table written here.
    /// </summary>
    private static HeadlessHost Open(FixtureContent content, bool show = true, int language = 0)
    {
        content.Scene("S", Scene);
        content.Resource("1/Sound", "1:Auriculares\n2:Subtítulos\n3:delante\n4:detrás de ti\n5:izquierda\n6:derecha\n7:Respiración\n8:Chasquidos\n9:Se abre una puerta\n10:Se cierra una puerta\n");
        var host = GameStage.Open(content, before: h =>
        {
            // The clips are registered before the scene opens, because the creature's source plays
            // on awake. The loop lasts 3 seconds and the door's clips half a second.
            foreach (var clip in new[] { "open", "shut", "breath" })
                h.World.Assets.Register(clip, new AudioClip(clip, clip == "breath" ? 3f : 0.5f));
            h.Prefs.SetInt(PrefKeys.Language, language);
        });
        SoundCaptions.For(host.World).Show = show;
        host.Step(GameStage.Frame);
        return host;
    }

    /// <summary>
    /// Returns every label drawn, in drawing order, so the exact comparisons also fail on a label
    /// that should not be there.
    /// </summary>
    private static string[] Shown(HeadlessHost host) =>
        host.World.Gui.Commands.ToArray().Where(c => c.Element == GuiElement.Label).Select(c => c.Text).ToArray();

    /// <summary>
    /// With the ears at the origin looking along +Z, the larger of the two distances decides the
    /// side: (5, 1) is right, while (-2, -5) is behind although it also lies to the left.
    /// </summary>
    public static TheoryData<float, float, string> Sides => new()
    {
        { 0f, 5f, "[Door opens, ahead]" },
        { 5f, 1f, "[Door opens, right]" },
        { -2f, -5f, "[Door opens, behind you]" },
        { -5f, 2f, "[Door opens, left]" },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void A_captioned_sound_says_what_it_is_and_the_side_it_comes_from(float x, float z, string caption)
    {
        using var content = new FixtureContent("S");
        using var host = Open(content);
        var door = host.World.Find("Door")!;
        // The door is moved before it plays, so the caption has the new position to work from.
        door.Transform.Position = new Vector3(x, 0f, z);
        door.GetComponent<AudioSource>()!.PlayOneShot(host.World.Assets.Get<AudioClip>("open"));
        host.Step(GameStage.Frame);
        Assert.Equal([caption], Shown(host));
        // It stays its few seconds, then goes.
        host.RunSeconds(2.5, GameStage.Frame);
        Assert.Equal([caption], Shown(host));
        // The caption outlives its half-second clip: it is still up after 2.5 seconds and gone by
        // 3.5.
        host.RunSeconds(1, GameStage.Frame);
        Assert.Empty(Shown(host));
    }

    [Fact]
    public void Each_clip_has_its_own_caption_and_a_flat_sound_has_no_side_and_the_newest_is_on_top()
    {
        using var content = new FixtureContent("S");
        using var host = Open(content);
        // Both clips come from one source, so the clip and not the object must choose between its
        // two captions.
        var door = host.World.Find("Door")!.GetComponent<AudioSource>()!;
        door.PlayOneShot(host.World.Assets.Get<AudioClip>("open"));
        host.Step(GameStage.Frame);
        door.PlayOneShot(host.World.Assets.Get<AudioClip>("shut"));
        host.Step(GameStage.Frame);
        var radio = host.World.Find("Radio")!.GetComponent<AudioSource>()!;
        // The radio's caption names no clip, so it answers for whatever its source plays: the
        // door's clip reads "Water drips" here. Its source sets no spatial blend, and no side is
        // added.
        radio.PlayOneShot(host.World.Assets.Get<AudioClip>("open"));
        host.Step(GameStage.Frame);
        // Sorted by height on the screen, smallest Y first, so the check is of position and not of
        // drawing order.
        var labels = host.World.Gui.Commands.ToArray().Where(c => c.Element == GuiElement.Label).OrderBy(c => c.Rect.Y).Select(c => c.Text);
        Assert.Equal(["[Water drips]", "[Door shuts, ahead]", "[Door opens, ahead]"], labels);
    }

    [Fact]
    public void A_loop_is_captioned_while_it_is_heard_and_not_beyond_its_reach_nor_with_the_option_off()
    {
        using var content = new FixtureContent("S");
        using var host = Open(content);
        var thing = host.World.Find("Thing")!.Transform;
        // The loop is playing from the start, but at 100 units, well beyond its reach of 20.
        host.RunSeconds(1.5, GameStage.Frame);
        Assert.Empty(Shown(host));
        thing.Position = new Vector3(-3f, 0f, -1f);
        host.Step(GameStage.Frame);
        Assert.Equal(["[Breathing, left]"], Shown(host));
        // Five seconds is longer than both the clip and the life of a one-shot's caption, so the
        // caption has to be kept up for as long as the loop is heard.
        host.RunSeconds(5, GameStage.Frame);
        Assert.Equal(["[Breathing, left]"], Shown(host));
        thing.Position = new Vector3(0f, 0f, 100f);
        // Once out of reach the loop's caption goes within 1.5 seconds, sooner than a one-shot's.
        host.RunSeconds(1.5, GameStage.Frame);
        Assert.Empty(Shown(host));

        SoundCaptions.For(host.World).Show = false;
        // Two units ahead is well within reach, so only the switched-off option can keep the
        // caption away.
        thing.Position = new Vector3(0f, 0f, 2f);
        host.RunSeconds(0.5, GameStage.Frame);
        Assert.Empty(Shown(host));
    }

    [Fact]
    public void In_another_language_the_sound_and_the_side_are_both_translated()
    {
        using var content = new FixtureContent("S");
        using var host = Open(content, language: 1);
        var door = host.World.Find("Door")!;
        door.Transform.Position = new Vector3(0f, 0f, -5f);
        door.GetComponent<AudioSource>()!.PlayOneShot(host.World.Assets.Get<AudioClip>("shut"));
        host.Step(GameStage.Frame);
        Assert.Equal(["[Se cierra una puerta, detrás de ti]"], Shown(host));
        // A missing text would be reported as an error, so this also shows that both lines were
        // found.
        Assert.Empty(host.Errors);
    }
}
