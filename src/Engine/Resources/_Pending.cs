// Temporary declaration; replaced by the confined resource reader.
using Nightlens.Engine.Core;

namespace Nightlens.Engine.Resources;

public sealed class TextResources(string root, Log log)
{
    public string? LoadText(string path)
    {
        var file = Path.Combine(root, path + ".txt");
        if (File.Exists(file)) return File.ReadAllText(file);
        log.Error($"missing resource {path}");
        return null;
    }
}
