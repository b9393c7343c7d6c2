using Nightlens.Adventure.Cutscenes;

namespace Nightlens.Adventure.Actions;

/// <summary>Loads a scene by name (or, with an empty name, by build index) at the end of the frame. A parameter replaces the name.</summary>
public sealed class ActionLoadScene : CutsceneAction
{
    public string scene = "";
    public int buildIndex = -1;

    public override string Title => "Load Scene";

    public override string? ParameterField => nameof(scene);

    public override float Run(CutsceneContext context)
    {
        if (scene.Length > 0)
            context.World.Scenes.Load(scene);
        else if (buildIndex >= 0)
            context.World.Scenes.Load(buildIndex);
        else
            context.World.Log.Error($"Cutscene \"{context.Cutscene.Name}\" action {context.ActionIndex} (Load Scene) names no scene.");
        return 0f;
    }
}
