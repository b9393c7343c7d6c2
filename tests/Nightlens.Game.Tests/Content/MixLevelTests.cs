using System.Numerics;
using Nightlens.Adventure.Chapters;
using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;
using Nightlens.Engine.Hosting;
using Nightlens.Game.Player;

namespace Nightlens.Game.Tests.Content;

/// <summary>
/// Moments of play outside the battle that are no scare leave the mix headroom: the limiter (at 0.97 of full
/// scale) is for the scares, not for a machine starting or a pot of custard taken while a door shuts.
/// </summary>
public sealed class MixLevelTests
{
    private const float Frame = 1f / 30f;
    private const float Headroom = 0.85f;

    private sealed class Peak : IAudioSink
    {
        public float Value;
        public void Write(ReadOnlySpan<float> stereo)
        {
            foreach (var v in stereo)
                Value = MathF.Max(Value, MathF.Abs(v));
        }
    }

    /// <summary>The level of each half second of the mix.</summary>
    private sealed class Levels : IAudioSink
    {
        private const int Half = Mixer.Rate;
        private double _sum;
        private int _n;
        public readonly List<double> Rms = [];
        public void Write(ReadOnlySpan<float> stereo)
        {
            foreach (var v in stereo)
            {
                _sum += v * v;
                if (++_n < Half)
                    continue;
                Rms.Add(Math.Sqrt(_sum / _n));
                _sum = 0;
                _n = 0;
            }
        }
    }

    // Dead digital silence sounds like the sound has failed; the screens between the chapters keep a bed under them.
    [Theory]
    [InlineData("MainMenu")]
    [InlineData("Loading")]
    [InlineData("Credits")]
    [InlineData("Demo End")]
    public void A_screen_between_the_chapters_is_never_silent(string scene)
    {
        var levels = new Levels();
        using var host = new HeadlessHost(new HostOptions { ContentRoot = Testing.RepoPaths.Content, ComponentAssemblies = GameAssemblies.All, MixAudio = true, AudioSink = levels });
        host.Prefs.SetInt(Game.Campaign.PrefKeys.Language, 0);
        host.Prefs.SetString(Game.Campaign.PrefKeys.Chapter, "Chapter 1_0");
        Assert.True(host.LoadScene(scene), string.Join("\n", host.Errors));
        host.RunSeconds(10, Frame);
        Assert.True(levels.Rms.Count >= 18, $"{levels.Rms.Count} half seconds mixed");
        // -60 dB: a room tone is far above it, silence far below.
        var quiet = levels.Rms.Select((r, i) => (r, i)).Where(x => x.r < 0.001).Select(x => $"{x.i * 0.5:0.0} s").ToList();
        Assert.True(quiet.Count == 0, $"silent at {string.Join(", ", quiet)}");
    }

    [Theory]
    // Beside the breakers as the power comes back.
    [InlineData("the power comes back", -8.6f, 1.2f, "Power Restored", "")]
    // Under the corridor's pipe, a pot taken as the first door shuts behind the player.
    [InlineData("custard as a door shuts", -2.2f, 5.6f, "Custard 6", "Door 1")]
    public void A_moment_of_Lights_Out_stays_under_the_limiter(string _, float x, float z, string interact, string shut)
    {
        var peak = new Peak();
        using var host = new HeadlessHost(new HostOptions { ContentRoot = Testing.RepoPaths.Content, ComponentAssemblies = GameAssemblies.All, MixAudio = true, AudioSink = peak });
        Assert.True(host.LoadScene("Chapter 0_0"), string.Join("\n", host.Errors));
        var you = host.World.Find(ChapterSetup.PlayerName)!;
        Assert.True(host.RunUntil(() => you.GetComponent<playerFPS>()!.IsActiveAndEnabled, 20, Frame));
        foreach (var agent in host.World.Navigation.Agents.ToArray())
            agent.Enabled = false;
        you.GetComponent<Adventure.Player.AdventurePlayer>()!.Teleport(new Vector3(x, 0f, z), you.Transform.Rotation);
        if (shut.Length > 0)
        {
            // Open, then shut as the pot is taken.
            Shipped.At(host, shut).SendMessage("Open");
            host.RunSeconds(1.5, Frame);
        }
        host.RunSeconds(1, Frame);
        peak.Value = 0f;
        if (shut.Length > 0)
            Shipped.At(host, shut).SendMessage("Close");
        Shipped.At(host, interact).SendMessage(MessageNames.Interact);
        host.RunSeconds(3, Frame);
        Assert.True(peak.Value > 0.05f, $"nothing was heard (peak {peak.Value:0.000})");
        Assert.True(peak.Value < Headroom, $"the mix peaked at {peak.Value:0.000} of full scale");
    }
}
