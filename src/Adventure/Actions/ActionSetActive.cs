/*
 * Sets the target's own active flag in a single call and finishes at once, without a wait.
 */
using Nightlens.Adventure.Cutscenes;
using Nightlens.Engine.Core;

namespace Nightlens.Adventure.Actions;

public enum Switch { On, Off, Toggle }

/// <summary>Activates, deactivates or toggles an object (its own active flag).</summary>
public sealed class ActionSetActive : CutsceneAction
{
    public GameObject? target;
    public Switch state = Switch.On;

    public override string Title => "Activate Object";

    public override float Run(CutsceneContext context)
    {
        if (!GameObject.IsAlive(target))
        {
            context.World.Log.Error($"Cutscene \"{context.Cutscene.Name}\" action {context.ActionIndex} (Activate Object) has no target.");
            return 0f;
        }
        // Toggle reads ActiveSelf, not the state in the hierarchy: a target whose flag is on under
        // an inactive parent is switched off, though it was not active in the scene.
        target!.SetActive(state switch
        {
            Switch.On => true,
            Switch.Off => false,
            _ => !target.ActiveSelf,
        });
        return 0f;
    }
}
