using System.Diagnostics;
using System.Globalization;
using Nightlens.Desktop.Rendering;

namespace Nightlens.Desktop.Hosting;

/// <summary>
/// How long each scene took to be ready in the window, for --stats: from the start of the frame that built it
/// (the chapter card's last frame, say) to the scene going live, and from then to its first frame shown, with
/// what the window spent on it in between (see <see cref="LoadTimes"/>).
/// </summary>
internal sealed class SceneReadyTimes
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly List<string> _lines = [];
    private readonly object _gate = new();
    private double _frameBegan = double.NaN;
    private (string Name, double Began, double Live, LoadTimes.Snapshot Window)? _pending;
    private double _nextFrame = double.NaN;
    private double _picturesMade = double.NaN;

    public IReadOnlyList<string> Lines => _lines;

    private double Now => _clock.Elapsed.TotalMilliseconds;

    public void FrameBegins()
    {
        _frameBegan = Now;
        lock (_gate)
            _nextFrame = _pending != null ? _frameBegan : double.NaN;
    }

    /// <summary>The scene went live; the first one does on the worker, before any frame.</summary>
    public void Loaded(string name)
    {
        lock (_gate)
            _pending = (name, _frameBegan, Now, LoadTimes.Now());
    }

    /// <summary>The pictures the scene uses are made (see <see cref="Engine.Assets.AssetLibrary.PrepareNew"/>).</summary>
    public void PicturesMade()
    {
        lock (_gate)
            _picturesMade = Now;
    }

    /// <summary>The window and its shaders are there: what the first scene costs the window is counted from here.</summary>
    public void WindowReady()
    {
        lock (_gate)
        {
            if (_pending is { } p)
                _pending = p with { Window = LoadTimes.Now() };
        }
    }

    public void Shown((int Shaders, double Milliseconds) passes, (long Picture, long PictureDone, long Interface) marks)
    {
        (string Name, double Began, double Live, LoadTimes.Snapshot Window) p;
        lock (_gate)
        {
            if (_pending is not { } pending)
                return;
            p = pending;
            _pending = null;
        }
        double now = Now;
        var ci = CultureInfo.InvariantCulture;
        double Ago(long ticks) => Stopwatch.GetElapsedTime(ticks).TotalMilliseconds;
        // The first frame's parts: until it began (the pictures made, the frame's wait), its world update, its 3D picture, its interface.
        string parts = double.IsNaN(_nextFrame) ? "" : string.Create(ci,
            $": pictures made {_picturesMade - p.Live:0}, {_nextFrame - _picturesMade:0} more until the frame, update {now - _nextFrame - Ago(marks.Picture):0}, picture {Ago(marks.Picture) - Ago(marks.PictureDone):0}, interface and swap {Ago(marks.Interface):0}");
        string built = double.IsNaN(p.Began) ? "made before the window's first frame" : string.Create(ci, $"{now - p.Began:0} ms from the frame that built it: {p.Live - p.Began:0} to go live");
        _lines.Add(string.Create(ci, $"\"{p.Name}\" {built}, {now - p.Live:0} to its first frame shown{parts} (window: {p.Window.Until(LoadTimes.Now())}, picture passes {passes.Shaders} in {passes.Milliseconds:0.0} ms)"));
    }
}
