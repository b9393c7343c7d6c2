namespace Nightlens.Engine.Physics;

/// <summary>What a floor is made of, for the sound of a step on it: set on a collider, or on a material.</summary>
public enum Surface
{
    /// <summary>Not said: the walker's own default applies.</summary>
    Unset,
    Tile,
    Concrete,
    /// <summary>Metal grating and plate: steps ring.</summary>
    Metal,
    /// <summary>Shallow water and puddles: steps splash.</summary>
    Water,
    Wood,
}
