using Nightlens.Engine.Input;

namespace Nightlens.Adventure;

/// <summary>
/// The actions the framework reads: walking and running (the framework's player), using a hotspot, skipping a
/// cutscene. Their keys are the game's to choose (its input defaults or the content's input.yaml).
/// </summary>
public static class AdventureActions
{
    public static readonly AxisAction MoveX = new("Horizontal");
    public static readonly AxisAction MoveY = new("Vertical");
    public static readonly ButtonAction Run = new("Run");
    public static readonly ButtonAction Use = new("Use");
    public static readonly ButtonAction Skip = new("Skip");
}
