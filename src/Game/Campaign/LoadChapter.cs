using Nightlens.Adventure.Cutscenes;

namespace Nightlens.Game.Campaign;

/// <summary>Cutscene step ending a chapter: stores the next chapter and loads the chapter card, on both calls.</summary>
public sealed class LoadChapter : CutsceneAction
{
    public string scene = "";

    public override string Title => "Custom: Load Chapter";

    public override string? ParameterField => nameof(scene);

    public override float Run(CutsceneContext context)
    {
        context.World.Prefs.SetString(PrefKeys.Chapter, scene);
        context.World.Scenes.Load(SceneNames.Loading);
        return FinishOnSecondCall();
    }
}
