using Nightlens.Engine.Core;
using Nightlens.Engine.Prefs;

namespace Nightlens.Engine.Tests.Platform.Support;

public enum StoreKind
{
    Plain,
    Signed,
    InMemory,
}

/// <summary>Opens either store over the same two files so shared behaviour is tested on both.</summary>
public static class Stores
{
    public const string FileName = "prefs.json";
    public const string KeyName = "prefs.key";

    public static IPreferenceStore Open(StoreKind kind, TempFolder folder, Log log) => kind switch
    {
        StoreKind.Plain => PreferenceStore.Open(folder.File(FileName), log),
        StoreKind.Signed => SignedPreferenceStore.Open(folder.File(FileName), folder.File(KeyName), log),
        _ => PreferenceStore.InMemory(),
    };

    public static TheoryData<StoreKind> AllKinds => [StoreKind.Plain, StoreKind.Signed, StoreKind.InMemory];

    public static TheoryData<StoreKind> DiskKinds => [StoreKind.Plain, StoreKind.Signed];
}
