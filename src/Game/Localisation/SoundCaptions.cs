using Nightlens.Engine.Core;

namespace Nightlens.Game.Localisation;

/// <summary>Where a captioned sound is, in the four words a caption uses.</summary>
public enum CaptionSide { None, Ahead, Right, Behind, Left }

/// <summary>
/// The "Sound captions" option and the captions it shows: what the sounds that matter are and where they come
/// from ("[Breathing, behind you]"), newest first, three at most. <see cref="SoundCaption"/> on a sound's object
/// keeps its caption here while it is heard; <see cref="SoundCaptionDisplay"/> draws them. Texts come from the
/// translation file "Sound"; the side words are its lines 3 to 6.
/// </summary>
public sealed class SoundCaptions
{
    public const string FileName = "Sound";
    public const int Most = 3;
    private static readonly string[] English = ["", "ahead", "right", "behind you", "left"];
    private static readonly int[] SideLines = [0, 3, 6, 4, 5];

    private readonly List<Shown> _shown = [];
    private readonly string?[] _sides = new string?[English.Length];
    private int _sidesLanguage = -1;

    public readonly record struct Shown(SoundCaption Owner, double Since, double Until);

    public static SoundCaptions For(World world) => world.Service<SoundCaptions>();

    public bool Show { get; set; }

    /// <summary>The captions on screen now, newest first.</summary>
    public IReadOnlyList<Shown> Lines => _shown;

    /// <summary>Keeps a caption up until <paramref name="until"/> (game time); a new one goes on top.</summary>
    public void Keep(SoundCaption owner, double now, double until)
    {
        for (int i = 0; i < _shown.Count; i++)
        {
            if (_shown[i].Owner == owner)
            {
                _shown[i] = _shown[i] with { Until = Math.Max(_shown[i].Until, until) };
                return;
            }
        }
        _shown.Insert(0, new Shown(owner, now, until));
        if (_shown.Count > Most)
            _shown.RemoveAt(_shown.Count - 1);
    }

    /// <summary>Drops captions whose time is up or whose sound is gone.</summary>
    public void Expire(double now)
    {
        for (int i = _shown.Count - 1; i >= 0; i--)
        {
            if (_shown[i].Until < now || _shown[i].Owner.IsDestroyed || !_shown[i].Owner.IsActiveAndEnabled)
                _shown.RemoveAt(i);
        }
    }

    /// <summary>The word for a side in the player's language (English without a translation file).</summary>
    public string Side(World world, CaptionSide side)
    {
        int language = world.Prefs.GetInt(Campaign.PrefKeys.Language);
        if (language != _sidesLanguage)
        {
            Array.Clear(_sides);
            _sidesLanguage = language;
        }
        int i = (int)side;
        return _sides[i] ??= i == 0 || language < 1 ? English[i] : Translated(world, SideLines[i], English[i]);
    }

    internal static string Translated(World world, int line, string english, string file = FileName)
    {
        if (line < 1 || world.Prefs.GetInt(Campaign.PrefKeys.Language) < 1)
            return english;
        var text = new Translator(world).Translate(line, file);
        return string.IsNullOrEmpty(text) ? english : text;
    }

    /// <summary>The side of a point given in the listener's frame: ahead and behind take the quarters about the line of sight.</summary>
    public static CaptionSide SideOf(System.Numerics.Vector3 relative)
    {
        if (relative.X * relative.X + relative.Z * relative.Z < 1e-6f)
            return CaptionSide.None;
        float degrees = MathF.Atan2(relative.X, relative.Z) * MathX.Rad2Deg;
        return MathF.Abs(degrees) <= 50f ? CaptionSide.Ahead
            : MathF.Abs(degrees) >= 130f ? CaptionSide.Behind
            : degrees > 0f ? CaptionSide.Right : CaptionSide.Left;
    }
}
