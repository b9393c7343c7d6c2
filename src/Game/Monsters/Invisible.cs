using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;

namespace Nightlens.Game.Monsters;

/// <summary>
/// Hides its object from the first moment: the renderers on it are switched off, while the object stays active,
/// so its colliders, triggers and scripts go on working unseen.
/// </summary>
public sealed class Invisible : Behaviour
{
    protected override void OnCreate()
    {
        foreach (var c in GameObject.Components)
        {
            if (c is IMaterialRenderer and Behaviour renderer)
                renderer.Enabled = false;
        }
    }
}
