/*
 * Runs a small content folder through a headless host to check how a scene's sound references
 * resolve. One AudioSource names a sound from a recipe file and must play for that recipe's
 * length; another names a sound that doesn't exist and must end up with no clip and a reported
 * error.
 */
using Nightlens.Engine.Audio;
using Nightlens.Engine.Hosting;
using Nightlens.Testing;

namespace Nightlens.Engine.Tests.Assets;

public class SceneAssetTests
{
    [Fact]
    public void A_scene_field_naming_a_recipe_sound_gets_a_clip_that_plays_for_its_length()
    {
        using var content = new FixtureContent("Hall")
            .WriteFile("assets/sounds.yaml", "sounds:\n  - name: hum\n    type: drone\n    duration: 2\n")
            .Scene("Hall", "objects:\n  - name: Speaker\n    components:\n      - type: AudioSource\n        clip: hum\n  - name: Mute\n    components:\n      - type: AudioSource\n        clip: nothing\n");
        using var host = new HeadlessHost(new HostOptions { ContentRoot = content.Root });
        Assert.True(host.Start());
        var source = host.World.Find("Speaker")!.GetComponent<AudioSource>()!;
        Assert.Equal(2f, source.Clip!.Length, 3);
        Assert.True(source.IsPlaying);
        // 30 frames of 0.05 s reach 1.5 s; the next 0.6 s passes the clip's 2 s end, so playback
        // stops.
        host.RunSeconds(1.5, 0.05f);
        Assert.Equal(1.5f, source.Time, 2);
        host.RunSeconds(0.6, 0.05f);
        Assert.False(source.IsPlaying);

        Assert.Null(host.World.Find("Mute")!.GetComponent<AudioSource>()!.Clip);
        // The error has to point at the clip value itself, which is the ninth line of the scene
        // text above.
        Assert.Contains(host.Errors, e => e.Contains("Hall.yaml:9: ", StringComparison.Ordinal) && e.Contains("AudioClip \"nothing\" is missing", StringComparison.Ordinal));
    }
}
