using Nightlens.Engine.Core;

namespace Nightlens.Engine.Rendering.Effects;

/// <summary>Finding image-effect shaders by name: content/shaders/NAME.glsl.</summary>
public static class EffectShaders
{
    /// <summary>True when the world's content has a shader of that (plain) name.</summary>
    public static bool Exists(World world, string name)
    {
        if (world.Content == null || !Scenes.SceneManager.IsPlainName(name))
            return false;
        return File.Exists(Path.Combine(world.Content, "shaders", name + ".glsl"));
    }
}
