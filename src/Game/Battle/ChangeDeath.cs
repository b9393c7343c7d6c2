using Nightlens.Adventure.Cutscenes;
using Nightlens.Engine.Core;

namespace Nightlens.Game.Battle;

/// <summary>Gives a battle another defeat scene: before its first frame it sets the director's <c>playerDeath</c> to <see cref="newDeath"/>.</summary>
public sealed class ChangeDeath : Behaviour
{
    public BossBattleMechanics? bbm;
    public Cutscene? newDeath;

    protected override void OnStart()
    {
        if (bbm == null)
            Log.Error($"\"{Name}\" (ChangeDeath): bbm is not set; the battle keeps its own defeat scene.");
        else
            bbm.playerDeath = newDeath;
    }
}
