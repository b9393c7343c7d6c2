using System.Reflection;

namespace Nightlens.Engine.Platform;

/// <summary>The version this build was made as (the repository's one version number).</summary>
public static class BuildVersion
{
    public static string Text { get; } =
        typeof(BuildVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
}
