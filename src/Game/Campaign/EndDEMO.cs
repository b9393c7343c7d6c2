using Nightlens.Engine.Core;
using Nightlens.Engine.Input;
using Nightlens.Game.Localisation;

namespace Nightlens.Game.Campaign;

/// <summary>The end-of-demo screen: reaching it unlocks the joke language for good; space goes on to build index 1.</summary>
public sealed class EndDEMO : Behaviour
{
    public const int NextSceneIndex = 1;

    protected override void OnStart() => World.Prefs.SetInt(PrefKeys.Doge, Languages.DogeUnlocked);

    protected override void OnUpdate()
    {
        if (World.Input.GetKeyDown(Key.Space))
            World.Scenes.Load(NextSceneIndex);
    }
}
