namespace Nightlens.Adventure.Cutscenes;

/// <summary>What a cutscene does once an action has finished.</summary>
public enum ResultAction
{
    /// <summary>Go on with the next action.</summary>
    Continue,
    /// <summary>End the cutscene here.</summary>
    Stop,
    /// <summary>Go on with the action at the chosen index (0 is the first).</summary>
    Skip,
    /// <summary>End this cutscene and start the linked one.</summary>
    RunCutscene,
}
