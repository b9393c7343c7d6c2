using Nightlens.Engine.Core;

namespace Nightlens.Adventure.Chapters;

/// <summary>
/// Where the framework sets its subtitles and use prompts on the screen. The game puts a component with this
/// interface on the "PersistentEngine" object so they keep clear of its own screen furniture and of each other;
/// without one the framework's own places serve.
/// </summary>
public interface IHudPlaces
{
    /// <summary>False while the game is held (paused, a page being read): the screen's furniture in play is put away.</summary>
    bool Shown { get; }

    /// <summary>The area the subtitle lines are set in, centred at its bottom and wrapped to its width, and their letter size.</summary>
    Rect SubtitleArea(out int fontSize);

    /// <summary>The widest a use prompt may be, its box centred in it, and the prompt's letter size.</summary>
    Rect PromptArea(out int fontSize);
}
