using System.Reflection;

namespace Nightlens.Desktop.Hosting;

/// <summary>The assemblies whose components scene files may name.</summary>
internal static class GameAssemblies
{
    public static IReadOnlyList<Assembly> All { get; } = [.. Game.GameAssemblies.All, typeof(GameAssemblies).Assembly];
}
