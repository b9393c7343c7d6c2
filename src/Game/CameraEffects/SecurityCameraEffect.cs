using System.Globalization;
using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering.Effects;
using Nightlens.Engine.Rendering;

namespace Nightlens.Game.CameraEffects;

/// <summary>
/// The look of a security camera: scan lines, a slight fisheye and a little noise, with the camera's stamp
/// drawn over the picture: a blinking "REC" mark, a label at the top right and the date and time at the
/// bottom, which run from <see cref="StartTime"/> in real seconds. Shader: content/shaders/SecurityCamera.glsl.
/// </summary>
public sealed class SecurityCameraEffect : ImageEffect
{
    public const string ShaderName = "SecurityCamera";
    public const string TimeFormat = "yyyy-MM-dd HH:mm:ss";
    /// <summary>Characters of the label that are shown, right-aligned.</summary>
    public const int LabelLength = 16;
    /// <summary>"31-10-1998 03:12:45".</summary>
    public const int StampLength = 19;

    // Ten vec4 uniforms of glyph indices: four for the label, six for the date and time.
    private const int LabelSlots = LabelLength / 4;
    private const int Slots = LabelSlots + 6;
    private static readonly string[] SlotNames = Enumerable.Range(0, Slots).Select(i => string.Create(CultureInfo.InvariantCulture, $"stamp[{i}]")).ToArray();

    private readonly char[] _stamp = new char[StampLength];
    private readonly float[] _glyphs = new float[Slots * 4];
    private DateTime _start;
    private double _startReal = -1;
    private long _shownSecond = long.MinValue;
    private string? _labelShown;

    public SecurityCameraEffect() => Shader = ShaderName;

    public float ScanLines { get; set; } = 0.45f;
    /// <summary>Bulge of the lens, 0 flat to 1 strong.</summary>
    public float Fisheye { get; set; } = 0.2f;
    public float Noise { get; set; } = 0.1f;
    public bool ShowStamp { get; set; } = true;
    public string Label { get; set; } = "CAM 04";
    public Color StampColor { get; set; } = new(0.93f, 0.96f, 0.9f);
    /// <summary>When the stamp's clock starts ("yyyy-MM-dd HH:mm:ss"); empty for the computer's clock.</summary>
    public string StartTime { get; set; } = "";

    /// <summary>
    /// Where the shader draws the stamp on a picture of this size, in its pixels from the top-left, shadows
    /// included: the REC mark with its dot, the label's sixteen places and the date and time. Keep in step with
    /// content/shaders/SecurityCamera.glsl.
    /// </summary>
    public static (Rect Rec, Rect Label, Rect Time) StampRects(int width, int height, int windowHeight)
    {
        float s = MathF.Max(1f, MathF.Floor(height / 200f));
        float m = Margin(height, windowHeight);
        var rec = new Rect(m - 0.2f * s, m - 0.2f * s, 30f * s, 8f * s);
        var label = new Rect(width - m - (LabelLength * 6f - 1f) * s, m, LabelLength * 6f * s, 8f * s);
        var time = new Rect(m, height - m - 7f * s, StampLength * 6f * s, 8f * s);
        return (rec, label, time);
    }

    /// <summary>
    /// How far in from the picture's edges the stamp sits, in the picture's pixels: the frame's margin of 25 window
    /// pixels and a share of the height, so a picture drawn below the window's size keeps the stamp where it is.
    /// </summary>
    public static float Margin(int height, int windowHeight)
    {
        float toPicture = windowHeight > 0 ? height / (float)windowHeight : 1f;
        return (25f + (windowHeight > 0 ? windowHeight : height) * 0.075f) * toPicture;
    }

    /// <summary>
    /// Sets the clock to <paramref name="startTime"/> from this moment on, whether or not the picture is drawn yet
    /// (by itself the clock starts with the first drawn frame). A camera already running on that same start time
    /// keeps its time: a chapter started again does not turn its clock back.
    /// </summary>
    public void StartClock(string startTime)
    {
        if (_startReal >= 0 && StartTime == startTime)
            return;
        StartTime = startTime;
        _startReal = World.Clock.RealTime;
        _start = StartingTime();
        _shownSecond = long.MinValue;
    }

    /// <summary>The time the clock reads now, to the second; null before it has started.</summary>
    public DateTime? ClockTime => _startReal < 0 ? null : _start.AddSeconds(Math.Floor(World.Clock.RealTime - _startReal));

    /// <summary>The date and time the stamp shows now.</summary>
    public ReadOnlySpan<char> Stamp => _stamp;

    protected override void OnRenderImage(int sourceWidth, int sourceHeight)
    {
        SetFloat("scanLines", EffectValue.Safe(ScanLines, 0f, 1f, 0f));
        SetFloat("fisheye", EffectValue.Safe(Fisheye, 0f, 1f, 0f));
        SetFloat("noise", EffectValue.Safe(Noise, 0f, 1f, 0f));
        SetFloat("showStamp", ShowStamp ? 1f : 0f);
        SetColor("stampColor", StampColor);
        SetFloat("margin", Margin(sourceHeight, World.Screen.Height));
        if (!ShowStamp)
            return;
        double real = World.Clock.RealTime;
        if (_startReal < 0)
        {
            _startReal = real;
            _start = StartingTime();
        }
        bool changed = false;
        if (!ReferenceEquals(_labelShown, Label))
        {
            _labelShown = Label;
            WriteLabel(Label ?? "");
            changed = true;
        }
        long second = (long)Math.Floor(real - _startReal);
        if (second != _shownSecond)
        {
            _shownSecond = second;
            WriteTime(_start.AddSeconds(Math.Min(second, (DateTime.MaxValue - _start).TotalSeconds - 1)));
            changed = true;
        }
        if (changed)
        {
            for (int i = 0; i < Slots; i++)
                SetVector(SlotNames[i], new Vector4(_glyphs[i * 4], _glyphs[i * 4 + 1], _glyphs[i * 4 + 2], _glyphs[i * 4 + 3]));
        }
    }

    private DateTime StartingTime()
    {
        if (string.IsNullOrWhiteSpace(StartTime))
            return DateTime.Now;
        if (DateTime.TryParseExact(StartTime.Trim(), TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t))
            return t;
        Log.Warning($"\"{Name}\" ({nameof(SecurityCameraEffect)}): start time {Engine.Platform.LogText.Quote(StartTime)} is not {TimeFormat}; the stamp shows the computer's clock.");
        return DateTime.Now;
    }

    private void WriteLabel(string label)
    {
        // Right-aligned: the last characters of a long label are the ones shown.
        int start = Math.Max(0, label.Length - LabelLength);
        int pad = LabelLength - (label.Length - start);
        for (int i = 0; i < LabelLength; i++)
            _glyphs[i] = i < pad ? 0 : StampFont.Index(label[start + i - pad]);
    }

    private void WriteTime(DateTime t)
    {
        int n = 0;
        Two(t.Day, ref n); _stamp[n++] = '-';
        Two(t.Month, ref n); _stamp[n++] = '-';
        Two(t.Year / 100, ref n); Two(t.Year % 100, ref n); _stamp[n++] = ' ';
        Two(t.Hour, ref n); _stamp[n++] = ':';
        Two(t.Minute, ref n); _stamp[n++] = ':';
        Two(t.Second, ref n);
        int at = LabelSlots * 4;
        for (int i = 0; i < 24; i++)
            _glyphs[at + i] = i < StampLength ? StampFont.Index(_stamp[i]) : 0;
    }

    private void Two(int value, ref int n)
    {
        _stamp[n++] = (char)('0' + value / 10 % 10);
        _stamp[n++] = (char)('0' + value % 10);
    }
}
