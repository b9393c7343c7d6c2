/*
 * Turns one YAML entry into a ModelRecipe in a fixed order: bones come first, because parts and
 * clip tracks store indices into the finished bone list. Each stage walks its list through
 * Entries, which gives an item its own RecipeFields on the same problem context, and finds bones
 * by name. Most mistakes are reported to that context and reading goes on, so one run can show
 * several. A recipe can therefore come back although problems were reported; RecipeCatalog
 * compares the problem count before and after and drops such an entry.
 */
using System.Numerics;
using Nightlens.Engine.Animation;
using Nightlens.Engine.Assets.Recipes;
using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;
using Nightlens.Engine.Scenes;
using Nightlens.Engine.Yaml;

namespace Nightlens.Engine.Assets.Models;

/// <summary>
/// Reads one entry of a "models:" list: "bones" (parents first, each placed relative to its parent),
/// "parts" (blobs and limbs fixed to bones) and "clips" (keys per bone). "mirror: true" on a bone or part
/// whose bone name holds "Left" or "Right" also makes the other side; a track may copy the mirrored keys of
/// another bone, shifted by a phase of the clip's length.
/// </summary>
internal static class ModelRecipeParser
{
    private static readonly (string, PartShape)[] Shapes = [("blob", PartShape.Blob), ("limb", PartShape.Limb)];

    private static readonly (string, ClipWrap)[] Wraps =
        [("once", ClipWrap.Once), ("loop", ClipWrap.Loop), ("pingPong", ClipWrap.PingPong), ("clampForever", ClipWrap.ClampForever)];

    /// <summary>
    /// The order here is also the order in which a bone's tracks are added. The same three words
    /// are refused beside a track's "mirror".
    /// </summary>
    private static readonly (string, TrackProperty)[] Properties =
        [("position", TrackProperty.Position), ("rotation", TrackProperty.Rotation), ("scale", TrackProperty.Scale)];

    /// <summary>
    /// Values the model gives for its parts as a whole. Part falls back on them where a part has
    /// none of its own, and mixes Seed with the part's index.
    /// </summary>
    private readonly record struct Defaults(Color Color, float Jitter, float Blend, float Mottle, int Seed);

    public static ModelRecipe? Parse(RecipeFields f, string name)
    {
        // Without a "seed" the hash of the name is used, so two models with the same parts but
        // different names still get different jitter, and renaming a model changes its look.
        var defaults = new Defaults(
            f.Color("color", new Color(0.72f, 0.69f, 0.63f)),
            f.Number("jitter", 0.01f, 0f, 0.2f),
            f.Number("blend", 0.08f, 0f, 2f),
            f.Number("mottle", 0.06f, 0f, 0.5f),
            f.Integer("seed", StableHash.Of(name), int.MinValue, int.MaxValue));
        var bones = Bones(f);
        var parts = Parts(f, bones, defaults);
        var clips = Clips(f, bones);
        // Falls back to the first clip in the list, or to an empty name when the model has no
        // clips. Only a name written in the recipe is checked below, so a model without clips is
        // accepted.
        string defaultClip = f.Text("defaultClip", clips.Count > 0 ? clips[0].Name : "");
        if (f.Has("defaultClip") && !clips.Exists(c => c.Name == defaultClip))
            f.Problem(f.Node("defaultClip")!, "defaultClip", $"there is no clip \"{defaultClip}\" in this model");
        if (bones.Count > SkinnedModel.MaxBones)
            f.Problem($"has {bones.Count} bones; at most {SkinnedModel.MaxBones}");
        // Mirrored copies are already in the list, so a part with "mirror: true" counts twice
        // towards the limit.
        int triangles = parts.Sum(ModelMesher.TriangleCount);
        if (triangles > ModelRecipe.MaxTriangles)
            f.Problem($"makes {triangles} triangles; at most {ModelRecipe.MaxTriangles}");
        // Other problems still give a recipe, but without a bone there is nothing a part could be
        // fixed to.
        if (bones.Count == 0)
            return null;
        return new ModelRecipe { Name = name, Bones = bones, Parts = parts, Clips = clips, DefaultClip = defaultClip };
    }

    /// <summary>
    /// Runs lazily: an item is checked only when the caller's loop reaches it, so its problems come
    /// in the order of the list. A missing list gives no items, and it is up to the caller to
    /// report a list it needs.
    /// </summary>
    private static IEnumerable<(RecipeFields Fields, YamlNode Node)> Entries(RecipeFields f, string key, string what)
    {
        var list = f.List(key);
        if (list == null)
            yield break;
        for (int i = 0; i < list.Children.Count; i++)
        {
            var item = list.Children[i];
            // The position counts refused items too, so "parts[2]" is the third item as written
            // even when the second is not a mapping.
            var path = f.FieldPath($"{key}[{i}]");
            if (item is YamlMappingNode map)
                yield return (new RecipeFields(map, path, f.Context), item);
            else
                f.Context.Problem(item, path, $"expected {what} (a mapping)");
        }
    }

    /// <summary>The name of the other side: "LeftHand" for "RightHand"; null when the name has neither.</summary>
    internal static string? Mirrored(string name)
    {
        // Only the word that comes first is swapped, and case matters. "UpperRightArm" has no
        // "Left" and "Right" at 5, so it becomes "Upper" + "Left" + "Arm"; "LeftHandRight" becomes
        // "RightHandRight".
        int left = name.IndexOf("Left", StringComparison.Ordinal);
        int right = name.IndexOf("Right", StringComparison.Ordinal);
        if (left >= 0 && (right < 0 || left < right))
            return string.Concat(name.AsSpan(0, left), "Right", name.AsSpan(left + 4));
        if (right >= 0)
            return string.Concat(name.AsSpan(0, right), "Left", name.AsSpan(right + 5));
        return null;
    }

    /// <summary>
    /// Reflects a point in the plane x = 0, so the two sides of a body are X and -X.
    /// </summary>
    private static Vector3 Flip(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>
    /// Reflection in x = 0 keeps a turn about X and reverses turns about Y and Z: (10, 20, 30)
    /// becomes (10, -20, -30). Negating X as well would tilt the copy the wrong way.
    /// </summary>
    private static Vector3 FlipTurn(Vector3 e) => new(e.X, -e.Y, -e.Z);

    /// <summary>
    /// Keeps each parent's index below its child's. ModelRecipe.Rig depends on this, as it reads
    /// the parent's matrix and path from the arrays it is still filling.
    /// </summary>
    private static List<BoneRecipe> Bones(RecipeFields f)
    {
        var bones = new List<BoneRecipe>();
        if (!f.Has("bones"))
            f.Problem("needs \"bones\" (a list of bones, parents first)");
        foreach (var (b, _) in Entries(f, "bones", "a bone"))
        {
            // The other fields are read even when the name is missing, so their mistakes are
            // reported before the bone is skipped.
            var nameNode = b.Required("name", "the bone's name");
            var name = nameNode == null ? "" : b.Text("name", "");
            var parentName = b.Text("parent", "");
            var position = ReadVector(b, "position", Vector3.Zero);
            var rotation = ReadVector(b, "rotation", Vector3.Zero);
            Vector3? tail = b.Has("tail") ? ReadVector(b, "tail", Vector3.Zero) : null;
            bool mirror = b.Bool("mirror", false);
            b.Finish();
            if (nameNode == null)
                continue;
            // -1 marks a root. The search covers only the bones added so far, so a bone that names
            // itself or a later bone as parent is refused; the children of a refused bone are then
            // refused too.
            int parent = -1;
            if (parentName.Length > 0)
            {
                parent = bones.FindIndex(x => x.Name == parentName);
                if (parent < 0)
                {
                    b.Problem(b.Node("parent")!, "parent", $"there is no bone \"{parentName}\" before this one (parents come first)");
                    continue;
                }
            }
            // A bone that Add refuses gets no mirrored copy, which would only repeat the problem.
            if (!Add(b, nameNode, bones, new BoneRecipe(name, parent, position, rotation, tail)) || !mirror)
                continue;
            var other = Mirrored(name);
            if (other == null)
            {
                b.Problem(b.Node("mirror")!, "mirror", $"a mirrored bone's name holds \"Left\" or \"Right\"; \"{name}\" has neither");
                continue;
            }
            // The copy hangs from the other side's parent where there is one: "LeftHand" under
            // "LeftArm" gives "RightHand" under "RightArm". A parent without a side, such as
            // "Chest", is shared by both, and so is one whose mirrored bone is not in the list
            // yet.
            int otherParent = parent;
            if (parent >= 0 && Mirrored(bones[parent].Name) is { } mirroredParent)
                otherParent = bones.FindIndex(x => x.Name == mirroredParent) is var i && i >= 0 ? i : parent;
            // The copy goes through the same checks, so writing the right bone by hand as well as
            // mirroring the left one is reported as a duplicate. Position and rotation are
            // relative to the parent, and the flips hold because the parent is itself mirrored or
            // shared.
            Add(b, nameNode, bones, new BoneRecipe(other, otherParent, Flip(position), FlipTurn(rotation), tail is { } t ? Flip(t) : null));
        }
        return bones;
    }

    private static bool Add(RecipeFields b, YamlNode at, List<BoneRecipe> bones, BoneRecipe bone)
    {
        // "/" is refused because ModelRecipe.Rig joins bone names with it into paths, where a name
        // holding one would look like two bones.
        if (bone.Name.Length == 0 || bone.Name.Contains('/') || bone.Name.Any(char.IsControl))
        {
            b.Problem(at, "name", "a bone's name is a short text without \"/\"");
            return false;
        }
        // Parents, parts and tracks find a bone by the first match of its name, so a second bone
        // of that name could not be reached.
        if (bones.Exists(x => x.Name == bone.Name))
        {
            b.Problem(at, "name", $"there is already a bone \"{bone.Name}\"");
            return false;
        }
        bones.Add(bone);
        return true;
    }

    private static List<PartRecipe> Parts(RecipeFields f, List<BoneRecipe> bones, Defaults d)
    {
        var parts = new List<PartRecipe>();
        if (!f.Has("parts"))
            f.Problem("needs \"parts\" (the pieces of the body, on bones)");
        // Goes into each part's seed. It advances for parts that fail as well, but not for
        // mirrored copies, so inserting a part changes the jitter of the ones after it while
        // mirroring a part does not.
        int index = 0;
        foreach (var (p, _) in Entries(f, "parts", "a part"))
        {
            bool mirror = p.Bool("mirror", false);
            var part = Part(p, bones, d, index++);
            p.Finish();
            if (part == null)
                continue;
            parts.Add(part);
            if (!mirror)
                continue;
            // Both ways of having no other side end in -1: a bone name with neither word, and a
            // mirrored name that no bone carries.
            var other = Mirrored(bones[part.Bone].Name);
            int otherBone = other == null ? -1 : bones.FindIndex(b => b.Name == other);
            // The copy keeps sizes, colour and facet counts. Its seed is changed by XOR so the
            // sides do not match exactly, and its twist is negated because a reflection turns a
            // right-handed spiral into a left-handed one.
            if (otherBone < 0)
                p.Problem(p.Node("mirror")!, "mirror", $"bone \"{bones[part.Bone].Name}\" has no mirrored bone to copy this part to");
            else
                parts.Add(part with
                {
                    Bone = otherBone,
                    Seed = part.Seed ^ 0x2545F491,
                    Center = Flip(part.Center),
                    Rotation = FlipTurn(part.Rotation),
                    From = Flip(part.From),
                    To = Flip(part.To),
                    Twist = -part.Twist,
                });
        }
        return parts;
    }

    /// <summary>
    /// Returns null when the bone or shape is missing or unknown. A wrong size, section or segment
    /// pair is reported but still gives a part.
    /// </summary>
    private static PartRecipe? Part(RecipeFields p, List<BoneRecipe> bones, Defaults d, int index)
    {
        var boneNode = p.Required("bone", "the bone it is fixed to");
        var shapeNode = p.Required("shape", "blob or limb");
        var boneName = boneNode == null ? "" : p.Text("bone", "");
        int bone = bones.FindIndex(b => b.Name == boneName);
        // A missing "bone" field is kept apart from an unknown name, so that it does not also get
        // the message about a bone called "".
        if (boneNode != null && bone < 0)
            p.Problem(boneNode, "bone", $"there is no bone \"{boneName}\"");
        // Stops here because the shape decides which of the remaining fields apply; reading them
        // as a blob's would report a limb's fields wrongly.
        if (shapeNode is YamlScalarNode { Value: { } word } && !Shapes.Any(x => x.Item1 == word))
        {
            p.Problem(shapeNode, "shape", $"expected one of blob, limb, found \"{word}\"");
            return null;
        }
        var shape = p.Choice("shape", PartShape.Blob, Shapes);
        // An unknown bone is raised to index 0 only so that reading can go on, and the last line
        // of the method then returns null. The part at index 0 keeps the model's seed unchanged,
        // as the product is 0.
        var common = new PartRecipe
        {
            Bone = Math.Max(bone, 0),
            Shape = shape,
            Color = p.Color("color", d.Color),
            Jitter = p.Number("jitter", d.Jitter, 0f, 0.2f),
            Blend = p.Number("blend", d.Blend, 0f, 2f),
            Mottle = p.Number("mottle", d.Mottle, 0f, 0.5f),
            Seed = d.Seed ^ (index * 0x6C8E9CF5),
        };
        PartRecipe part;
        if (shape == PartShape.Blob)
        {
            var segments = p.Read("segments", new Vector2(7, 5), YamlValues.Vector2);
            // The pair is read as floats, so whole numbers are checked by comparing with the
            // floor: 7.5 differs from 7 and is refused. After a problem the pair goes back to 7
            // and 5, so a huge count does not also upset the triangle total in Parse.
            if (segments.X != MathF.Floor(segments.X) || segments.Y != MathF.Floor(segments.Y) || segments.X is < 3 or > 24 || segments.Y is < 2 or > 16)
            {
                p.Problem(p.Node("segments")!, "segments", "expected [around, rings]: whole numbers, 3 to 24 around and 2 to 16 rings");
                segments = new Vector2(7, 5);
            }
            var size = ReadVector(p, "size", Vector3.One, required: true);
            // Written as a negation so that NaN is refused too, since each comparison with NaN is
            // false. A missing size falls back to one on each axis and passes, so the node exists
            // whenever this reports.
            if (!(size.X > 0f && size.Y > 0f && size.Z > 0f))
                p.Problem(p.Node("size")!, "size", "expected three sizes above 0");
            part = common with
            {
                Center = ReadVector(p, "center", Vector3.Zero),
                Size = size,
                Rotation = ReadVector(p, "rotation", Vector3.Zero),
                Around = (int)segments.X,
                Rings = (int)segments.Y,
            };
        }
        else
        {
            // One number serves both ends: 0.05 becomes (0.05, 0.05). A zero at one end, as in
            // [0.05, 0], makes a point, but zero at both ends would leave no tube and is refused.
            var radius = p.Read("radius", new Vector2(0.05f), n =>
            {
                var r = n is YamlScalarNode ? new Vector2((float)YamlValues.Number(n)) : YamlValues.Vector2(n);
                if (r.X < 0f || r.Y < 0f || r.X > 10f || r.Y > 10f || (r.X == 0f && r.Y == 0f))
                    throw new FormatException("expected a radius, or [at the start, at the end], from 0 to 10 and not both 0");
                return r;
            });
            var section = p.Vector2("section", Vector2.One);
            if (!(section.X > 0f && section.Y > 0f))
                p.Problem(p.Node("section")!, "section", "expected two factors above 0");
            // Only "to" must be given; a limb without "from" starts at the bone's own origin.
            part = common with
            {
                From = ReadVector(p, "from", Vector3.Zero),
                To = ReadVector(p, "to", Vector3.Zero, required: true),
                RadiusFrom = radius.X,
                RadiusTo = radius.Y,
                Sides = p.Integer("sides", 5, 3, 16),
                Segments = p.Integer("segments", 1, 1, 16),
                Bulge = p.Number("bulge", 0f, -0.9f, 3f),
                Twist = p.Number("twist", 0f, -720f, 720f),
                Section = section,
            };
        }
        // Checked last, after the shape's own fields have been read, so a part with a wrong bone
        // name still has those mistakes reported in the same run.
        return boneNode == null || shapeNode == null || bone < 0 ? null : part;
    }

    private static Vector3 ReadVector(RecipeFields f, string key, Vector3 fallback, bool required = false)
    {
        if (required && f.Required(key, "[x, y, z]") == null)
            return fallback;
        return f.Read(key, fallback, YamlValues.Vector3);
    }

    private static List<ClipRecipe> Clips(RecipeFields f, List<BoneRecipe> bones)
    {
        var clips = new List<ClipRecipe>();
        foreach (var (c, node) in Entries(f, "clips", "a clip"))
        {
            var nameNode = c.Required("name", "the clip's name");
            var name = nameNode == null ? "" : c.Text("name", "");
            // A mirrored clip takes the length and wrap of the clip it mirrors unless it gives its own.
            var mirrored = c.Has("mirror") ? clips.Find(x => x.Name == c.Text("mirror", "")) : null;
            // Settled before the tracks are read, because Keys checks times against it. If
            // "mirror" names an unknown clip the length becomes 1 here, and MirrorClip reports the
            // name.
            float length = c.Has("length") ? c.Number("length", 1f, 0.01f, 600f) : mirrored?.Length ?? 1f;
            if (!c.Has("length") && !c.Has("mirror"))
                c.Problem("needs \"length\" (seconds)");
            var wrap = c.Choice("wrap", mirrored?.Wrap ?? ClipWrap.Once, Wraps);
            var tracks = Tracks(c, bones, length, wrap);
            // Runs after the clip's own tracks are read, since those decide which mirrored ones
            // are left out.
            if (c.Has("mirror"))
                tracks = MirrorClip(c, clips, bones, tracks);
            c.Finish();
            if (nameNode == null)
                continue;
            if (clips.Exists(x => x.Name == name))
            {
                c.Problem(nameNode, "name", $"there is already a clip \"{name}\" in this model");
                continue;
            }
            // Added only once it is complete, so a clip can mirror an earlier one but neither
            // itself nor a later one.
            clips.Add(new ClipRecipe(name, length, wrap, tracks));
        }
        return clips;
    }

    /// <summary>
    /// The tracks of an earlier clip seen in a mirror: each bone's keys go to the bone of the other side,
    /// flipped; tracks the clip gives itself replace the mirrored ones of the same bone and property.
    /// </summary>
    private static List<TrackRecipe> MirrorClip(RecipeFields c, List<ClipRecipe> clips, List<BoneRecipe> bones, List<TrackRecipe> own)
    {
        var sourceName = c.Text("mirror", "");
        var source = clips.Find(x => x.Name == sourceName);
        if (source == null)
        {
            c.Problem(c.Node("mirror")!, "mirror", $"there is no clip \"{sourceName}\" before this one to mirror");
            return own;
        }
        var tracks = new List<TrackRecipe>();
        foreach (var t in source.Tracks)
        {
            // A bone without a side, or whose other side does not exist, keeps its track, but the
            // values are still flipped: a "Spine" that leans left in the source leans right here.
            int bone = t.Bone;
            if (Mirrored(bones[bone].Name) is { } other && bones.FindIndex(b => b.Name == other) is var i && i >= 0)
                bone = i;
            // Compared by bone and property together: a clip that gives its own rotation for
            // "LeftArm" still takes that arm's mirrored position.
            if (own.Exists(o => o.Bone == bone && o.Property == t.Property))
                continue;
            // Builds a new list with new keys, so the earlier clip stays as it was.
            tracks.Add(new TrackRecipe(bone, t.Property, t.Keys.ConvertAll(k => new Keyframe(k.Time, ClipTracks.Mirror(k.Value, t.Property)))));
        }
        tracks.AddRange(own);
        return tracks;
    }

    private static List<TrackRecipe> Tracks(RecipeFields c, List<BoneRecipe> bones, float length, ClipWrap wrap)
    {
        var tracks = new List<TrackRecipe>();
        var node = c.Node("tracks");
        // A clip without tracks is allowed and simply moves nothing by itself; a mirroring clip
        // often needs none.
        if (node == null || YamlValues.IsNull(node))
            return tracks;
        if (node is not YamlMappingNode map)
        {
            c.Problem(node, "tracks", "expected a mapping of bone names to their keys");
            return tracks;
        }
        bool loops = wrap == ClipWrap.Loop;
        // Mirrored tracks wait here until the mapping has been read through, because the bone they
        // copy may be written further down.
        var copies = new List<(RecipeFields Fields, int Bone, string Source, float Phase)>();
        foreach (var (k, v) in map.Children)
        {
            // A key that is not plain text becomes "", which matches no bone because Add refuses
            // empty names, so it is reported as unknown.
            var boneName = (k as YamlScalarNode)?.Value ?? "";
            var path = c.FieldPath("tracks." + boneName);
            int bone = bones.FindIndex(b => b.Name == boneName);
            if (bone < 0)
            {
                c.Context.Problem(k, path, $"there is no bone \"{boneName}\"");
                continue;
            }
            if (v is not YamlMappingNode trackMap)
            {
                c.Context.Problem(v, path, "expected the bone's keys (position, rotation, scale) or mirror and phase");
                continue;
            }
            var t = new RecipeFields(trackMap, path, c.Context);
            if (t.Has("mirror"))
            {
                var source = t.Text("mirror", "");
                float phase = t.Number("phase", 0f, 0f, 1f);
                // Shift is called only for looping clips, so a phase on any other wrap would have
                // no effect.
                if (phase > 0f && !loops)
                    t.Problem(t.Node("phase")!, "phase", "only a looping clip can be shifted by a phase");
                // Keys written beside "mirror" would be ignored, so they are reported instead.
                foreach (var (word, _) in Properties)
                {
                    if (t.Has(word))
                        t.Problem(t.Node(word)!, word, "a mirrored track takes its keys from the other bone");
                }
                copies.Add((t, bone, source, phase));
                t.Finish();
                continue;
            }
            foreach (var (word, property) in Properties)
            {
                if (!t.Has(word))
                    continue;
                var keys = Keys(t, word, length);
                // A property whose keys were all refused adds no track. CloseLoop is applied
                // before the copies are made, so mirrored bones start from the closed keys.
                if (keys.Count > 0)
                    tracks.Add(new TrackRecipe(bone, property, loops ? ClipTracks.CloseLoop(keys, length) : keys));
            }
            t.Finish();
        }
        foreach (var (t, bone, source, phase) in copies)
        {
            // An unknown source gives -1, which no track carries, so it ends in the same problem
            // as a bone without keys. Copies made earlier in this loop count as sources too: if A
            // copies B and C copies A, A must be written before C.
            int from = bones.FindIndex(b => b.Name == source);
            // FindAll returns a separate list, which lets the loop below add to the tracks; adding
            // while enumerating the same list would throw.
            var own = tracks.FindAll(x => x.Bone == from);
            if (own.Count == 0)
            {
                t.Problem(t.Node("mirror")!, "mirror", $"this clip has no keys of bone \"{source}\" to mirror");
                continue;
            }
            foreach (var src in own)
            {
                // The source can be any bone, with or without a side in its name. Values are
                // mirrored first and times shifted afterwards: in a loop of 2 s, a phase of 0.5
                // stands for 1 s.
                var keys = src.Keys.ConvertAll(k => new Keyframe(k.Time, ClipTracks.Mirror(k.Value, src.Property)));
                tracks.Add(new TrackRecipe(bone, src.Property, loops ? ClipTracks.Shift(keys, length, phase, src.Property) : keys));
            }
        }
        return tracks;
    }

    /// <summary>A list of [time, x, y, z] in time order within the clip's length.</summary>
    private static List<Keyframe> Keys(RecipeFields t, string key, float length)
    {
        // Holds the keys accepted so far. A bad key is reported and left out while the rest are
        // still read, so the result may be empty.
        var keys = new List<Keyframe>();
        var node = t.Node(key)!;
        if (node is not YamlSequenceNode list)
        {
            t.Problem(node, key, "expected a list of keys, each [time, x, y, z]");
            return keys;
        }
        foreach (var item in list.Children)
        {
            try
            {
                var v = YamlValues.Floats(item, 4, 4, "a key [time, x, y, z]");
                // The small tolerance admits rounding at the end of the clip: with a length of
                // 0.3333 a key at 0.33334 passes and is stored as 0.3333, while 0.34 is refused.
                if (v[0] < 0f || v[0] > length + 1e-4f)
                    throw new FormatException(FormattableString.Invariant($"a key at {v[0]} s lies outside the clip (0 to {length} s)"));
                // Compared with the last accepted key, so a repeated time is refused, and a key
                // that was itself refused does not affect those after it: in a 1 s clip, 0, 5, 0.5
                // loses only the 5.
                if (keys.Count > 0 && v[0] <= keys[^1].Time)
                    throw new FormatException(FormattableString.Invariant($"keys go in time order; {v[0]} s comes after {keys[^1].Time} s"));
                keys.Add(new Keyframe(Math.Min(v[0], length), new Vector3(v[1], v[2], v[3])));
            }
            catch (FormatException ex)
            {
                // Catches both the reader's complaint about a malformed key and the two checks
                // above, and ties the message to that key's own place in the file.
                t.Problem(item, key, ex.Message);
            }
        }
        return keys;
    }
}
