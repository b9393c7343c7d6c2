/*
 * Builds checker textures and two synthesised sounds in memory and hands them to the scene
 * components assigned to its fields. OnCreate does all of it, testing each target with IsAlive, so
 * an unassigned one is skipped and the rest still get theirs. Checker supplies its pixels through
 * a callback, while Chime and Drone turn a sample rate and a length into a float buffer in Render.
 */
using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;
using Nightlens.Engine.UI;

namespace Nightlens.Desktop.Showcase;

/// <summary>
/// Gives the showcase what has no file: a checker texture for the floor and the pictures, and a soft
/// synthesised chime on a looping source, so textures and sound are exercised too.
/// </summary>
public sealed class ShowcaseDressing : Behaviour
{
    public MeshRenderer? floor;
    public UIImage? picture;
    public ShowcaseGui? gui;
    public AudioSource? speaker;
    public ScreenTexture? overlay;
    public AudioSource? drone;

    protected override void OnCreate()
    {
        // The floor, the picture and the window share this one texture, so changing it changes all
        // three.
        var checker = Checker("Showcase checker", 64, new Color(0.55f, 0.55f, 0.58f), new Color(0.32f, 0.32f, 0.36f));
        if (IsAlive(floor))
            floor!.Material.Texture = checker;
        if (IsAlive(picture))
            picture!.Texture = checker;
        if (IsAlive(gui))
            gui!.picture = checker;
        if (IsAlive(overlay))
            overlay!.Texture = Checker("Showcase overlay", 8, new Color(1f, 0.85f, 0.2f), new Color(0.9f, 0.4f, 0.1f));
        if (IsAlive(speaker))
        {
            var chime = new Chime(22050, 1.5f);
            speaker!.Clip = new AudioClip("Showcase chime", chime.Seconds, chime);
            speaker.Loop = true;
            speaker.Play();
        }
        if (IsAlive(drone))
        {
            // The length must hold whole periods of each sine in Drone: 4 s gives 220 at 55 Hz,
            // 330 at 82.5 Hz and 2 of the 0.5 Hz wobble. At 3 s the last two would stop half way
            // through a period and the loop's seam would not match.
            var hum = new Drone(22050, 4f);
            drone!.Clip = new AudioClip("Showcase drone", hum.Seconds, hum) { IsMusic = true };
            drone.Loop = true;
            drone.Play();
        }
    }

    private static Texture Checker(string name, int size, Color a, Color b) => new(name, size, size, () =>
    {
        var pixels = new byte[size * size * 4];
        var (ar, ag, ab, _) = a.ToBytes();
        var (br, bg, bb, _) = b.ToBytes();
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Integer division cuts each side into 8 cells: at size 64, x = 7 gives 0 and x =
                // 8 gives 1; at size 8 each pixel is a cell.
                bool even = ((x * 8 / size) + (y * 8 / size)) % 2 == 0;
                int i = (y * size + x) * 4;
                pixels[i] = even ? ar : br;
                pixels[i + 1] = even ? ag : bg;
                pixels[i + 2] = even ? ab : bb;
                pixels[i + 3] = 255;
            }
        }
        return pixels;
    })
    { Filter = FilterMode.Trilinear, Wrap = WrapMode.Repeat };

    /// <summary>A low stereo hum that loops without a click (whole periods of both tones); streamed as music.</summary>
    private sealed class Drone(int sampleRate, float seconds) : ISampleSource
    {
        public int SampleRate => sampleRate;
        public int Channels => 2;
        public float Seconds => seconds;

        public float[] Render()
        {
            int frames = (int)(sampleRate * seconds);
            var samples = new float[frames * 2];
            for (int i = 0; i < frames; i++)
            {
                float t = i / (float)sampleRate;
                float wobble = 0.5f + 0.5f * MathF.Sin(2 * MathF.PI * 0.5f * t);
                // As the wobble goes from 0 to 1, the left gain rises from 0.6 to 1 and the right
                // falls from 1 to 0.6.
                samples[i * 2] = 0.08f * MathF.Sin(2 * MathF.PI * 55f * t) * (0.6f + 0.4f * wobble);
                samples[i * 2 + 1] = 0.08f * MathF.Sin(2 * MathF.PI * 82.5f * t) * (1f - 0.4f * wobble);
            }
            return samples;
        }
    }

    /// <summary>Two soft sine notes that die away; quiet on purpose.</summary>
    private sealed class Chime(int sampleRate, float seconds) : ISampleSource
    {
        public int SampleRate => sampleRate;
        public int Channels => 1;
        public float Seconds => seconds;

        public float[] Render()
        {
            var samples = new float[(int)(sampleRate * seconds)];
            for (int i = 0; i < samples.Length; i++)
            {
                float t = i / (float)sampleRate;
                // The ramp reaches 1 after 5 ms, so the note starts from silence without a click;
                // at 1.5 s the decay has left about 0.011.
                float env = MathF.Exp(-3f * t) * MathF.Min(1f, t * 200f);
                samples[i] = 0.15f * env * (MathF.Sin(2 * MathF.PI * 523.25f * t) + 0.5f * MathF.Sin(2 * MathF.PI * 784f * t));
            }
            return samples;
        }
    }
}
