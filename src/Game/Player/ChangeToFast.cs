/*
 * Polls the keyboard each frame and lets a remembered flag, not the quality level in force, decide
 * which level a press sets.
 */
using Nightlens.Engine.Core;
using Nightlens.Engine.Input;

namespace Nightlens.Game.Player;

/// <summary>The F key switches between the faster quality level 1 and level 2.</summary>
public sealed class ChangeToFast : Behaviour
{
    public const Key SwitchKey = Key.F;
    public const int FastLevel = 1;
    public const int NormalLevel = 2;

    /// <summary>
    /// False until the first press, which therefore sets level 1 even if that is already in force.
    /// </summary>
    public bool isfast { get; private set; }

    protected override void OnUpdate()
    {
        if (!World.Input.GetKeyDown(SwitchKey))
            return;
        if (isfast)
        {
            World.Quality.SetLevel(NormalLevel);
            isfast = false;
        }
        else
        {
            World.Quality.SetLevel(FastLevel);
            isfast = true;
        }
    }
}
