using Nightlens.Engine.Core;

namespace Nightlens.Game.WorldInteraction;

/// <summary>Switches its own object off before its first frame: placed in the scene for designers, hidden in play.</summary>
public sealed class DisableOnAwake : Behaviour
{
    protected override void OnStart() => GameObject.SetActive(false);
}
