/*
 * Starts the game as a child process and judges its sound from the outside, by the "audio:" line
 * of its output and by the WAV file it records. The tests start it through Run, and those that
 * record turn the file into one array of samples per channel with Read. The swing test then puts
 * both arrays through HighPass, which changes them in place, and compares their Energy window by
 * window, so the filter has to run before the measuring.
 */
using System.Buffers.Binary;

namespace Nightlens.Desktop.Tests;

/// <summary>Skipped, saying why, where the sound library (ALSA) is not installed, so its null device cannot be opened.</summary>
public sealed class AlsaFactAttribute : FactAttribute
{
    /// <summary>
    /// A test runs while Skip stays null, so the constructor sets it only when something is
    /// missing. The display is checked first, since without one the game cannot be started at all.
    /// </summary>
    public AlsaFactAttribute()
    {
        if (VirtualDisplay.Executable == null)
            Skip = VirtualDisplay.Missing;
        else if (!OperatingSystem.IsLinux() || !new[] { "/usr/lib/x86_64-linux-gnu/libasound.so.2", "/usr/lib64/libasound.so.2", "/usr/lib/libasound.so.2" }.Any(File.Exists))
            Skip = "ALSA (libasound2) is not installed, so there is no null sound device to stream to.";
    }
}

/// <summary>
/// The sound output of the real game: the mix streamed to ALSA's null device (this machine has no sound card),
/// --mute, and --record-audio's file of what was (or would have been) heard.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AudioWindowTests : WindowTest
{
    /// <summary>
    /// ALSA_CONFIG_PATH makes ALSA read this file in place of the machine's own configuration, and
    /// the "!" in it replaces the default device instead of adding to it. Extra arguments go last,
    /// after the ones shared by these tests.
    /// </summary>
    private GameRun Run(int frames, params string[] extra)
    {
        var config = Path.Combine(Folder, "asound.conf");
        File.WriteAllText(config, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        string[] args = ["--scene", "Showcase", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--stats", "--data-dir", Folder, .. extra];
        return GameProcess.Run(args, environment: new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = config });
    }

    /// <summary>
    /// Single makes the test fail when the game prints no such line, and also when it prints two.
    /// </summary>
    private static string AudioLine(GameRun run) => run.Output.Split('\n').Single(l => l.StartsWith("audio:", StringComparison.Ordinal));

    [AlsaFact]
    public void The_mix_streams_to_an_open_device_in_real_time_and_is_recorded_as_played()
    {
        var wav = Path.Combine(Folder, "heard.wav");
        var run = Run(120, "--record-audio", wav);
        Assert.True(run.ExitCode == 0, run.Errors);
        var line = AudioLine(run);
        Assert.DoesNotContain("error:", run.Errors);
        // The count must start with a digit from 1 to 9, so a device that opened but never asked
        // for sound does not pass.
        Assert.Matches(@"audio: device stream \(48000 Hz, [1-9]\d* callbacks of up to \d+ frames", line);
        // Held to real time: the device asked for about as much as the run lasted, and the file has it.
        var (left, _) = Read(wav);
        double seconds = left.Length / 48000.0;
        Assert.InRange(seconds, 1.0, 8.0);
    }

    [WindowFact]
    public void Mute_plays_nothing()
    {
        var run = Run(40, "--mute");
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Contains("audio: silent (muted)", run.Output);
    }

    [WindowFact]
    public void A_recording_of_the_showcase_hears_the_circling_source_swing_from_one_side_to_the_other()
    {
        var wav = Path.Combine(Folder, "showcase.wav");
        var run = Run(540, "--mute", "--record-audio", wav);
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Contains("audio: silent (muted), recording", run.Output);
        var (left, right) = Read(wav);
        // The loop below reads the first 8 * 48000 samples of both channels, so a shorter
        // recording would run off the arrays. At 60 frames a second, 540 frames last 9 s.
        Assert.True(left.Length >= 8 * 48000, $"only {left.Length / 48000.0:0.0} s recorded");
        // Only the circling hiss is bright: the showcase's hum and chime sit far below 1.5 kHz.
        HighPass(left);
        HighPass(right);
        var balance = new List<double>();
        const int Window = 48000 / 4;
        // Each quarter second gives one balance in decibels, above 0 when the right side is
        // louder, 32 values in all. The 1e-12 keeps a silent window finite: silence on both sides
        // gives 10 * log10(1) = 0.
        for (int at = 0; at + Window <= 8 * 48000; at += Window)
            balance.Add(10 * Math.Log10((Energy(right, at, Window) + 1e-12) / (Energy(left, at, Window) + 1e-12)));
        // Six decibels is about four times the energy, wanted once on each side.
        Assert.True(balance.Max() > 6 && balance.Min() < -6, "balance " + string.Join(" ", balance.Select(b => b.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture))));
        // Once round every 4 s: in 8 s it crosses the middle about four times.
        int crossings = balance.Zip(balance.Skip(1)).Count(p => Math.Sign(p.First) != Math.Sign(p.Second));
        Assert.InRange(crossings, 3, 5);
    }

    private static (double[] Left, double[] Right) Read(string path)
    {
        // Expects a header of 44 bytes with the channel count at 22, the rate at 24 and the data
        // size at 40. A file with a further chunk, or whose size was never filled in, fails the
        // length check.
        var bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(48000, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        int data = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40));
        Assert.Equal(bytes.Length - 44, data);
        // A frame is two 16-bit samples, 4 bytes: frame 1 has its left sample at 48 and its right
        // at 50. Dividing by 32768 maps them to -1 up to just under 1.
        int frames = data / 4;
        var left = new double[frames];
        var right = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            left[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + i * 4)) / 32768.0;
            right[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(46 + i * 4)) / 32768.0;
        }
        return (left, right);
    }

    private static void HighPass(double[] x)
    {
        // A second-order high-pass at 1500 Hz for 48000 samples a second, with the coefficients
        // already divided by a0. The third feed-forward coefficient equals the first, which is why
        // b0 is used twice below.
        double w = 2 * Math.PI * 1500 / 48000, cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * 0.707), a0 = 1 + alpha;
        double b0 = (1 + cos) / 2 / a0, b1 = -(1 + cos) / a0, a1 = -2 * cos / a0, a2 = (1 - alpha) / a0;
        // The second pass filters the output of the first and doubles the steepness of the cut.
        // The history starts from zero each time.
        for (int pass = 0; pass < 2; pass++)
        {
            double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
            for (int i = 0; i < x.Length; i++)
            {
                double v = x[i], y = b0 * v + b1 * x1 + b0 * x2 - a1 * y1 - a2 * y2;
                // The older values must be moved before the newer ones overwrite them.
                x2 = x1; x1 = v; y2 = y1; y1 = y;
                x[i] = y;
            }
        }
    }

    private static double Energy(double[] x, int from, int count)
    {
        double sum = 0;
        for (int i = from; i < from + count; i++)
            sum += x[i] * x[i];
        return sum;
    }
}
