using System.Globalization;
using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;

namespace Nightlens.Game.WorldInteraction;

/// <summary>
/// Shows at the top centre how many custard items are collected out of <see cref="maxCustards"/>. An item is
/// collected once its object (tagged "Custard") is no longer active, however it was taken. In a chapter it
/// takes its place from the screen's layout (<see cref="Guidance.HudLayout"/>), below the camera frame's top
/// line; on a screen without one, at the top edge.
/// </summary>
public sealed class CustardCounter : Behaviour
{
    public const string CustardTag = "Custard";
    public static readonly Color Tint = new(1f, 1f, 1f, 0.5f);

    public Texture? custardIcon;
    public int maxCustards;
    private int totalCustards;

    private readonly List<GameObject> _found = [];
    private string _label = "";
    private int _labelTotal = int.MinValue, _labelMax = int.MinValue, _labelSize = 20;

    public int TotalCustards => totalCustards;

    /// <summary>The counter's text as drawn, size markup included.</summary>
    public string Label
    {
        get
        {
            // Made again only when a number changes, not every pass.
            if (_labelTotal != totalCustards || _labelMax != maxCustards || _labelSize != _size)
            {
                _labelTotal = totalCustards;
                _labelMax = maxCustards;
                _labelSize = _size;
                _label = string.Create(CultureInfo.InvariantCulture, $"<size={_size}>{totalCustards}/{maxCustards}</size>");
            }
            return _label;
        }
    }

    public static Rect IconRect(int screenWidth) => new(screenWidth / 2 - 60, 2, 50, 50);

    public static Rect LabelRect(int screenWidth) => new(screenWidth / 2 - 12, 15, 50, 50);

    protected override void OnStart() => Count();

    protected override void OnUpdate() => Count();

    private int _size = 20;

    protected override void OnGui()
    {
        var gui = World.Gui;
        int w = gui.ScreenWidth;
        gui.Color = Tint;
        if (Guidance.HudLayout.Find(World) is { } layout)
        {
            if (!layout.Shown)
                return;
            var plan = layout.Plan;
            _size = plan.CounterFont;
            gui.DrawTexture(plan.CounterIcon, custardIcon);
            gui.Label(plan.CounterLabel, Label, _labelStyle);
            return;
        }
        _size = 20;
        gui.DrawTexture(IconRect(w), custardIcon);
        gui.Label(LabelRect(w), Label);
    }

    // Set in the middle of the pot's height, beside it.
    private readonly Engine.Gui.GuiStyle _labelStyle = new() { Alignment = TextAnchor.MiddleLeft, Padding = 0f };

    private void Count()
    {
        _found.Clear();
        World.FindAllWithTag(CustardTag, _found);
        totalCustards = maxCustards - _found.Count;
        _found.Clear();
    }
}
