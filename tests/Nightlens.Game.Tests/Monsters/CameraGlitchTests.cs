/*
 * Checks how a camera's glitch component turns its companion effects on and off and which overlay
 * frame it draws. Each test opens a one-object scene in a headless host, then toggles the
 * component's Enabled flag. Effects are read straight after the toggle, while the drawn frame is
 * read from the GUI commands after a step. Stored preferences are the other input: one gates the
 * cracked lens, the other picks the overlay, and some tests change them while the host is running.
 */
using Nightlens.Engine.Core;
using Nightlens.Engine.Gui;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Rendering.Effects;
using Nightlens.Engine.Rendering;
using Nightlens.Game.CameraEffects;
using Nightlens.Game.Campaign;
using Nightlens.Game.Monsters;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.Monsters;

public class CameraGlitchTests
{
    /// <summary>
    /// Everything but the Camera starts disabled, so an effect found on later was switched on
    /// during the test. The literal is not interpolated, so {{crack}} stays as plain text until
    /// Open replaces it.
    /// </summary>
    private const string Camera = """
        objects:
          - name: MainCamera
            tag: MainCamera
            components:
              - type: Camera
              - type: NightVisionEffect
                enabled: false
              - type: SecurityCameraEffect
                enabled: false
              - type: CrackedLensEffect
                enabled: false
              - type: Light
                enabled: false
                kind: Spot
              - type: CameraGlitch
                enabled: false
                CanShowCrack: {{crack}}
        """;

    /// <summary>
    /// Null for mountains or overlay leaves that key unwritten, which differs from storing an empty
    /// string or 0. Preferences are written before the scene loads; the textures can only be
    /// assigned afterwards, and the glitch is still disabled then.
    /// </summary>
    private static HeadlessHost Open(FixtureContent content, bool canShowCrack = true, string? mountains = null, int? overlay = null,
        int width = 768, int height = 432)
    {
        content.Scene("S", Camera.Replace("{{crack}}", canShowCrack ? "true" : "false", StringComparison.Ordinal));
        var host = new HeadlessHost(new HostOptions { ContentRoot = content.Root, ComponentAssemblies = GameAssemblies.All, ScreenWidth = width, ScreenHeight = height });
        if (mountains != null)
            host.Prefs.SetString(PrefKeys.Mountains, mountains);
        if (overlay is int o)
            host.Prefs.SetInt(PrefKeys.NVCameraOverlay, o);
        Assert.True(host.LoadScene("S"), string.Join("\n", host.Errors));
        var glitch = Glitch(host);
        glitch.OverlayTexture = Picture("standard");
        glitch.OverlayTexturePromos = Picture("promo");
        glitch.OverlayTextureOld = Picture("old");
        return host;
    }

    /// <summary>
    /// The 64 bytes are 4 × 4 pixels at 4 bytes each; tests compare only the name.
    /// </summary>
    private static Texture Picture(string name) => new(name, 4, 4, () => new byte[64]);

    private static CameraGlitch Glitch(HeadlessHost host) => host.World.Find("MainCamera")!.GetComponent<CameraGlitch>()!;

    private static bool On<T>(HeadlessHost host) where T : Behaviour => host.World.Find("MainCamera")!.GetComponent<T>()!.Enabled;

    /// <summary>
    /// Keeps texture commands only, so labels or other GUI elements would not disturb the Single
    /// calls.
    /// </summary>
    private static List<GuiCommand> Frames(HeadlessHost host) => host.World.Gui.Commands.ToArray().Where(c => c.Element == GuiElement.Texture).ToList();

    /// <summary>
    /// The crack needs both CanShowCrack and a stored value of exactly "1": the " 1" row shows that
    /// the text is not trimmed. The other effects come on in all four rows.
    /// </summary>
    [Theory]
    [InlineData(true, "1", true)]
    [InlineData(true, "", false)]
    [InlineData(true, " 1", false)]
    [InlineData(false, "1", false)]
    public void Switching_on_brings_both_looks_the_lamp_and_the_crack_when_the_flag_allows_and_off_takes_them_away(bool canShowCrack, string mountains, bool crack)
    {
        using var content = new FixtureContent("S");
        using var host = Open(content, canShowCrack, mountains);
        var glitch = Glitch(host);
        glitch.Enabled = true;
        Assert.True(glitch.IsCameraActive);
        Assert.True(On<NightVisionEffect>(host));
        Assert.True(On<SecurityCameraEffect>(host));
        Assert.True(On<Light>(host));
        Assert.Equal(crack, On<CrackedLensEffect>(host));

        glitch.Enabled = false;
        Assert.False(glitch.IsCameraActive);
        Assert.False(On<NightVisionEffect>(host) || On<SecurityCameraEffect>(host) || On<Light>(host) || On<CrackedLensEffect>(host));
    }

    [Fact]
    public void A_crack_switched_on_goes_off_with_the_camera_even_if_the_flag_was_cleared_meanwhile()
    {
        using var content = new FixtureContent("S");
        using var host = Open(content, mountains: "1");
        var glitch = Glitch(host);
        glitch.Enabled = true;
        // Cleared while the crack is showing, so switching off must not depend on the preference
        // still being "1".
        host.Prefs.SetString(PrefKeys.Mountains, "");
        glitch.Enabled = false;
        Assert.False(On<CrackedLensEffect>(host));
    }

    [Theory]
    [InlineData(null, "standard")]   // first start: a missing key reads 0
    [InlineData(0, "standard")]
    [InlineData(1, "promo")]
    [InlineData(2, "old")]
    [InlineData(3, null)]
    [InlineData(-1, null)]
    public void The_stored_overlay_style_picks_the_frame_and_other_values_draw_none(int? style, string? drawn)
    {
        using var content = new FixtureContent("S");
        using var host = Open(content, overlay: style);
        Glitch(host).Enabled = true;
        host.Step();
        var frames = Frames(host);
        // With no frame drawn, SingleOrDefault gives a default command whose Texture is null,
        // which matches a null expectation. Two frames would throw, so this also proves that at
        // most one is drawn.
        Assert.Equal(drawn, frames.SingleOrDefault().Texture?.Name);
    }

    [Fact]
    public void A_change_in_the_options_shows_at_once_and_nothing_is_drawn_while_the_camera_is_off()
    {
        using var content = new FixtureContent("S");
        using var host = Open(content, overlay: 0);
        host.Step();
        Assert.Empty(Frames(host));
        Glitch(host).Enabled = true;
        host.Step();
        Assert.Equal("standard", Frames(host).Single().Texture!.Name);
        // The component stays enabled here, so the new style must be picked up without switching
        // it off and on. Single below also fails if the previous step's frame were still listed.
        host.Prefs.SetInt(PrefKeys.NVCameraOverlay, 2);
        host.Step();
        Assert.Equal("old", Frames(host).Single().Texture!.Name);
    }

    [Theory]
    [InlineData(768, 432)]
    [InlineData(1280, 720)]
    public void The_frame_leaves_25_pixels_on_every_side(int width, int height)
    {
        using var content = new FixtureContent("S");
        using var host = Open(content, overlay: 1, width: width, height: height);
        Glitch(host).Enabled = true;
        host.Step();
        var r = Frames(host).Single().Rect;
        // XMax and YMax are edges, not sizes: at 768 × 432 the frame runs from (25, 25) to (743,
        // 407), making it 718 × 382.
        Assert.Equal((25f, 25f, width - 25f, height - 25f), (r.X, r.Y, r.XMax, r.YMax));
    }
}
