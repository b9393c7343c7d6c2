/*
 * Turns one YAML mapping into a SoundRecipe, reading each setting through RecipeFields with a
 * fallback and a range. ParseTop enters Parse, which reads the type and the shared settings and
 * hands over to the builder for that type; Mix calls Parse again for parts written in place.
 * Errors are reported through the fields' shared context, and reading goes on where it can, so one
 * run can report several. Null comes back only for a missing or unknown type, so a returned recipe
 * does not mean the entry was free of problems. Names in mixes stay unresolved until SoundLinker
 * runs.
 */
using Nightlens.Engine.Assets.Recipes;
using Nightlens.Engine.Scenes;
using Nightlens.Engine.Yaml;

namespace Nightlens.Engine.Assets.Sounds;

/// <summary>
/// Reads one entry of a "sounds:" list. Every sound has a "type" (tone, beep, noise, click, footstep,
/// drone, sequence, mix) and "volume" (its loudest sample, 0 to 1); a listed sound may also give "rate"
/// (samples per second, 22050 unless told) and "music: true" for long tracks. Times are in seconds,
/// frequencies in Hz, or "note: A2" where a pitch is asked for.
/// </summary>
internal static class SoundRecipeParser
{
    /// <summary>
    /// Serves both the check and the error texts. A type added here also needs its own arm in the
    /// switch of Parse, or it falls through to Mix.
    /// </summary>
    private static readonly string[] Types = ["tone", "beep", "noise", "click", "footstep", "drone", "sequence", "mix"];

    private static readonly (string, Wave)[] Waves =
        [("sine", Wave.Sine), ("square", Wave.Square), ("saw", Wave.Saw), ("triangle", Wave.Triangle)];

    /// <summary>
    /// Must stay below Waves: static fields are initialised in textual order, and the spread would
    /// otherwise meet a null array.
    /// </summary>
    private static readonly (string, Wave)[] InstrumentWaves = [.. Waves, ("noise", Wave.Noise)];

    public static SoundRecipe? ParseTop(RecipeFields f, string name) => Parse(f, name, top: true);

    /// <summary>
    /// With top false, for a part inside a mix, "rate" and "music" are not read, since a mix
    /// renders its parts at its own rate. Finish is not called on f here; Mix does that for its
    /// parts.
    /// </summary>
    private static SoundRecipe? Parse(RecipeFields f, string name, bool top)
    {
        var typeNode = f.Required("type", string.Join(", ", Types));
        if (typeNode == null)
            return null;
        // A "type" that is a list or mapping becomes an empty text here and so gets the same error
        // as an unknown name.
        var type = (typeNode as YamlScalarNode)?.Value ?? "";
        if (!Types.Contains(type))
        {
            f.Problem(typeNode, "type", $"\"{type}\" is not a sound type (expected one of {string.Join(", ", Types)})");
            return null;
        }
        // Without a "seed", the seed comes from the field path, so equal entries in different
        // places can differ in their noise, and moving an entry can change its sound.
        var c = new Common(
            f.Number("volume", 0.9f, 0f, 1f),
            top ? f.Integer("rate", SoundRecipe.DefaultRate, 8000, 48000) : SoundRecipe.DefaultRate,
            top && f.Bool("music", false),
            f.Integer("seed", StableHash.Of(f.Path), int.MinValue, int.MaxValue));
        return type switch
        {
            "tone" => Tone(f, c, Wave.Sine, 440f, 1f, Sounds.Envelope.Pluck),
            "beep" => Tone(f, c, Wave.Square, 880f, 0.1f, new Sounds.Envelope(0.002f, 0.03f, 0.6f, 0.04f)),
            "noise" => Noise(f, c),
            "click" => new ClickRecipe
            {
                Frequency = Frequency(f, 2000f),
                Duration = Duration(f, 0.03f),
                NoiseLevel = f.Number("noise", 0.5f, 0f, 1f),
                Seed = c.Seed, Volume = c.Volume, Rate = c.Rate, Music = c.Music,
            },
            "footstep" => new FootstepRecipe
            {
                Duration = Duration(f, 0.28f),
                Cutoff = f.Number("cutoff", 900f, 20f, 20000f),
                Q = f.Number("q", 0.8f, 0.1f, 20f),
                Thump = f.Number("thump", 75f, 20f, 400f),
                ThumpLevel = f.Number("thumpLevel", 0.7f, 0f, 1f),
                NoiseLevel = f.Number("noiseLevel", 0.6f, 0f, 1f),
                Scuff = f.Number("scuff", 0.05f, 0f, 1f),
                Seed = c.Seed, Volume = c.Volume, Rate = c.Rate, Music = c.Music,
            },
            "drone" => Drone(f, c),
            "sequence" => Sequence(f, c),
            _ => Mix(f, c, name),
        };
    }

    private readonly record struct Common(float Volume, int Rate, bool Music, int Seed);

    /// <summary>
    /// Shared by "tone" and "beep", which differ only in the fallbacks passed in.
    /// </summary>
    private static ToneRecipe Tone(RecipeFields f, Common c, Wave wave, float frequency, float duration, Envelope envelope)
    {
        float from = Frequency(f, frequency);
        // Null when the key is absent, which keeps "no slide" distinct from a slide to the
        // starting pitch.
        float? to = f.Has("slideTo") ? f.Number("slideTo", from, 10f, 20000f) : null;
        return new ToneRecipe
        {
            Wave = f.Choice("wave", wave, Waves),
            Frequency = from,
            SlideTo = to,
            Duration = Duration(f, duration),
            Envelope = ReadEnvelope(f, envelope),
            Tremolo = ReadLfo(f, "tremolo", 1f),
            Vibrato = ReadLfo(f, "vibrato", 12f),
            Filter = ReadFilter(f),
            Seed = c.Seed, Volume = c.Volume, Rate = c.Rate, Music = c.Music,
        };
    }

    private static NoiseRecipe Noise(RecipeFields f, Common c) => new()
    {
        Color = f.Choice("color", NoiseColor.White, ("white", NoiseColor.White), ("pink", NoiseColor.Pink), ("brown", NoiseColor.Brown)),
        Duration = Duration(f, 1f),
        Envelope = ReadEnvelope(f, Sounds.Envelope.Pluck),
        Tremolo = ReadLfo(f, "tremolo", 1f),
        Filter = ReadFilter(f),
        Seed = c.Seed, Volume = c.Volume, Rate = c.Rate, Music = c.Music,
    };

    private static DroneRecipe Drone(RecipeFields f, Common c)
    {
        var lfo = f.Nested("lfo");
        // Each default stands twice: inside the call for a missing key, after ?? for a missing
        // "lfo". Keep the two equal, or leaving out the mapping would sound different from leaving
        // out the key.
        var rate = lfo?.Number("rate", 0.1f, 0f, 20f) ?? 0.1f;
        var depth = lfo?.Number("depth", 0.5f, 0f, 1f) ?? 0.5f;
        var swing = lfo?.Number("filter", 0.5f, 0f, 4f) ?? 0.5f;
        lfo?.Finish();
        return new DroneRecipe
        {
            Wave = f.Choice("wave", Wave.Saw, Waves),
            Frequency = Frequency(f, 55f),
            Voices = f.Integer("voices", 4, 1, 16),
            Detune = f.Number("detune", 10f, 0f, 1200f),
            Sub = f.Number("sub", 0f, 0f, 1f),
            Cutoff = f.Number("cutoff", 600f, 20f, 20000f),
            Q = f.Number("q", 0.9f, 0.1f, 20f),
            Lfo = new Sounds.Lfo(rate, depth),
            FilterSwing = swing,
            Duration = Duration(f, 8f),
            Loop = f.Bool("loop", true),
            Fade = f.Number("fade", 0f, 0f, 60f),
            Seed = c.Seed, Volume = c.Volume, Rate = c.Rate, Music = c.Music,
        };
    }

    private static SequenceRecipe Sequence(RecipeFields f, Common c)
    {
        var voices = new List<Voice>();
        // Remembers the problem count so that the "has no notes" check below can tell whether
        // anything has been reported since.
        int before = f.Context.Count;
        var list = f.List("voices");
        if (list == null)
            f.Problem("needs \"voices\" (a list of voices with an instrument and notes)");
        else
        {
            for (int i = 0; i < list.Children.Count; i++)
            {
                var path = f.FieldPath($"voices[{i}]");
                if (list.Children[i] is not YamlMappingNode map)
                {
                    f.Context.Problem(list.Children[i], path, "expected a voice (a mapping with \"notes\")");
                    continue;
                }
                var voice = ParseVoice(new RecipeFields(map, path, f.Context));
                if (voice != null)
                    voices.Add(voice);
            }
        }
        var recipe = new SequenceRecipe
        {
            Tempo = f.Number("tempo", 90f, 20f, 400f),
            Step = f.Number("step", 0.5f, 1f / 16f, 4f),
            Repeat = f.Integer("repeat", 1, 1, 256),
            Loop = f.Bool("loop", true),
            Voices = voices,
            Seed = c.Seed, Volume = c.Volume, Rate = c.Rate, Music = c.Music,
        };
        // Reached with an empty list or voices holding nothing but bar lines; a voice of rests has
        // steps and passes. It stays quiet after other problems, because a rejected voice would
        // also leave the pattern empty.
        if (list != null && recipe.PatternSteps == 0 && f.Context.Count == before)
            f.Problem(list, "voices", "has no notes");
        return recipe;
    }

    private static Voice? ParseVoice(RecipeFields f)
    {
        var inst = f.Nested("instrument");
        var instrument = new Instrument();
        if (inst != null)
        {
            instrument = new Instrument
            {
                Wave = inst.Choice("wave", Wave.Triangle, InstrumentWaves),
                Envelope = ReadEnvelope(inst, Sounds.Envelope.Pluck, inline: true),
                Detune = inst.Number("detune", 0f, -1200f, 1200f),
                Cutoff = inst.Number("cutoff", 0f, 0f, 20000f),
                Vibrato = ReadLfo(inst, "vibrato", 12f),
                Slide = inst.Number("slide", 0f, -48f, 48f),
                SlideTime = inst.Number("slideTime", 0.1f, 0.001f, 10f),
            };
            inst.Finish();
        }
        float volume = f.Number("volume", 1f, 0f, 1f);
        int octave = f.Integer("octave", 0, -4, 4);
        int repeat = f.Integer("repeat", 1, 1, 256);
        var node = f.Required("notes", "notes and rests such as \"A3 . C4:2 | E4\"");
        if (node == null)
            return null;
        List<NoteEvent> notes;
        // Notes.Parse and the node check signal bad input with FormatException; catching it here
        // turns it into one problem at the "notes" node and drops only this voice.
        try
        {
            IEnumerable<string> texts = node switch
            {
                YamlScalarNode s => [s.Value ?? ""],
                YamlSequenceNode seq => seq.Children.Select(n => YamlValues.Scalar(n, "a line of notes")).ToArray(),
                _ => throw new FormatException("expected notes as a text or a list of texts"),
            };
            // Several texts form one continuous voice, as Parse carries the step count from one to
            // the next.
            var once = Notes.Parse(texts, octave);
            // Events follow each other without gaps and rests are events too, so the end of the
            // last one is the full length. "A3:2 . C4" is 4 steps long, and its second round
            // starts at step 4.
            int length = once.Count == 0 ? 0 : once[^1].Step + once[^1].Steps;
            notes = [];
            for (int r = 0; r < repeat; r++)
                notes.AddRange(once.Select(n => n with { Step = n.Step + r * length }));
        }
        catch (FormatException ex)
        {
            f.Problem(node, "notes", ex.Message);
            return null;
        }
        return new Voice { Instrument = instrument, Volume = volume, Notes = notes };
    }

    private static MixRecipe Mix(RecipeFields f, Common c, string name)
    {
        var parts = new List<MixPart>();
        var list = f.List("parts");
        if (list == null)
            f.Problem("needs \"parts\" (a list of sounds, each named with \"sound\" or written in place with \"type\")");
        else
        {
            for (int i = 0; i < list.Children.Count; i++)
            {
                var item = list.Children[i];
                var path = f.FieldPath($"parts[{i}]");
                if (item is not YamlMappingNode map)
                {
                    f.Context.Problem(item, path, "expected a part (a mapping with \"sound\" or \"type\")");
                    continue;
                }
                var pf = new RecipeFields(map, path, f.Context);
                float gain = pf.Number("gain", 1f, 0f, 8f);
                float offset = pf.Number("offset", 0f, 0f, (float)SoundRecipe.MaxSeconds);
                // Equal answers mean both keys or neither; exactly one is required.
                if (pf.Has("sound") == pf.Has("type"))
                {
                    pf.Problem("a part names a sound with \"sound\" or writes one in place with \"type\" (one of the two)");
                    continue;
                }
                if (pf.Has("sound"))
                {
                    var reference = pf.Text("sound", "");
                    // Recipe stays null until SoundLinker fills it in; Line and Field are kept so
                    // that it can point at this part if the name is unknown.
                    parts.Add(new MixPart { Reference = reference, Gain = gain, Offset = offset, Line = YamlValues.LineOf(map), Field = path + ".sound" });
                    pf.Finish();
                    continue;
                }
                // The part keeps its own "volume", which levels it before the gain applies: volume
                // 0.5 with gain 2 enters the sum with a peak of 1.
                var inline = Parse(pf, name, top: false);
                pf.Finish();
                // A null result needs no message here, as Parse has already reported it.
                if (inline is MixRecipe)
                    pf.Problem("a mix written in place cannot hold another mix; name it instead");
                else if (inline != null)
                    parts.Add(new MixPart { Recipe = inline, Gain = gain, Offset = offset, Line = YamlValues.LineOf(map), Field = path });
            }
        }
        return new MixRecipe { Parts = parts, Volume = c.Volume, Rate = c.Rate, Music = c.Music };
    }

    /// <summary>
    /// If both keys are present, the problem is reported and "note" wins. "A2" gives 110 Hz, two
    /// octaves below 440.
    /// </summary>
    private static float Frequency(RecipeFields f, float fallback)
    {
        if (f.Has("note"))
        {
            if (f.Has("frequency"))
                f.Problem(f.Node("frequency")!, "frequency", "give \"note\" or \"frequency\", not both");
            return f.Read("note", fallback, n =>
            {
                var text = YamlValues.Scalar(n, "a note name");
                return Notes.TryFrequency(text, out var hz) ? (float)hz : throw new FormatException($"\"{text}\" is not a note (such as A3, C#4, Bb2)");
            });
        }
        return f.Number("frequency", fallback, 10f, 20000f);
    }

    /// <summary>
    /// The lower bound keeps a sound from having zero length; 0.001 s is 22 samples at the default
    /// rate.
    /// </summary>
    private static float Duration(RecipeFields f, float fallback) => f.Number("duration", fallback, 0.001f, (float)SoundRecipe.MaxSeconds);

    /// <summary>"envelope: {attack, decay, sustain, release}"; an instrument writes the four beside its other settings.</summary>
    private static Envelope ReadEnvelope(RecipeFields f, Envelope fallback, bool inline = false)
    {
        var e = inline ? f : f.Nested("envelope");
        if (e == null)
            return fallback;
        // Missing keys keep the caller's values one by one: a beep that sets only "release" still
        // has its 0.002 s attack and 0.6 sustain.
        var result = new Sounds.Envelope(
            e.Number("attack", fallback.Attack, 0f, 60f),
            e.Number("decay", fallback.Decay, 0f, 60f),
            e.Number("sustain", fallback.Sustain, 0f, 1f),
            e.Number("release", fallback.Release, 0f, 60f));
        if (!inline)
            e.Finish();
        return result;
    }

    /// <summary>
    /// Null means no modulation. The depth limit carries the unit: 1 for tremolo, a share of the
    /// level, and 12 for vibrato, in semitones. The default of 0.5 thus swings the level between
    /// 0.5 and 1, or the pitch by half a semitone each way.
    /// </summary>
    private static Lfo? ReadLfo(RecipeFields f, string key, float maxDepth)
    {
        var l = f.Nested(key);
        if (l == null)
            return null;
        var lfo = new Sounds.Lfo(l.Number("rate", 5f, 0f, 50f), l.Number("depth", Math.Min(0.5f, maxDepth), 0f, maxDepth));
        l.Finish();
        return lfo;
    }

    private static FilterSettings? ReadFilter(RecipeFields f)
    {
        var nf = f.Nested("filter");
        if (nf == null)
            return null;
        // Biquad later limits the cutoff to 0.45 of the sample rate, so at 22050 anything above
        // 9922.5 Hz sounds the same.
        var settings = new FilterSettings(
            nf.Choice("type", FilterKind.LowPass, ("lowpass", FilterKind.LowPass), ("highpass", FilterKind.HighPass)),
            nf.Number("cutoff", 1000f, 10f, 20000f),
            nf.Number("q", 0.707f, 0.1f, 20f));
        nf.Finish();
        return settings;
    }
}
