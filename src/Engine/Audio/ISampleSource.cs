namespace Nightlens.Engine.Audio;

/// <summary>
/// Samples a clip's recipe can make: mono or interleaved stereo floats in -1..1. The mixer asks for them
/// (on a worker) only when it may play the clip; <see cref="AudioClip.Length"/> is known without rendering.
/// </summary>
public interface ISampleSource
{
    int SampleRate { get; }
    int Channels { get; }
    float[] Render();
}
