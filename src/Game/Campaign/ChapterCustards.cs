using Nightlens.Engine.Core;
using Nightlens.Engine.UI;
using Nightlens.Game.WorldInteraction;

namespace Nightlens.Game.Campaign;

/// <summary>A label beside a chapter button: the custard taken the best time the chapter was finished ("7/12"), empty before.</summary>
public sealed class ChapterCustards : Behaviour
{
    public string chapter = "";

    protected override void OnEnable()
    {
        var label = GetComponent<UIText>();
        if (label == null)
            return;
        label.Text = CustardRecord.Read(World, chapter) is { } record ? CustardRecord.Format(record.Taken, record.Total) : "";
    }
}
