using System.Globalization;
using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;

namespace Nightlens.Game.WorldInteraction;

/// <summary>
/// Shows at the top centre how many custard items are collected out of <see cref="maxCustards"/>. An item is
/// collected once its object (tagged "Custard") is no longer active, however it was taken.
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
    private int _labelTotal = int.MinValue, _labelMax = int.MinValue;

    public int TotalCustards => totalCustards;

    /// <summary>The counter's text as drawn, size markup included.</summary>
    public string Label
    {
        get
        {
            // Made again only when a number changes, not every pass.
            if (_labelTotal != totalCustards || _labelMax != maxCustards)
            {
                _labelTotal = totalCustards;
                _labelMax = maxCustards;
                _label = string.Create(CultureInfo.InvariantCulture, $"<size=20>{totalCustards}/{maxCustards}</size>");
            }
            return _label;
        }
    }

    public static Rect IconRect(int screenWidth) => new(screenWidth / 2 - 60, 2, 50, 50);

    public static Rect LabelRect(int screenWidth) => new(screenWidth / 2 - 12, 15, 50, 50);

    protected override void OnStart() => Count();

    protected override void OnUpdate() => Count();

    protected override void OnGui()
    {
        var gui = World.Gui;
        int w = gui.ScreenWidth;
        gui.Color = Tint;
        gui.DrawTexture(IconRect(w), custardIcon);
        gui.Label(LabelRect(w), Label);
    }

    private void Count()
    {
        _found.Clear();
        World.FindAllWithTag(CustardTag, _found);
        totalCustards = maxCustards - _found.Count;
        _found.Clear();
    }
}
