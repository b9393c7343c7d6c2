/*
 * Switches a behaviour on a target object as an instant cutscene step. Run resolves the target,
 * then the type name, then the component, each step relying on the one before. A failed step logs
 * an error naming the cutscene and action and changes nothing, and all paths return 0, so the
 * action never waits.
 */
using Nightlens.Adventure.Cutscenes;
using Nightlens.Engine.Core;

namespace Nightlens.Adventure.Actions;

/// <summary>Enables, disables or toggles the first component of a type (named as in scene files) on an object.</summary>
public sealed class ActionEnableComponent : CutsceneAction
{
    public GameObject? target;
    public string component = "";
    public Switch state = Switch.On;

    public override string Title => "Enable Component";

    public override string? ParameterField => nameof(component);

    public override float Run(CutsceneContext context)
    {
        var log = context.World.Log;
        if (!GameObject.IsAlive(target))
        {
            log.Error($"Cutscene \"{context.Cutscene.Name}\" action {context.ActionIndex} (Enable Component) has no target.");
            return 0f;
        }
        var type = context.World.Types.Find(component);
        if (type == null)
        {
            log.Error($"Cutscene \"{context.Cutscene.Name}\" action {context.ActionIndex} (Enable Component): \"{component}\" is not a known component type.");
            return 0f;
        }
        // A missing component and one that is not a Behaviour both end here, since only behaviours
        // are switched through Enabled.
        if (target!.GetComponent(type) is not Behaviour b)
        {
            log.Error($"Cutscene \"{context.Cutscene.Name}\" action {context.ActionIndex} (Enable Component): \"{target.Name}\" has no {component} that can be enabled.");
            return 0f;
        }
        // Any state other than On or Off inverts the current value.
        b.Enabled = state switch
        {
            Switch.On => true,
            Switch.Off => false,
            _ => !b.Enabled,
        };
        return 0f;
    }
}
