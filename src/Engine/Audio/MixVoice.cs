namespace Nightlens.Engine.Audio;

/// <summary>
/// One playing sound inside the mixer: where it is in its clip and the state of its filters and delays. Every
/// setting glides from its value to the frame's target over a few milliseconds, so nothing the game changes
/// between frames clicks.
/// </summary>
internal sealed class MixVoice
{
    private const int Ring = 64;
    private const int RingMask = Ring - 1;

    public ClipSamples? Clip;
    public int Generation = -1;
    public double Cursor;
    public bool Finished;
    public MixBus Bus;
    private bool _loop;
    private bool _flatStereo;

    // Current values, gliding toward the commands' targets.
    private float _step, _gainL, _gainR, _delayL, _delayR, _shadowL, _shadowR, _muffle, _send;
    private float _level; // 0..1: fades for pauses, resumes and endings
    // Filter states.
    private float _m1, _m2, _sl, _sr;
    private readonly float[] _ring = new float[Ring];
    private int _write;

    /// <summary>A tail: the sound fades out over the next chunk and the voice is then free.</summary>
    public bool Fading;

    public bool Busy => Clip != null && !Finished;

    /// <summary>Takes a new sound at the command's settings (no glide from the sound before).</summary>
    public void Begin(in VoiceCommand c)
    {
        Clip = c.Clip;
        Generation = c.Generation;
        Cursor = Math.Max(0.0, c.Start);
        Finished = false;
        Fading = false;
        Bus = c.Bus;
        _loop = c.Loop;
        _flatStereo = FlatStereo(c);
        _step = c.Step;
        _gainL = c.GainLeft;
        _gainR = c.GainRight;
        _delayL = c.DelayLeft;
        _delayR = c.DelayRight;
        _shadowL = c.ShadowLeft;
        _shadowR = c.ShadowRight;
        _muffle = c.Muffle;
        _send = c.Send;
        // A sound from its start keeps its attack; one picked up in the middle fades in.
        _level = c.Start > 0.0 || c.Paused ? 0f : 1f;
        _m1 = _m2 = _sl = _sr = 0f;
        Array.Clear(_ring);
        _write = 0;
    }

    /// <summary>Becomes a fading copy of <paramref name="other"/>, which is then free for a new sound.</summary>
    public void TakeOver(MixVoice other)
    {
        Clip = other.Clip;
        Generation = -1;
        Cursor = other.Cursor;
        Finished = other.Finished;
        Fading = true;
        Bus = other.Bus;
        _loop = other._loop;
        _flatStereo = other._flatStereo;
        _step = other._step;
        _gainL = other._gainL;
        _gainR = other._gainR;
        _delayL = other._delayL;
        _delayR = other._delayR;
        _shadowL = other._shadowL;
        _shadowR = other._shadowR;
        _muffle = other._muffle;
        _send = other._send;
        _level = other._level;
        _m1 = other._m1;
        _m2 = other._m2;
        _sl = other._sl;
        _sr = other._sr;
        Array.Copy(other._ring, _ring, Ring);
        _write = other._write;
        other.Clip = null;
    }

    public void Free()
    {
        Clip = null;
        Fading = false;
        Generation = -1;
    }

    /// <summary>Whether the voice still makes sound (a paused voice that has faded out does not).</summary>
    public bool Audible => Busy && (_level > 0f || !Fading);

    /// <summary>
    /// Adds <paramref name="n"/> frames to the sums, gliding by <paramref name="glide"/> of the way toward the
    /// command's settings. A tail glides its level to 0 and then frees itself.
    /// </summary>
    public void Mix(in VoiceCommand c, float glide, Span<float> left, Span<float> right, Span<float> send, int n)
    {
        var clip = Clip!;
        bool paused = c.Paused && !Fading;
        float levelTo = Fading || paused ? 0f : 1f;
        if (_level == 0f && levelTo == 0f)
        {
            if (Fading) Free();
            return;
        }
        float inv = 1f / n;
        // Targets for the end of this chunk.
        float stepTo = Fading ? _step : Glide(_step, c.Step, glide);
        float gainLTo = Fading ? _gainL : Glide(_gainL, c.GainLeft, glide);
        float gainRTo = Fading ? _gainR : Glide(_gainR, c.GainRight, glide);
        float delayLTo = Fading ? _delayL : Glide(_delayL, c.DelayLeft, glide);
        float delayRTo = Fading ? _delayR : Glide(_delayR, c.DelayRight, glide);
        float shadowLTo = Fading ? _shadowL : Glide(_shadowL, c.ShadowLeft, glide);
        float shadowRTo = Fading ? _shadowR : Glide(_shadowR, c.ShadowRight, glide);
        float muffleTo = Fading ? _muffle : Glide(_muffle, c.Muffle, glide);
        float sendTo = Fading ? _send : Glide(_send, c.Send, glide);

        float step = _step, dStep = (stepTo - _step) * inv;
        float gl = _gainL * _level, dgl = (gainLTo * levelTo - gl) * inv;
        float gr = _gainR * _level, dgr = (gainRTo * levelTo - gr) * inv;
        float dl = _delayL, ddl = (delayLTo - dl) * inv;
        float dr = _delayR, ddr = (delayRTo - dr) * inv;
        float al = _shadowL, dal = (shadowLTo - al) * inv;
        float ar = _shadowR, dar = (shadowRTo - ar) * inv;
        float am = _muffle, dam = (muffleTo - am) * inv;
        float sg = _send * _level, dsg = (sendTo * levelTo - sg) * inv;

        if (!Fading)
        {
            _loop = c.Loop;
            Bus = c.Bus;
        }
        if (_flatStereo)
            MixStereo(clip, _loop, n, ref step, dStep, ref gl, dgl, ref gr, dgr, left, right);
        else
            MixPlaced(clip, _loop, n, ref step, dStep, gl, dgl, gr, dgr, dl, ddl, dr, ddr, al, dal, ar, dar, am, dam, sg, dsg, left, right, send);

        _step = stepTo;
        _gainL = gainLTo;
        _gainR = gainRTo;
        _delayL = delayLTo;
        _delayR = delayRTo;
        _shadowL = shadowLTo;
        _shadowR = shadowRTo;
        _muffle = muffleTo;
        _send = sendTo;
        _level = levelTo;
        if (Fading && _level == 0f)
            Free();
    }

    private static float Glide(float from, float to, float k) => from + (to - from) * k;

    /// <summary>A stereo clip that is neither placed nor filtered keeps its two channels.</summary>
    private static bool FlatStereo(in VoiceCommand c) =>
        c.Clip is { Channels: 2 } && c.Send == 0f && c.Muffle >= 1f && c.DelayLeft == 0f && c.DelayRight == 0f && c.ShadowLeft >= 1f && c.ShadowRight >= 1f;

    /// <summary>
    /// The usual path: the clip (mixed to one channel) through the two-pole muffle, then to each ear with its
    /// own delay and shadow, and to the reverb send.
    /// </summary>
    private void MixPlaced(ClipSamples clip, bool loop, int n, ref float step, float dStep,
        float gl, float dgl, float gr, float dgr, float dl, float ddl, float dr, float ddr,
        float al, float dal, float ar, float dar, float am, float dam, float sg, float dsg,
        Span<float> left, Span<float> right, Span<float> send)
    {
        var data = clip.Data;
        int frames = clip.Frames;
        int ch = clip.Channels;
        double cursor = Cursor;
        float m1 = _m1, m2 = _m2, sl = _sl, sr = _sr;
        var ring = _ring;
        int w = _write;
        bool delays = dl != 0f || dr != 0f || ddl != 0f || ddr != 0f;
        for (int i = 0; i < n; i++)
        {
            if (cursor >= frames)
            {
                if (!loop || frames == 0)
                {
                    Finished = true;
                    break;
                }
                cursor -= frames * Math.Floor(cursor / frames);
            }
            float x = Read(data, frames, ch, cursor, loop);
            cursor += step;
            step += dStep;
            // Walls, air and the back of the head: two one-poles in a row.
            m1 += am * (x - m1);
            m2 += am * (m1 - m2);
            x = m2;
            am += dam;
            float xl = x, xr = x;
            if (delays)
            {
                ring[w & RingMask] = x;
                xl = Delayed(ring, w, dl);
                xr = Delayed(ring, w, dr);
                w++;
                dl += ddl;
                dr += ddr;
            }
            sl += al * (xl - sl);
            sr += ar * (xr - sr);
            al += dal;
            ar += dar;
            left[i] += sl * gl;
            right[i] += sr * gr;
            send[i] += x * sg;
            gl += dgl;
            gr += dgr;
            sg += dsg;
        }
        Cursor = cursor;
        _m1 = m1;
        _m2 = m2;
        _sl = sl;
        _sr = sr;
        _write = w & RingMask;
    }

    /// <summary>A stereo clip heard flat: each channel to its side, nothing else.</summary>
    private void MixStereo(ClipSamples clip, bool loop, int n, ref float step, float dStep, ref float gl, float dgl, ref float gr, float dgr,
        Span<float> left, Span<float> right)
    {
        var data = clip.Data;
        int frames = clip.Frames;
        double cursor = Cursor;
        for (int i = 0; i < n; i++)
        {
            if (cursor >= frames)
            {
                if (!loop || frames == 0)
                {
                    Finished = true;
                    break;
                }
                cursor -= frames * Math.Floor(cursor / frames);
            }
            int at = (int)cursor;
            float f = (float)(cursor - at);
            int a = (at + ClipSamples.Pad) * 2;
            int b = at + 1 < frames || !loop ? a + 2 : ClipSamples.Pad * 2;
            left[i] += (data[a] + (data[b] - data[a]) * f) * gl;
            right[i] += (data[a + 1] + (data[b + 1] - data[a + 1]) * f) * gr;
            cursor += step;
            step += dStep;
            gl += dgl;
            gr += dgr;
        }
        Cursor = cursor;
    }

    /// <summary>A sample between frames (cubic through the four around it); stereo is mixed to one channel.</summary>
    private static float Read(float[] data, int frames, int ch, double cursor, bool loop)
    {
        int at = (int)cursor;
        float f = (float)(cursor - at);
        float xm1, x0, x1, x2;
        if (ch == 1)
        {
            if (at >= 1 && at + 2 < frames || !loop)
            {
                int i = at + ClipSamples.Pad;
                xm1 = data[i - 1];
                x0 = data[i];
                x1 = data[i + 1];
                x2 = data[i + 2];
            }
            else
            {
                xm1 = data[Wrap(at - 1, frames) + ClipSamples.Pad];
                x0 = data[Wrap(at, frames) + ClipSamples.Pad];
                x1 = data[Wrap(at + 1, frames) + ClipSamples.Pad];
                x2 = data[Wrap(at + 2, frames) + ClipSamples.Pad];
            }
        }
        else
        {
            xm1 = Mono(data, at - 1, frames, loop);
            x0 = Mono(data, at, frames, loop);
            x1 = Mono(data, at + 1, frames, loop);
            x2 = Mono(data, at + 2, frames, loop);
        }
        float c1 = 0.5f * (x1 - xm1);
        float c2 = xm1 - 2.5f * x0 + 2f * x1 - 0.5f * x2;
        float c3 = 0.5f * (x2 - xm1) + 1.5f * (x0 - x1);
        return ((c3 * f + c2) * f + c1) * f + x0;
    }

    private static float Mono(float[] data, int frame, int frames, bool loop)
    {
        int i = (loop ? Wrap(frame, frames) : frame) + ClipSamples.Pad;
        return 0.5f * (data[i * 2] + data[i * 2 + 1]);
    }

    private static int Wrap(int i, int n)
    {
        i %= n;
        return i < 0 ? i + n : i;
    }

    private static float Delayed(float[] ring, int w, float delay)
    {
        int d = (int)delay;
        float f = delay - d;
        float a = ring[(w - d) & RingMask];
        float b = ring[(w - d - 1) & RingMask];
        return a + (b - a) * f;
    }
}
