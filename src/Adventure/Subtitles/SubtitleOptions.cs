using Nightlens.Engine.Core;

namespace Nightlens.Adventure.Subtitles;

/// <summary>How the player wants subtitles shown: at all, how large, and on a dark box for reading over bright scenes.</summary>
public sealed class SubtitleOptions
{
    /// <summary>Share of the screen height one line's letters take, by size (small, medium, large).</summary>
    private static readonly float[] Heights = [1f / 26f, 1f / 20f, 1f / 15f];

    public static SubtitleOptions For(World world) => world.Service<SubtitleOptions>();

    public bool Show { get; set; } = true;

    /// <summary>0 small, 1 medium (as designed), 2 large.</summary>
    public int Size
    {
        get => _size;
        set => _size = Math.Clamp(value, 0, Heights.Length - 1);
    }

    private int _size = 1;

    public bool Box { get; set; }

    /// <summary>The letter size for a screen of this height.</summary>
    public int FontSize(int screenHeight) => Math.Max(12, (int)(screenHeight * Heights[_size]));
}
