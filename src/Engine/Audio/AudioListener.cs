using Nightlens.Engine.Core;

namespace Nightlens.Engine.Audio;

/// <summary>
/// Where the player's ears are, for a scene that wants them somewhere other than the active camera (a
/// third-person view hears from the character, say). The most recently enabled listener wins.
/// </summary>
public sealed class AudioListener : Behaviour
{
    protected override void OnEnable() => World.Audio.AddListener(this);
    protected override void OnDisable() => World.Audio.RemoveListener(this);
}
