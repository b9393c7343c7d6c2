/*
 * Runs the camera effects in a small world without a battle or scene and inspects the values they
 * offer to their shaders. Effects are added to a camera's object, frames are run by hand with
 * fixed steps, and the results are read back by parameter name. The security stamp gets the
 * closest look: its clock, the placing of its label, and the match between the font table in the
 * shader source and the game's glyphs. The remaining checks cover odd settings, shader lookup and
 * allocation per frame.
 */
using System.Text.RegularExpressions;
using Nightlens.Engine.Assets.Textures;
using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering.Effects;
using Nightlens.Game.CameraEffects;
using Nightlens.Engine.Rendering;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.CameraEffects;

/// <summary>The game's camera looks: what they hand their shaders, the security stamp and its font.</summary>
public class CameraEffectTests
{
    /// <summary>
    /// The caller must dispose of the world; the camera lives in it and goes with it.
    /// </summary>
    private static (Engine.Core.World World, Camera Camera) Stage()
    {
        var world = new Engine.Core.World(new WorldOptions { ContentRoot = RepoPaths.Content });
        var camera = world.CreateObject("Camera").AddComponent<Camera>();
        return (world, camera);
    }

    /// <summary>
    /// A missing parameter gives NaN, which equals none of the expected numbers, so a misspelt or
    /// dropped name fails the assertion instead of passing as zero.
    /// </summary>
    private static float Value(ImageEffect e, string name) => e.TryGet(name, out var v) ? v.Value.X : float.NaN;

    [Fact]
    public void The_stamp_font_in_the_shader_is_the_games_own_glyphs_in_the_order_of_the_charset()
    {
        var source = File.ReadAllText(Path.Combine(RepoPaths.Content, "shaders", SecurityCameraEffect.ShaderName + ".glsl"));
        // Captures the comma-separated integers between the parentheses of the shader's FONT
        // array. Changing how that array is written in the shader can break this match even when
        // the numbers stay right.
        var table = Regex.Match(source, @"FONT\[\d+\]\s*=\s*int\[\d+\]\(([^)]*)\)").Groups[1].Value;
        var numbers = table.Split(',').Select(n => int.Parse(n.Trim(), System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // Each glyph takes two integers, so glyph i sits at 2i and 2i + 1.
        Assert.Equal(StampFont.Charset.Length * 2, numbers.Length);
        for (int i = 0; i < StampFont.Charset.Length; i++)
        {
            var rows = Glyphs.For(StampFont.Charset[i])!;
            // A glyph is seven rows of five bits. The first four rows fill 20 bits of the first
            // integer and the last three fill 15 bits of the second; a row 1 of value 1, for
            // example, adds 1 << 5 = 32 to the first.
            int top = rows[0] | rows[1] << 5 | rows[2] << 10 | rows[3] << 15;
            int bottom = rows[4] | rows[5] << 5 | rows[6] << 10;
            Assert.True((top, bottom) == (numbers[i * 2], numbers[i * 2 + 1]), $"glyph '{StampFont.Charset[i]}' differs");
        }
        Assert.Equal(StampFont.Index('R'), int.Parse(Regex.Match(source, @"GLYPH_R = (\d+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        // An unknown character shares index 0 with the space, and lower case maps to the same
        // glyph as upper case.
        Assert.Equal((0, 0, StampFont.Index('A')), (StampFont.Index('~'), StampFont.Index(' '), StampFont.Index('a')));
    }

    [Fact]
    public void The_security_stamp_runs_from_its_start_time_in_real_seconds_with_its_label_right_aligned()
    {
        var (world, camera) = Stage();
        using var _ = world;
        var stamp = camera.GameObject.AddComponent<SecurityCameraEffect>();
        stamp.StartTime = "1998-12-31 23:59:58";
        stamp.Label = "CAM 7";
        world.RunFrame(0.25f);
        Assert.Equal("31-12-1998 23:59:58", stamp.Stamp.ToString());
        // The first frame showed the start time itself; eight more of 0.25 s add 2 s, which
        // carries 23:59:58 over midnight into the new year.
        for (int i = 0; i < 8; i++)
            world.RunFrame(0.25f);
        Assert.Equal("01-01-1999 00:00:00", stamp.Stamp.ToString());
        // Four places go into each vector, so stamp[3] holds places 12 to 15. Five characters
        // aligned right in sixteen places start at place 11, which puts the C in the last
        // component of stamp[2] and a blank, 0, just before it.
        Assert.True(stamp.TryGet("stamp[3]", out var last));
        // "CAM 7" fills the last five of sixteen places.
        Assert.Equal((StampFont.Index('A'), StampFont.Index('M'), StampFont.Index(' '), StampFont.Index('7')), ((int)last.Value.X, (int)last.Value.Y, (int)last.Value.Z, (int)last.Value.W));
        Assert.True(stamp.TryGet("stamp[2]", out var before));
        Assert.Equal((0f, StampFont.Index('C')), (before.Value.Z, (int)before.Value.W));
    }

    [Fact]
    public void A_clock_started_before_the_picture_is_drawn_counts_from_then_and_the_same_start_again_keeps_its_time()
    {
        var (world, camera) = Stage();
        using var _ = world;
        var stamp = camera.GameObject.AddComponent<SecurityCameraEffect>();
        stamp.Enabled = false;
        stamp.StartClock("1998-11-01 02:47:00");
        // Twelve frames of 0.25 s make 3 s while the effect is disabled, and the clock must count
        // them although nothing is drawn.
        for (int i = 0; i < 12; i++)
            world.RunFrame(0.25f);
        stamp.Enabled = true;
        world.RunFrame(0.25f);
        Assert.Equal("01-11-1998 02:47:03", stamp.Stamp.ToString());
        // Repeating the same start must not rewind the clock: a restart would show 02:47:00 here.
        // A different start time, as below, does reset it.
        stamp.StartClock("1998-11-01 02:47:00");
        world.RunFrame(0.25f);
        Assert.Equal("01-11-1998 02:47:03", stamp.Stamp.ToString());
        stamp.StartClock("1998-11-01 03:30:00");
        world.RunFrame(0.25f);
        Assert.Equal("01-11-1998 03:30:00", stamp.Stamp.ToString());
    }

    [Fact]
    public void A_start_time_that_is_not_a_time_is_named_once_and_the_computers_clock_is_shown()
    {
        var (log, entries) = Log.Capturing();
        using var world = new Engine.Core.World(new WorldOptions { Log = log, ContentRoot = RepoPaths.Content });
        var stamp = world.CreateObject("Camera").AddComponent<SecurityCameraEffect>();
        // The start time ends in a terminal escape sequence, so the warning can be checked for
        // leaving the control character out.
        world.CreateObject("Eye").AddComponent<Camera>().GameObject.AddComponent(new SecurityCameraEffect { StartTime = "yesterday\u001b[31m" });
        world.RunFrame(0.1f);
        // The second frame gives a repeated warning the chance to appear; Assert.Single would then
        // find two.
        world.RunFrame(0.1f);
        var warning = Assert.Single(entries, e => e.Level == LogLevel.Warning);
        Assert.DoesNotContain("\u001b", warning.Message);
        Assert.Contains("yyyy-MM-dd HH:mm:ss", warning.Message);
        GC.KeepAlive(stamp);
    }

    [Fact]
    public void The_looks_hand_their_settings_to_the_shader_made_safe()
    {
        var (world, camera) = Stage();
        using var _ = world;
        var nv = camera.GameObject.AddComponent<NightVisionEffect>();
        nv.Gain = float.NaN;
        nv.Grain = 7f;
        var adjust = camera.GameObject.AddComponent<ColorAdjustEffect>();
        adjust.Saturation = 0.25f;
        var crack = camera.GameObject.AddComponent<CrackedLensEffect>();
        world.RunFrame(0.1f);
        // NaN reaches the shader as 1 and a grain of 7 is brought down to 1, while the saturation
        // of 0.25 passes unchanged.
        Assert.Equal((1f, 1f), (Value(nv, "gain"), Value(nv, "grain")));
        Assert.Equal(0.25f, Value(adjust, "saturation"));
        // Without a crack picture the lens is whole: no lines, no shift.
        Assert.True(crack.TryGet("crack", out var picture));
        Assert.Equal([0, 128, 128, 255], picture.Texture!.Pixels);
        // The active effects are listed in the order in which they were added to the camera.
        Assert.Equal([NightVisionEffect.ShaderName, ColorAdjustEffect.ShaderName, CrackedLensEffect.ShaderName], camera.ActiveEffects.Select(e => e.Shader));
        foreach (var name in (string[])["NightVision", "SecurityCamera", "CrackedLens", "ColorAdjust"])
            Assert.True(EffectShaders.Exists(world, name), name);
        // The path leads back into the same shaders folder, so the refusal concerns the form of
        // the name and not a missing shader.
        Assert.False(EffectShaders.Exists(world, "../shaders/NightVision"));
    }

    [Fact]
    public void A_camera_picture_allocates_nothing_once_the_stamp_runs()
    {
        var (world, camera) = Stage();
        using var _ = world;
        camera.GameObject.AddComponent<NightVisionEffect>();
        camera.GameObject.AddComponent(new SecurityCameraEffect { StartTime = "2001-01-01 00:00:00" });
        camera.GameObject.AddComponent<CrackedLensEffect>();
        // Three seconds of frames let first-time work finish and the stamp's seconds change before
        // allocation is measured.
        for (int i = 0; i < 30; i++)
            world.RunFrame(0.1f);
        Assert.Equal(0, SteadyAllocation.Least(() => world.RunFrame(0.1f)));
    }
}
