using Nightlens.Engine.Core;
using Nightlens.Engine.Platform;

namespace Nightlens.Desktop.Hosting;

/// <summary>
/// The problems of the last reload of --watch, over everything else on screen until a reload goes through.
/// The messages come from files the player edits: shown shortened, without control characters or markup.
/// </summary>
internal sealed class WatchNotice : Behaviour
{
    public const string ObjectName = "Watch Notice";
    private const int MaxLines = 8;

    private readonly List<string> _lines = [];

    public IReadOnlyList<string> Lines => _lines;

    public void Show(string heading, IEnumerable<string> problems)
    {
        _lines.Clear();
        _lines.Add(heading);
        foreach (var p in problems.Take(MaxLines))
            _lines.Add(LogText.Clip(p, 140).Replace("<", "\u2039", StringComparison.Ordinal));
    }

    protected override void OnGui()
    {
        if (_lines.Count == 0)
            return;
        var gui = World.Gui;
        // Drawn over the game's own interfaces, which use depths from 0 up.
        gui.Depth = -1000;
        const float line = 18f;
        float height = 10f + line * _lines.Count;
        gui.Box(new Rect(8f, 8f, gui.ScreenWidth - 16f, height));
        for (int i = 0; i < _lines.Count; i++)
        {
            string color = i == 0 ? "#ff7a6e" : "#ffd2cc";
            gui.Label(new Rect(16f, 12f + line * i, gui.ScreenWidth - 32f, line), $"<size=13><color={color}>{_lines[i]}</color></size>");
        }
    }
}
