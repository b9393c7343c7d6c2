namespace Nightlens.Engine.Assets.Recipes;

/// <summary>FNV-1a over a text: the same on every run and machine (string.GetHashCode is not), for default seeds.</summary>
internal static class StableHash
{
    public static int Of(string text, int salt = 0)
    {
        uint h = 2166136261u ^ (uint)salt;
        foreach (char c in text)
        {
            h ^= c;
            h *= 16777619u;
        }
        return (int)(h & 0x7FFFFFFF);
    }
}
