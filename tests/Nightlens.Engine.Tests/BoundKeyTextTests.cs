/*
 * Runs texts with braces through BoundKeyText.Fill against the input of a headless host, which
 * supplies the bindings and the pad in use. Each case has its own host, so a rebound key cannot
 * leak into the next.
 */
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Input;

namespace Nightlens.Engine.Tests;

/// <summary>Texts name the key an action is bound to now, and the pad button as the playing pad marks it.</summary>
public sealed class BoundKeyTextTests
{
    /// <summary>
    /// Unknown names, a number after Pad and a brace that is never closed stay in the text as
    /// written, and a name used twice is filled in twice.
    /// </summary>
    [Theory]
    [InlineData("Use it ({Use}).", false, "Use it (E).")]
    [InlineData("Use it ({Use}).", true, "Use it (K).")]
    [InlineData("{Run} or {RunPad} runs", false, "L-Shift or RB runs")]
    [InlineData("{Menu}{Menu}", false, "EscapeEscape")]
    [InlineData("{Nothing} {Use", false, "{Nothing} {Use")]
    [InlineData("no key here", false, "no key here")]
    [InlineData("Space or {Pad.South}", false, "Space or A")]
    [InlineData("{Pad.Nothing} {Pad.7}", false, "{Pad.Nothing} {Pad.7}")]
    public void Action_names_in_braces_become_the_bound_keys(string text, bool rebound, string shown)
    {
        using var host = new HeadlessHost(TestActions.Host());
        var input = host.World.Input;
        if (rebound)
            input.Bindings.SetKey(TestActions.Use, Key.K);
        Assert.Equal(shown, BoundKeyText.Fill(text, input));
    }

    [Fact]
    public void A_pad_of_another_family_names_its_own_button()
    {
        using var host = new HeadlessHost(TestActions.Host());
        var input = host.World.Input;
        // The reported controller name decides the button names, so it must come before Fill.
        input.ReportPads(["DualSense Wireless Controller"], 0);
        Assert.Equal("Cross to use", BoundKeyText.Fill("{UsePad} to use", input));
        Assert.Equal("Options", BoundKeyText.Fill("{Pad.Start}", input));
    }
}
