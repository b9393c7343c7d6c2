using System.Collections.Concurrent;

namespace Nightlens.Desktop.Hosting;

/// <summary>
/// Notices saved scene, template, recipe and translation files under the content folder (--watch). Editors save in
/// bursts (a temporary file, a rename, a second write), so a change is handed out only once the folder has been
/// quiet for <see cref="Settle"/>. The watcher's own thread only records; the game reads on its own.
/// </summary>
internal sealed class ContentWatcher : IDisposable
{
    public static readonly TimeSpan Settle = TimeSpan.FromMilliseconds(200);
    private static readonly string[] Folders = ["scenes", "templates", "assets", "Resources"];
    private static readonly string[] Extensions = [".yaml", ".yml", ".txt"];

    private readonly FileSystemWatcher _watcher;
    private readonly string _root;
    private readonly ConcurrentQueue<string> _changed = new();
    private long _lastTicks;

    public ContentWatcher(string contentRoot)
    {
        _root = Path.GetFullPath(contentRoot);
        _watcher = new FileSystemWatcher(_root)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size | NotifyFilters.CreationTime,
            InternalBufferSize = 64 * 1024,
        };
        _watcher.Changed += (_, e) => Note(e.FullPath);
        _watcher.Created += (_, e) => Note(e.FullPath);
        _watcher.Renamed += (_, e) => Note(e.FullPath);
        _watcher.Deleted += (_, e) => Note(e.FullPath);
        // Too many changes at once: something changed, which is all a reload needs to know.
        _watcher.Error += (_, _) => Note(Path.Combine(_root, "scenes", "?"));
        _watcher.EnableRaisingEvents = true;
    }

    /// <summary>Whether the file is one the game reloads: a YAML or text file in one of the watched folders.</summary>
    public static bool Watched(string root, string path)
    {
        var relative = Path.GetRelativePath(root, path);
        if (relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative))
            return false;
        var first = relative.Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar)[0];
        return Folders.Contains(first, StringComparer.Ordinal) &&
               (Extensions.Contains(Path.GetExtension(relative), StringComparer.OrdinalIgnoreCase) || relative.EndsWith('?'));
    }

    private void Note(string path)
    {
        if (!Watched(_root, path))
            return;
        _changed.Enqueue(path);
        Interlocked.Exchange(ref _lastTicks, DateTime.UtcNow.Ticks);
    }

    /// <summary>The files changed since the last call, once the burst has settled; empty while there is none or it goes on.</summary>
    public IReadOnlyList<string> TakeSettled(DateTime utcNow)
    {
        if (_changed.IsEmpty || utcNow.Ticks - Interlocked.Read(ref _lastTicks) < Settle.Ticks)
            return [];
        var files = new List<string>();
        while (_changed.TryDequeue(out var f))
        {
            var shown = Path.GetRelativePath(_root, f);
            if (!files.Contains(shown))
                files.Add(shown);
        }
        return files;
    }

    public void Dispose() => _watcher.Dispose();
}
