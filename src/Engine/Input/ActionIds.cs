namespace Nightlens.Engine.Input;

/// <summary>
/// A button of the action map, by its name in the input settings ("Use", "Menu" ...). A game declares its
/// actions once as values of this type, so a button cannot be read as an axis and a name is written once.
/// </summary>
public readonly record struct ButtonAction(string Name)
{
    /// <summary>The button as a thing to rebind.</summary>
    public static implicit operator InputAction(ButtonAction button) => new(button.Name);

    public override string ToString() => Name;
}

/// <summary>An axis of the action map, by its name in the input settings ("Horizontal", "MouseX" ...).</summary>
public readonly record struct AxisAction(string Name)
{
    /// <summary>The axis's positive direction as a thing to rebind (its keys).</summary>
    public InputAction Positive => new(Name, 1);

    /// <summary>The axis's negative direction as a thing to rebind.</summary>
    public InputAction Negative => new(Name, -1);

    public override string ToString() => Name;
}

/// <summary>
/// Names the type that gives a game's default bindings (a public class with a public constructor implementing
/// <see cref="IInputDefaults"/>). A world reads them from the component assemblies it is handed, so every host
/// of the game plays with the same keys; the content's input.yaml, where there is one, replaces them.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class InputDefaultsAttribute(Type provider) : Attribute
{
    public Type Provider { get; } = provider;
}

/// <summary>A game's default axes and buttons, for a content folder without its own input settings.</summary>
public interface IInputDefaults
{
    InputConfig Defaults();
}
