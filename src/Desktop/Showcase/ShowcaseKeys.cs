using Nightlens.Engine.Core;
using Nightlens.Engine.Input;
using Nightlens.Engine.Platform;

namespace Nightlens.Desktop.Showcase;

/// <summary>
/// Keys of the showcase: R switches between two window sizes, F1 steps through the quality levels,
/// F11 switches full screen, L locks and frees the cursor, Escape quits.
/// </summary>
public sealed class ShowcaseKeys : Behaviour
{
    protected override void OnUpdate()
    {
        var input = World.Input;
        if (input.GetKeyDown(Key.R))
        {
            var big = World.Screen.Width < 1000;
            World.Screen.SetResolution(big ? 1024 : 768, big ? 576 : 432, World.Screen.FullScreen);
        }
        if (input.GetKeyDown(Key.F11))
            World.Screen.SetFullScreen(!World.Screen.FullScreen);
        if (input.GetKeyDown(Key.F1))
        {
            var q = World.Quality;
            q.SetLevel((q.Level + 1) % q.Levels.Count);
        }
        if (input.GetKeyDown(Key.L))
            World.Cursor.LockState = World.Cursor.LockState == CursorLock.Locked ? CursorLock.None : CursorLock.Locked;
        if (input.GetKeyDown(Key.Escape))
            World.App.Quit();
    }
}
