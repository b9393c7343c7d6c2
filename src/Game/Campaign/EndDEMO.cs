using Nightlens.Engine.Core;
using Nightlens.Engine.Input;
using Nightlens.Game.Localisation;

namespace Nightlens.Game.Campaign;

/// <summary>
/// The end-of-demo screen: reaching it unlocks the joke language for good; space (the pad's south button) goes
/// on to build index 1, and back (Escape, the pad's east button) returns to the title. Once the campaign is
/// over (the ending's chapter is stored) space returns to the title too: the card would only show the ending and
/// the credits again, which lead back here.
/// </summary>
public sealed class EndDEMO : Behaviour
{
    public const int NextSceneIndex = 1;

    protected override void OnStart() => World.Prefs.SetInt(PrefKeys.Doge, Languages.DogeUnlocked);

    protected override void OnUpdate()
    {
        if (World.Input.GetKeyDown(Key.Space))
        {
            if (World.Prefs.GetString(PrefKeys.Chapter) == SceneNames.EndingChapter)
                World.Scenes.Load(SceneNames.MainMenu);
            else
                World.Scenes.Load(NextSceneIndex);
        }
        else if (World.Input.Menu.TakeCancel())
            World.Scenes.Load(SceneNames.MainMenu);
    }
}
