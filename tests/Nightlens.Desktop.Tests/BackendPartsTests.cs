/*
 * Calls the backend's maps, parsers and geometry directly in the test process and compares them
 * with values worked out by hand. The key and pad tests check whole enums, so a newly added key or
 * button without a mapping fails here. The light tests build a small world in a HeadlessHost, let
 * a LightSet gather its lights and then ask it to choose for one place or box; Gather has to come
 * before Choose.
 */
using Nightlens.Testing;
using System.Numerics;
using Nightlens.Desktop.Input;
using Nightlens.Desktop.Rendering;
using Nightlens.Engine.Core;
using Nightlens.Engine.Input;
using Nightlens.Engine.Rendering;

namespace Nightlens.Desktop.Tests;

/// <summary>The parts of the backend that are plain code: key and pad maps, sample encoding, light choice, GL space.</summary>
public sealed class BackendPartsTests
{
    // A run that got to the end with a failed check on the way must not exit as a success.
    [Theory]
    [InlineData(true, 0, "walkthrough: finished", 0)]
    [InlineData(true, 2, "walkthrough: finished, with 2 failed check(s)", 3)]
    [InlineData(false, 0, "walkthrough: NOT finished", 3)]
    [InlineData(false, 1, "walkthrough: NOT finished", 3)]
    public void The_walkthrough_reports_and_exits_by_its_end_and_its_checks(bool finished, int failures, string headline, int exitCode) =>
        Assert.Equal((headline, exitCode), Hosting.WindowWalkthrough.Verdict(finished, failures));

    [Fact]
    public void Every_face_is_drawn_from_the_fonts_the_game_ships()
    {
        // The separator is added to the prefix below so that a neighbouring folder whose name
        // merely begins with "fonts" would not pass.
        var folder = Path.Combine(RepoPaths.Content, "fonts");
        var fonts = new Interface.FontLibrary(folder);
        foreach (var face in Enum.GetValues<Interface.FontFace>())
            Assert.StartsWith(folder + Path.DirectorySeparatorChar, fonts.FileOf(face), StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(folder, "LICENSE")));
    }

    [Fact]
    public void Every_engine_key_has_a_raylib_key_and_maps_back()
    {
        // Key.None stands for no key, so it is the one value allowed to have no partner.
        var mapped = KeyMap.Pairs.Select(p => p.Key).ToHashSet();
        var missing = Enum.GetValues<Key>().Where(k => k != Key.None && !mapped.Contains(k)).ToList();
        Assert.Empty(missing);
        // The way back fails if two engine keys share one raylib key, because ToEngine can return
        // only one of them.
        foreach (var (key, raylib) in KeyMap.Pairs)
            Assert.Equal(key, KeyMap.ToEngine((int)raylib));
        // Two keys swapped in the table would still survive the round trip, so a couple of pairs
        // are pinned by name.
        Assert.Equal(Key.D7, KeyMap.ToEngine((int)Raylib_cs.KeyboardKey.Seven));
        Assert.Equal(Key.KeypadEnter, KeyMap.ToEngine((int)Raylib_cs.KeyboardKey.KpEnter));
    }

    [Fact]
    public void A_mapping_file_keeps_its_good_lines_and_names_each_bad_one_with_its_line()
    {
        const string text = "# SDL mappings\n" +
            "030000005e0400008e02000014010000,Xbox 360 Controller,a:b0,b:b1,x:b2,y:b3,platform:Linux,\r\n" +
            "\n" +
            "not a guid,Broken,a:b0,platform:Linux,\n" +
            "030000004c050000c405000011010000,,a:b1,platform:Linux,\n" +
            "030000004c050000c405000011010000,PS4 Controller,a:b1,b,platform:Linux,\n" +
            "030000004c050000c405000011010000,PS4 Controller,a:b1,b:b2,platform:Linux,";
        var result = GamepadMappings.Parse(text, "/d/gamecontrollerdb.txt");
        Assert.Equal(2, result.Count);
        Assert.Equal(2, result.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.DoesNotContain('\r', result.Text);
        // Cuts each problem just after its first ": ", which leaves the file and line and drops
        // the wording.
        Assert.Equal(["/d/gamecontrollerdb.txt:4: ", "/d/gamecontrollerdb.txt:5: ", "/d/gamecontrollerdb.txt:6: "], result.Problems.Select(p => p[..(p.IndexOf(": ", StringComparison.Ordinal) + 2)]));
        Assert.Contains("\"b\" is not a button:input pair", result.Problems[2], StringComparison.Ordinal);
    }

    [Theory]
    // stick x, stick y (raylib: down positive) -> x, y (ours: up positive)
    [InlineData(0f, -1f, 0f, 1f)]
    [InlineData(0.5f, 0.25f, 0.5f, -0.25f)]
    [InlineData(float.NaN, 2f, 0f, -1f)]
    public void A_stick_reads_with_up_positive(float sx, float sy, float x, float y)
    {
        // The last case shows the bounds: NaN reads as 0, and 2 is held to 1 and then turned over
        // to -1.
        Assert.Equal((x, y), GamepadMap.Stick(sx, sy));
    }

    [Fact]
    public void Pad_buttons_reach_the_menu_keys_and_the_actions_the_game_reads()
    {
        var keys = GamepadMap.Buttons.SelectMany(b => GamepadKeys.For(b.Pad).ToArray()).ToHashSet();
        // Compared as sets, so each GamepadButton must be mapped at least once, in whatever order.
        Assert.Equal(Enum.GetValues<GamepadButton>().ToHashSet(), GamepadMap.Buttons.Select(b => b.Pad).ToHashSet());
        foreach (var k in (Key[])[Key.Space, Key.Enter, Key.Escape])
            Assert.Contains(k, keys);
        // Use, run, crouch, the night vision, the objective and the battle's attack and block read the pad through
        // their own (rebindable) bindings; no two share a button (Skip is south in cutscenes, where nothing is used).
        var pads = new Nightlens.Game.GameActions().Defaults().Buttons.ToDictionary(b => b.Name, b => b.Gamepad);
        // The order counts in these comparisons: West has to come before RightTrigger.
        Assert.Equal([GamepadButton.West, GamepadButton.RightTrigger], pads["Attack"]);
        Assert.Equal([GamepadButton.LeftBumper, GamepadButton.LeftTrigger], pads["Block"]);
        Assert.Equal([GamepadButton.South], pads["Use"]);
        Assert.Equal([GamepadButton.North], pads["Objective"]);
        // With the buttons in one flat list, a button bound twice makes the distinct count smaller
        // than the full count. A new action is checked without any change here.
        var actions = pads.Where(p => p.Key is not ("Menu" or "Skip")).SelectMany(p => p.Value).ToList();
        Assert.Equal(actions.Count, actions.Distinct().Count());
        // Only membership is asked for here, so these actions may have other buttons as well.
        Assert.Contains(GamepadButton.RightBumper, pads["Run"]);
        Assert.Contains(GamepadButton.RightStickPress, pads["Crouch"]);
        Assert.Contains(GamepadButton.East, pads["Menu"]);
    }

    [Fact]
    public void With_more_than_eight_lights_in_reach_a_draw_gets_the_directional_ones_and_the_nearest()
    {
        using var host = new Engine.Hosting.HeadlessHost();
        var world = host.World;
        var sun = world.CreateObject("Sun").AddComponent<Light>();
        sun.Kind = LightType.Directional;
        // The lamps stand at x = 0, 3, ... 27. Seen from x = 30 the farthest is 30 away, well
        // inside the range of 50, so it is the limit on lights and not the range that drops some.
        for (int i = 0; i < 10; i++)
        {
            var l = world.CreateObject("L" + i).AddComponent<Light>();
            l.Range = 50f;
            l.Transform.Position = new Vector3(i * 3f, 0, 0);
        }
        var off = world.CreateObject("Off").AddComponent<Light>();
        off.Transform.Position = Vector3.Zero;
        off.Enabled = false;

        var set = new LightSet();
        set.Gather(world.Rendering.Lights);
        // The sun and ten lamps; the disabled lamp is not gathered.
        Assert.Equal(11, set.Total);
        set.Choose(new Vector3(30f, 0, 0), 0.5f);
        Assert.Equal(LightSet.MaxPerDraw, set.Count);
        // A W of 2 in DirType marks a directional light, which has no place to compare. The sun
        // takes one of the eight places, so the seven nearest lamps remain, x = 9 to 27, and those
        // at 0, 3 and 6 are left out. Sorting keeps the test free of the order in which they were
        // chosen.
        var chosenX = set.PosRange.Take(set.Count).Where((_, i) => set.DirType[i].W != 2f).Select(p => p.X).OrderBy(x => x).ToArray();
        Assert.Contains(set.DirType.Take(set.Count), d => d.W == 2f);
        Assert.Equal([9f, 12f, 15f, 18f, 21f, 24f, 27f], chosenX);
    }

    // A lamp of range 4 at a place, pointing (for a spot of 60 degrees) along a direction, against a wall 20 long,
    // 3 high and 0.2 thick standing along x from 0 to 20 at z 0.
    [Theory]
    [InlineData("a lamp near one end of a long wall, far from its middle", LightType.Point, 19f, 1.5f, -2f, 0f, 0f, 1f, true)]
    [InlineData("a lamp whose range ends before the wall", LightType.Point, 10f, 1.5f, -4.5f, 0f, 0f, 1f, false)]
    [InlineData("a lamp past the wall's end", LightType.Point, 25f, 1.5f, 0f, 0f, 0f, 1f, false)]
    [InlineData("a spot aimed at the wall", LightType.Spot, 10f, 1.5f, -2f, 0f, 0f, 1f, true)]
    [InlineData("a spot aimed away from the wall", LightType.Spot, 10f, 1.5f, -2f, 0f, 0f, -1f, false)]
    [InlineData("a spot aimed along the wall from beside it", LightType.Spot, 10f, 1.5f, -1f, 1f, 0f, 0f, true)]
    public void A_draw_gets_a_light_only_where_its_range_and_cone_reach_the_draw_s_box(string what, LightType kind, float x, float y, float z, float dx, float dy, float dz, bool reaches)
    {
        using var host = new Engine.Hosting.HeadlessHost();
        var lamp = host.World.CreateObject("Lamp").AddComponent<Light>();
        lamp.Kind = kind;
        lamp.Range = 4f;
        lamp.SpotAngle = 60f;
        lamp.Transform.Position = new Vector3(x, y, z);
        lamp.Transform.Rotation = MathX.LookRotation(new Vector3(dx, dy, dz), Vector3.UnitY);
        // A wrong rotation would make the spot cases fail for a reason that has nothing to do with
        // the choice of lights, so it is ruled out first.
        Assert.True(Vector3.Distance(lamp.Transform.Forward, Vector3.Normalize(new Vector3(dx, dy, dz))) < 1e-4f, "the lamp does not point where the case says");
        var set = new LightSet();
        set.Gather(host.World.Rendering.Lights);
        // The distance that counts is to the box and not to its middle. The lamp at x = 19 is 9.2
        // from the middle but 1.9 from the face, so it reaches; at z = -4.5 the gap is 4.4, past
        // the range of 4. The spot aimed along the wall is 0.9 from it, and a ray 30 degrees off
        // its axis meets the wall after 1.8.
        set.Choose(Bounds.FromMinMax(new Vector3(0, 0, -0.1f), new Vector3(20, 3, 0.1f)));
        Assert.True((set.Count == 1) == reaches, what);
    }

    /// <summary>
    /// The smaller of the two ratios sets the size, and the space left over is halved. For 40 x 20
    /// in 50 x 100 the ratios are 1.25 and 5, so the picture is 50 x 25 and starts at (100 - 25) /
    /// 2 = 37.5. Equal shapes fill the rectangle and keep its corner.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 100, 50, 20, 20, 25, 0, 50, 50)]
    [InlineData(0, 0, 50, 100, 40, 20, 0, 37.5f, 50, 25)]
    [InlineData(10, 10, 40, 20, 40, 20, 10, 10, 40, 20)]
    public void A_picture_that_keeps_its_shape_is_fitted_and_centred(float x, float y, float w, float h, int tw, int th, float fx, float fy, float fw, float fh)
    {
        var fitted = Interface.InterfaceDrawer.Fit(new Rect(x, y, w, h), new Texture("t", tw, th, () => []));
        Assert.Equal(new Rect(fx, fy, fw, fh), fitted);
    }

    [Fact]
    public void The_gl_model_matrix_mirrors_z_and_keeps_the_winding()
    {
        var world = Matrix4x4.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f) * Matrix4x4.CreateTranslation(1, 2, 3);
        var gl = GlSpace.Model(Matrix4x4.Identity, world);
        // One mirror alone would make the determinant negative and turn front faces into back
        // faces. Mirroring on both sides of the world matrix cancels that out.
        Assert.True(gl.GetDeterminant() > 0f);
        // A point of the mesh lands where the engine puts it, mirrored in z.
        var meshPoint = new Vector3(0.5f, 0.25f, 0.1f);
        // The mesh has its z the other way round from the engine, so it is turned over before the
        // engine's matrix is used, and GlSpace.Point turns the result back for the comparison.
        var engine = Vector3.Transform(new Vector3(meshPoint.X, meshPoint.Y, -meshPoint.Z), world);
        var drawn = Vector3.Transform(meshPoint, gl);
        Assert.True(Vector3.Distance(GlSpace.Point(engine), drawn) < 1e-5f);
        Assert.True(GlSpace.GltfModel(world).GetDeterminant() > 0f);
    }
}
