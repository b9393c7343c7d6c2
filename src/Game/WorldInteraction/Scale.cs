/*
 * Resizes a list of particle emitters by one factor. The first UpdateScale call runs Record, which
 * copies each emitter's values into arrays indexed like the emitter list; that call and later ones
 * write recorded value times factor back. Nothing runs per frame, so a changed factor shows only
 * after another call.
 */
using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering.Particles;
using Nightlens.Engine.Rendering;

namespace Nightlens.Game.WorldInteraction;

/// <summary>
/// An operation that sizes particle effects: <see cref="UpdateScale"/> multiplies each emitter's particle sizes,
/// velocities and its object's scale by <see cref="scale"/>, always from the values the first call recorded,
/// so calling it again with another scale rescales rather than compounds.
/// </summary>
public sealed class Scale : Behaviour
{
    public const string UpdateScaleMessage = nameof(UpdateScale);

    public List<ParticleEmitter?> particleEmitters = [];
    public float scale = 1f;

    /// <summary>
    /// These arrays pair with particleEmitters by position, so the list's order must not change
    /// after the first call.
    /// </summary>
    private float[] minsize = [];
    private float[] maxsize = [];
    private Vector3[] worldvelocity = [];
    private Vector3[] localvelocity = [];
    private Vector3[] rndvelocity = [];
    private Vector3[] scaleBackUp = [];
    private bool firstUpdate = true;

    public void UpdateScale()
    {
        if (firstUpdate)
            Record();
        // The list may have changed length since recording; emitters past the recorded count are
        // left unscaled.
        int n = Math.Min(particleEmitters.Count, minsize.Length);
        for (int i = 0; i < n; i++)
        {
            var e = particleEmitters[i];
            if (!IsAlive(e))
                continue;
            // A recorded size of 0.5 becomes 1 at scale 2, then 1.5 at scale 3, not 3.
            e!.MinSize = minsize[i] * scale;
            e.MaxSize = maxsize[i] * scale;
            e.WorldVelocity = worldvelocity[i] * scale;
            e.LocalVelocity = localvelocity[i] * scale;
            e.RndVelocity = rndvelocity[i] * scale;
            e.Transform.LocalScale = scaleBackUp[i] * scale;
        }
        firstUpdate = false;
    }

    private void Record()
    {
        int n = particleEmitters.Count;
        minsize = new float[n];
        maxsize = new float[n];
        worldvelocity = new Vector3[n];
        localvelocity = new Vector3[n];
        rndvelocity = new Vector3[n];
        scaleBackUp = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var e = particleEmitters[i];
            // A skipped entry still uses up its index, which keeps later emitters aligned.
            if (!IsAlive(e))
                continue;
            minsize[i] = e!.MinSize;
            maxsize[i] = e.MaxSize;
            worldvelocity[i] = e.WorldVelocity;
            localvelocity[i] = e.LocalVelocity;
            rndvelocity[i] = e.RndVelocity;
            scaleBackUp[i] = e.Transform.LocalScale;
        }
    }
}
