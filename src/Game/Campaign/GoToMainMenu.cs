using Nightlens.Engine.Core;

namespace Nightlens.Game.Campaign;

/// <summary>A button operation back to the title: the scene at build index 0.</summary>
public sealed class GoToMainMenu : Behaviour
{
    public const int TitleSceneIndex = 0;

    public void MainMenu() => World.Scenes.Load(TitleSceneIndex);
}
