namespace Nightlens.Engine.Rendering;

/// <summary>
/// A renderer that draws its object through a material of its own (mesh renderers; skinned ones too), so code
/// that changes how a scene is drawn, such as the low-end preset, reaches every kind the same way.
/// </summary>
public interface IMaterialRenderer
{
    Material Material { get; set; }
}
