using System.Reflection;
using Nightlens.Adventure.Cutscenes;
using Nightlens.Game.Campaign;

namespace Nightlens.Game;

/// <summary>The assemblies whose components and cutscene actions the game's scene files name; hosts hand them to the world.</summary>
public static class GameAssemblies
{
    public static IReadOnlyList<Assembly> All { get; } = [typeof(Cutscene).Assembly, typeof(FadeScreen).Assembly];
}
