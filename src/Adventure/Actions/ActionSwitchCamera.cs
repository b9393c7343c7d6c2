using Nightlens.Adventure.Chapters;
using Nightlens.Adventure.Cutscenes;
using Nightlens.Adventure.Player;
using Nightlens.Engine.Core;

namespace Nightlens.Adventure.Actions;

/// <summary>
/// Makes <see cref="camera"/> the active view: its object is activated and the previous camera object is
/// deactivated — <see cref="previous"/> when set, else the one the last switch activated, else the active object
/// tagged "MainCamera". Works whatever camera component the objects carry.
/// </summary>
public sealed class ActionSwitchCamera : CutsceneAction
{
    public GameObject? camera;
    public GameObject? previous;

    public override string Title => "Switch Camera";

    public override float Run(CutsceneContext context)
    {
        if (!GameObject.IsAlive(camera))
        {
            context.World.Log.Error($"Cutscene \"{context.Cutscene.Name}\" action {context.ActionIndex} (Switch Camera) has no camera.");
            return 0f;
        }
        var state = AdventureState.Of(context.World);
        var old = GameObject.IsAlive(previous) ? previous
            : GameObject.IsAlive(state.CurrentCamera) && state.CurrentCamera!.ActiveInHierarchy ? state.CurrentCamera
            : context.World.FindWithTag(AdventurePlayer.CameraTag);
        if (old != null && old != camera)
            old.SetActive(false);
        camera!.SetActive(true);
        state.CurrentCamera = camera;
        return 0f;
    }
}
