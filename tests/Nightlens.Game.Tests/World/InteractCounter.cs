using Nightlens.Engine.Core;

namespace Nightlens.Game.Tests.World;

/// <summary>Counts the "Interact" messages its object receives.</summary>
internal sealed class InteractCounter : Behaviour
{
    public int Count { get; private set; }

    public void Interact() => Count++;
}
