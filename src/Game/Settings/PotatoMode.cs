using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;

namespace Nightlens.Game.Settings;

/// <summary>
/// The low-end preset: at quality level 0, before its first frame, every renderer of the scene on an active
/// object draws with the plain "Diffuse" shader and without a detail picture. Each renderer gets its own copy of its material, so shared
/// materials stay as they were; renderers made later keep theirs. Other levels change nothing.
/// </summary>
public sealed class PotatoMode : Behaviour
{
    protected override void OnStart()
    {
        if (World.Quality.Level == 0)
            PotatoNow();
    }

    /// <summary>Turns every renderer on an active object to the plain diffuse shader.</summary>
    public void PotatoNow()
    {
        foreach (var r in World.FindAll<IMaterialRenderer>())
        {
            var m = (r.Material ?? Material.Default).Copy();
            m.Shader = Material.Diffuse;
            m.Detail = null;
            r.Material = m;
        }
    }
}
