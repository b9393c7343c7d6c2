using Nightlens.Adventure.Cutscenes;
using Nightlens.Game.WorldInteraction;

namespace Nightlens.Game.Campaign;

/// <summary>Cutscene step ending a chapter: stores the next chapter and loads the chapter card, on both calls.</summary>
public sealed class LoadChapter : CutsceneAction
{
    public string scene = "";

    public override string Title => "Custom: Load Chapter";

    public override string? ParameterField => nameof(scene);

    public override float Run(CutsceneContext context)
    {
        // The card reads "Chapter" when it is made at the end of the frame, after this; a card that cannot
        // load leaves the stored chapter as it was.
        if (context.World.Scenes.Load(SceneNames.Loading))
        {
            // The chapter is over: what the player collected in it is kept for the chapter list.
            CustardRecord.StoreFinished(context.World);
            context.World.Prefs.SetString(PrefKeys.Chapter, scene);
        }
        return FinishOnSecondCall();
    }
}
