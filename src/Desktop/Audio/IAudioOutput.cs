using Nightlens.Engine.Core;

namespace Nightlens.Desktop.Audio;

/// <summary>Where the engine's sound state goes after each frame.</summary>
internal interface IAudioOutput : IDisposable
{
    /// <summary>True when a sound device plays it.</summary>
    bool HasDevice { get; }

    void Update(World world);
}

/// <summary>No device, or muted: the engine's sound state still advances (it does so by itself); nothing plays.</summary>
internal sealed class SilentAudio : IAudioOutput
{
    public bool HasDevice => false;
    public void Update(World world) { }
    public void Dispose() { }
}
