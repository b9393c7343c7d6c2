using System.Globalization;
using Nightlens.Engine.Animation;
using Nightlens.Engine.Core;
using Nightlens.Engine.Platform;

namespace Nightlens.Game.WorldInteraction;

/// <summary>
/// A lever keeps its state in its object's name and nowhere else: "0" or "1". The puzzle pieces read and
/// write that name through here.
/// </summary>
public static class Lever
{
    public const string Down = "0";
    public const string Up = "1";

    /// <summary>The state a lever's name stands for, or -1 when the name is no whole number.</summary>
    public static int StateOf(string name) =>
        name.Length > 0 && int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : -1;

    /// <summary>Flips a lever: "0" becomes "1", every other name becomes "0".</summary>
    public static void Flip(GameObject lever) => lever.Name = lever.Name == Down ? Up : Down;

    internal static string Describe(Component lever) => LogText.Clip(lever.Transform.HierarchyPath, 120);
}
