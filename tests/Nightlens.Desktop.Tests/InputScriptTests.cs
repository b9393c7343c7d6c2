/*
 * Checks the text format for timed input and its playback against a device, without opening a
 * window. InputScript.Parse turns text into steps ordered by time, and ScriptPlayer feeds those
 * steps into a ScriptedInput as Advance is given later times. The device then hands its state to
 * an InputFrame through Poll, so a test must advance first and poll second to see a step's effect.
 * Parsing failures surface as InputScriptException, which carries the line number.
 */
using Nightlens.Desktop.Input;
using Nightlens.Engine.Input;

namespace Nightlens.Desktop.Tests;

public sealed class InputScriptTests
{
    [Fact]
    public void Steps_are_read_with_their_times_and_held_keys_are_released_after_their_length()
    {
        var script = InputScript.Parse("""
            # a comment
            at 3s hold W for 1.5s
            at 2.5s press Space      # trailing comment
            at 4s click 384,216
            at 4s click 10,20 right
            at 5s type Dogé
            at 6s screenshot out.png
            at 7 quit
            """, "flow.txt");
        // One hold line yields two steps: W goes down at 3.0 and its release lands at 3.0 + 1.5 =
        // 4.5, between the clicks and the typing. Steps come out by time, not by place in the
        // text, and the two clicks at 4 keep their written order.
        Assert.Equal(
            [
                (2.5, ScriptAction.Press, Key.Space),
                (3.0, ScriptAction.Hold, Key.W),
                (4.0, ScriptAction.Click, Key.None),
                (4.0, ScriptAction.Click, Key.None),
                (4.5, ScriptAction.Release, Key.W),
                (5.0, ScriptAction.Type, Key.None),
                (6.0, ScriptAction.Screenshot, Key.None),
                (7.0, ScriptAction.Quit, Key.None),
            ],
            script.Steps.Select(s => (s.Time, s.Action, s.Key)));
        // A click without a button name gets "left" in Text, the field that also carries typed
        // text and file names.
        Assert.Equal((384f, 216f, "left"), (script.Steps[2].X, script.Steps[2].Y, script.Steps[2].Text));
        Assert.Equal("right", script.Steps[3].Text);
        Assert.Equal("Dogé", script.Steps[5].Text);
        Assert.Equal("out.png", script.Steps[6].Text);
    }

    [Fact]
    public void Gamepad_buttons_and_sticks_are_steps_too()
    {
        var script = InputScript.Parse("""
            at 1s press pad:South
            at 2s hold pad:rightbumper for 0.5s
            at 3s stick LeftY 1 for 1s
            """, "pad.txt");
        // The button name comes back as "RightBumper" though the script wrote it in lower case. A
        // stick step for 1s adds a second Stick step with value 0 at 3 + 1 = 4, which recentres
        // the axis.
        Assert.Equal(
            [
                (1.0, ScriptAction.PadPress, "South", 0f),
                (2.0, ScriptAction.PadHold, "RightBumper", 0f),
                (2.5, ScriptAction.PadRelease, "RightBumper", 0f),
                (3.0, ScriptAction.Stick, "LeftY", 1f),
                (4.0, ScriptAction.Stick, "LeftY", 0f),
            ],
            script.Steps.Select(s => (s.Time, s.Action, s.Text, s.X)));
        Assert.Throws<InputScriptException>(() => InputScript.Parse("at 1s press pad:Triangle", "bad.txt"));
        Assert.Throws<InputScriptException>(() => InputScript.Parse("at 1s stick LeftY 3", "bad.txt"));
    }

    [Theory]
    [InlineData("at 1s press Spacebar", 1, "\"Spacebar\" is not a key name")]
    [InlineData("\n\nat x press Space", 3, "\"x\" is not a time")]
    [InlineData("press Space", 1, "expected \"at <seconds>s <action>\"")]
    [InlineData("at 1s hold W for", 1, "hold KEY for 1.5s")]
    [InlineData("at 1s click 384;216", 1, "not a point")]
    [InlineData("at 1s screenshot out.jpg", 1, "must be a .png")]
    [InlineData("at 1s jump", 1, "unknown action \"jump\"")]
    [InlineData("at -1s press Space", 1, "not a time")]
    [InlineData("at 1s press 12", 1, "not a key name")]
    public void Errors_name_the_file_and_line(string text, int line, string message)
    {
        var ex = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "flow.txt"));
        Assert.Equal(line, ex.Line);
        Assert.StartsWith($"flow.txt:{line}: ", ex.Message);
        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void The_player_runs_steps_when_their_time_has_come_and_a_tap_reaches_the_next_frame()
    {
        var device = new ScriptedInput();
        var player = new ScriptPlayer(InputScript.Parse("at 0.5s press Space\nat 1s hold W for 0.5s\nat 1.2s screenshot a.png", "s"), device);
        var frame = new InputFrame();

        // Events are cleared before the poll, so a press seen here was delivered by this poll and
        // is not left over from the previous call. That is how the call at 0.6 shows that the tap
        // at 0.5 is reported once.
        bool SpaceDown(double t)
        {
            player.Advance(t);
            frame.ClearEvents();
            device.Poll(frame);
            return frame.KeyPresses.Contains(Key.Space);
        }

        Assert.False(SpaceDown(0.4));
        Assert.True(SpaceDown(0.5));
        Assert.False(SpaceDown(0.6));
        player.Advance(1.0);
        device.Poll(frame);
        Assert.True(frame.KeysHeld[(int)Key.W]);
        player.Advance(1.3);
        Assert.Equal(["a.png"], player.Screenshots);
        // Wiping the array by hand means W can only read as held if the device writes it again on
        // this poll.
        Array.Clear(frame.KeysHeld);
        device.Poll(frame);
        Assert.True(frame.KeysHeld[(int)Key.W]);
        // The release falls due at 1.0 + 0.5 = 1.5 and is the last step, so the player is finished
        // as soon as it has run.
        player.Advance(1.5);
        Array.Clear(frame.KeysHeld);
        device.Poll(frame);
        Assert.False(frame.KeysHeld[(int)Key.W]);
        Assert.True(player.Finished);
    }
}
