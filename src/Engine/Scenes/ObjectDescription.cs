using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Yaml;

namespace Nightlens.Engine.Scenes;

/// <summary>An object as a scene or template file describes it, before anything is made.</summary>
public sealed class ObjectDescription
{
    public string Name = "";
    public string? Tag;
    public bool Active = true;
    public bool Persistent;
    /// <summary>Marks every renderer of the object and of all below it as level geometry that never moves (may be merged).</summary>
    public bool Static;
    /// <summary>Multiplies the material colour of every renderer of the object and below it: one crate or drum template, many paints.</summary>
    public Color? Tint;
    public Vector3? Position;
    public Vector3? Rotation;
    public Vector3? Scale;
    /// <summary>Name of a template this object is a copy of; its own settings override the template's.</summary>
    public string? Template;
    public readonly List<ComponentDescription> Components = [];
    public readonly List<ObjectDescription> Children = [];
    public string File = "";
    public long Line;
}

public sealed class ComponentDescription
{
    public required Type Type;
    public bool Enabled = true;
    public required YamlMappingNode Fields;
    public string File = "";
    public long Line;
}

/// <summary>A parsed scene: its top-level objects in file order.</summary>
public sealed class SceneDescription
{
    public string Name = "";
    public string File = "";
    public readonly List<ObjectDescription> Objects = [];
}
