/*
 * Turns a path into a checked model in one call: Read loads the bytes, splits a binary container
 * into JSON and binary chunk, parses the JSON and runs Check on a new instance. The checks share
 * three lists, buffers, views and accessors, each filled by one step and used by the next to test
 * ranges, so their order matters. Small helpers at the end fetch JSON values and turn a wrong kind
 * or range into an exception naming the place. After Read returns, callers walk Root and fetch
 * data through AccessorAt, ReadInteger and ReadFloat, which lean on the checks already made.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text.Json;
using Nightlens.Engine.Assets;
using Nightlens.Engine.Platform;

namespace Nightlens.Engine.Rendering;

/// <summary>
/// A glTF model file (.gltf with embedded or neighbouring buffers, or .glb), checked from end to end before
/// anything else reads it: the native model loader trusts every count, offset and index it is given, so a count
/// that overruns its buffer ends the process inside it, and an index past the vertices draws from memory beyond
/// them. Every buffer, buffer view, accessor, index and node reference is held against the data here; a file that
/// fails is refused with <see cref="AssetFileException"/> ("file: what is wrong") and never reaches the loader.
/// </summary>
public sealed class GltfFile
{
    /// <summary>Bytes of the file and of each buffer file beside it; the game's models are a few KB.</summary>
    public const long MaxBytes = 64 << 20;

    /// <summary>JSON objects and arrays inside one another; a glTF needs about six.</summary>
    public const int MaxDepth = 64;

    /// <summary>Nodes inside one another; the walks over the hierarchy recurse.</summary>
    public const int MaxNodeDepth = 64;

    /// <summary>The loader keeps 16-bit indices: a vertex past this cannot be drawn by index.</summary>
    public const int MaxIndexedVertex = ushort.MaxValue;

    private const uint GlbMagic = 0x46546C67; // "glTF"
    private const uint JsonChunk = 0x4E4F534A;
    private const uint BinChunk = 0x004E4942;

    /// <summary>
    /// Bytes per component, keyed by the glTF componentType code: signed and unsigned byte, signed
    /// and unsigned short, unsigned int, 32-bit float. ReadInteger's switch must agree with these
    /// sizes.
    /// </summary>
    private static readonly Dictionary<int, int> ComponentBytes = new() { [5120] = 1, [5121] = 1, [5122] = 2, [5123] = 2, [5125] = 4, [5126] = 4 };
    /// <summary>
    /// Components per element. Times the component size this gives the element's bytes: a VEC3 of
    /// floats is 3 * 4 = 12. Names are matched exactly, so "vec3" is refused.
    /// </summary>
    private static readonly Dictionary<string, int> TypeComponents = new(StringComparer.Ordinal)
    {
        ["SCALAR"] = 1, ["VEC2"] = 2, ["VEC3"] = 3, ["VEC4"] = 4, ["MAT2"] = 4, ["MAT3"] = 9, ["MAT4"] = 16,
    };

    /// <summary>
    /// Opens each error message and also gives the folder in which neighbouring files are looked
    /// up.
    /// </summary>
    private readonly string _file;
    /// <summary>
    /// This list and the two below are filled in document order, so a position here equals the glTF
    /// index. Skipping an entry instead of failing would shift each later reference.
    /// </summary>
    private readonly List<byte[]> _buffers = [];
    /// <summary>
    /// Offset counts from the start of the buffer. Stride 0 means the view gave none and its
    /// elements are packed tightly.
    /// </summary>
    private readonly List<(int Buffer, int Offset, int Length, int Stride)> _views = [];
    private readonly List<Accessor> _accessors = [];

    /// <summary>
    /// Holds the document but has checked nothing yet; Read is what calls Check before handing the
    /// instance out.
    /// </summary>
    private GltfFile(string file, JsonElement root)
    {
        _file = file;
        Root = root;
    }

    /// <summary>The document's top-level object; every reference in it has been checked.</summary>
    internal JsonElement Root { get; }

    /// <summary>One checked accessor: its elements lie inside <see cref="Data"/>.</summary>
    internal readonly record struct Accessor(byte[] Data, int Offset, int Count, int Stride, int ComponentType, int Components);

    /// <summary>
    /// Takes an index as found in Root, already held against the accessor list by the checks; any
    /// other index outside the list throws ArgumentOutOfRangeException.
    /// </summary>
    internal Accessor AccessorAt(int index) => _accessors[index];

    /// <summary>Reads and checks the whole file.</summary>
    /// <exception cref="AssetFileException">It is not a model the game can draw; the message says where and why.</exception>
    public static GltfFile Read(string path)
    {
        byte[] bytes;
        try
        {
            bytes = OrdinaryFile.ReadAllBytes(path, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetFileException(path, 0, $"could not be read: {e.Message}");
        }

        // Text files are parsed from the whole array; for a binary file this is narrowed to the
        // JSON chunk, with no copy made.
        ReadOnlyMemory<byte> json = bytes;
        byte[]? bin = null;
        if (bytes.Length >= 4 && BinaryPrimitives.ReadUInt32LittleEndian(bytes) == GlbMagic)
            (json, bin) = SplitGlb(bytes, path);

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = MaxDepth });
        }
        catch (JsonException e)
        {
            // JsonException counts lines from zero and may have none, so the first line, or an
            // unknown one, becomes 1. In a .glb the count starts at the JSON chunk.
            long line = (e.LineNumber ?? 0) + 1;
            // The exception has no code for excessive depth, so its wording is the only clue. If
            // the wording changed, the file would still be refused, just with the general message.
            bool deep = e.Message.Contains("depth", StringComparison.OrdinalIgnoreCase);
            throw new AssetFileException(path, line, deep ? $"nested more than {MaxDepth} deep" : $"not valid JSON ({Reason(e.Message)})");
        }

        using (document)
        {
            // Looking up a property on anything but an object throws InvalidOperationException, so
            // this must come before the checks touch the root.
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new AssetFileException(path, 1, "the top level is not an object");
            // The clone outlives the document, which is disposed when this block ends; without it
            // Root would be unusable after Read returns.
            var file = new GltfFile(path, document.RootElement.Clone());
            file.Check(bin);
            return file;
        }
    }

    /// <summary>
    /// Cuts a binary glTF into its JSON chunk and optional binary chunk. The layout is a 12-byte
    /// header (magic, version, total length), then chunks that each start with 8 bytes of length
    /// and type, so JSON begins at byte 20. Bin is null when there is no second chunk.
    /// </summary>
    private static (ReadOnlyMemory<byte> Json, byte[]? Bin) SplitGlb(byte[] bytes, string path)
    {
        AssetFileException Bad(string what) => new(path, 0, "not a valid binary glTF: " + what);
        if (bytes.Length < 20)
            throw Bad("shorter than its header");
        if (BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4)) != 2)
            throw Bad("not version 2");
        if (BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(8)) != bytes.Length)
            throw Bad("its header gives another length than the file has");
        // The length stays unsigned until it is known to fit in the file; only then is the cast to
        // int below free of overflow.
        uint jsonLength = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(12));
        if (BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(16)) != JsonChunk || jsonLength > bytes.Length - 20)
            throw Bad("its first chunk is not JSON inside the file");
        var json = bytes.AsMemory(20, (int)jsonLength);
        // With 100 bytes of JSON, next is 120. A file shorter than 128 bytes then has no room for
        // another chunk header and counts as having no binary chunk.
        long next = 20 + jsonLength;
        if (next + 8 > bytes.Length)
            return (json, null);
        uint binLength = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan((int)next));
        if (BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan((int)next + 4)) != BinChunk || binLength > bytes.Length - next - 8)
            throw Bad("its second chunk is not binary data inside the file");
        // Copied into its own array so that buffer offsets count from zero, as they do for buffers
        // read from a uri.
        return (json, bytes.AsSpan((int)next + 8, (int)binLength).ToArray());
    }

    /// <summary>
    /// Builds the exception without throwing it, so callers write "throw Fail(...)", which also
    /// works inside conditional expressions and lets the compiler see that the path ends.
    /// </summary>
    private AssetFileException Fail(string what) => new(_file, 0, what);

    /// <summary>
    /// Runs the checks in dependency order: views need the buffers, accessors need the views, and
    /// skins and meshes need the accessors. CheckMeshes must also follow CheckSkins, as it reads
    /// each skin's joints without testing that they exist.
    /// </summary>
    private void Check(byte[]? bin)
    {
        var version = Object(Root, "asset", "the file", required: true)!.Value;
        // The dot is part of the test: "2.0" and "2.1" pass, while "2" and "20.0" do not.
        if (!version.TryGetProperty("version", out var v) || v.ValueKind != JsonValueKind.String || !(v.GetString() ?? "").StartsWith("2.", StringComparison.Ordinal))
            throw Fail("asset.version is not \"2.x\": only glTF 2 is read");
        foreach (var name in (string[])["extensionsRequired"])
        {
            // An empty list asks for nothing and passes; one entry is enough to refuse the file,
            // since drawing it without the extension could go wrong.
            if (Root.TryGetProperty(name, out var required) && required.ValueKind == JsonValueKind.Array && required.GetArrayLength() > 0)
                throw Fail($"it requires extensions ({LogText.Clip(required.GetRawText(), 80)}), which are not read");
        }

        CheckBuffers(bin);
        CheckViews();
        CheckAccessors();
        int nodes = Count("nodes");
        CheckNodes(nodes);
        CheckScenes(nodes);
        CheckSkins(nodes);
        CheckImagesAndMaterials();
        CheckMeshes();
    }

    /// <summary>
    /// Fetches the bytes of each buffer. Only the first buffer may go without a uri, and only when
    /// the file brought a binary chunk.
    /// </summary>
    private void CheckBuffers(byte[]? bin)
    {
        int i = 0;
        foreach (var buffer in Items("buffers"))
        {
            string at = $"buffers[{i}]";
            int length = Int(buffer, "byteLength", at, 1, int.MaxValue, required: true);
            byte[] data;
            if (buffer.TryGetProperty("uri", out var uri))
                data = ReadUri(Text(uri, at + ".uri"), at);
            else if (i == 0 && bin != null)
                data = bin;
            else
                throw Fail($"{at} has no uri and is not the binary chunk of a .glb");
            // Data may be longer than declared, such as a chunk padded from 10 bytes to 12, but
            // not shorter.
            if (data.Length < length)
                throw Fail(Invariant($"{at}: byteLength {length} is more than its data ({data.Length} bytes)"));
            // The whole array is kept, and its real length is what CheckViews measures against.
            _buffers.Add(data);
            i++;
        }
    }

    /// <summary>
    /// Gets a buffer's bytes either from base64 text inside the uri or from a file beside the
    /// model. Both kinds of failure come out as an AssetFileException naming the buffer.
    /// </summary>
    private byte[] ReadUri(string uri, string at)
    {
        const string marker = ";base64,";
        if (uri.StartsWith("data:", StringComparison.Ordinal))
        {
            // The media type before the marker is ignored; everything after the marker is taken as
            // the data.
            int cut = uri.IndexOf(marker, StringComparison.Ordinal);
            if (cut < 0)
                throw Fail($"{at}: a data uri that is not base64");
            try
            {
                return Convert.FromBase64String(uri[(cut + marker.Length)..]);
            }
            catch (FormatException)
            {
                throw Fail($"{at}: its data uri is not valid base64");
            }
        }
        var neighbour = Neighbour(uri, at);
        try
        {
            return OrdinaryFile.ReadAllBytes(neighbour, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Fail($"{at}: {LogText.Quote(uri)} could not be read: {e.Message}");
        }
    }

    /// <summary>A file beside the model, and nowhere else: no folders, no way up, no rooted or escaped names.</summary>
    private string Neighbour(string uri, string at)
    {
        // Refusing '%' means escapes never have to be undone, so "my%20model.bin" fails instead of
        // being looked up under either spelling. ':' rules out drive letters and schemes such as
        // "http:". Two dots in a row are refused anywhere, even in "a..bin".
        if (uri.Length == 0 || uri.IndexOfAny(['/', '\\', '%', ':']) >= 0 || uri.Contains("..", StringComparison.Ordinal) || uri.Any(char.IsControl))
            throw Fail($"{at}: {LogText.Quote(uri)} is not the name of a file beside the model");
        // The full path is taken first because a bare "lamp.gltf" has an empty folder part.
        return Path.Combine(Path.GetDirectoryName(Path.GetFullPath(_file))!, uri);
    }

    /// <summary>
    /// Records each view once its byte range is known to lie inside its buffer; CheckAccessors then
    /// only has to compare with the view.
    /// </summary>
    private void CheckViews()
    {
        int i = 0;
        foreach (var view in Items("bufferViews"))
        {
            string at = $"bufferViews[{i}]";
            int buffer = Index(view, "buffer", at, _buffers.Count, "buffers", required: true);
            int offset = Int(view, "byteOffset", at, 0, int.MaxValue, absent: 0);
            int length = Int(view, "byteLength", at, 1, int.MaxValue, required: true);
            // The range applies only to a stride that is written down; a missing one becomes 0,
            // which CheckAccessors reads as tightly packed.
            int stride = Int(view, "byteStride", at, 4, 252, absent: 0);
            if (stride % 4 != 0)
                throw Fail(Invariant($"{at}: byteStride {stride} is not a multiple of 4"));
            // Summed as long, because two ints near their maximum would wrap to a negative number
            // and pass.
            if ((long)offset + length > _buffers[buffer].Length)
                throw Fail(Invariant($"{at}: bytes {offset} to {(long)offset + length} reach past buffers[{buffer}] ({_buffers[buffer].Length} bytes)"));
            _views.Add((buffer, offset, length, stride));
            i++;
        }
    }

    /// <summary>
    /// Works out the bytes each accessor reaches and stores it with its buffer, absolute offset and
    /// effective stride, so later readers need neither the view nor the JSON.
    /// </summary>
    private void CheckAccessors()
    {
        int i = 0;
        foreach (var acc in Items("accessors"))
        {
            string at = $"accessors[{i}]";
            if (acc.TryGetProperty("sparse", out _))
                throw Fail($"{at} is sparse, which is not read");
            int type = Int(acc, "componentType", at, 0, int.MaxValue, required: true);
            if (!ComponentBytes.TryGetValue(type, out int size))
                throw Fail(Invariant($"{at}: componentType {type} is not a glTF component type"));
            string shape = Text(Property(acc, "type", at), at + ".type");
            if (!TypeComponents.TryGetValue(shape, out int components))
                throw Fail($"{at}: type {LogText.Quote(shape)} is not SCALAR, VEC2 to VEC4 or MAT2 to MAT4");
            int count = Int(acc, "count", at, 1, int.MaxValue, required: true);
            // Without a view an accessor stands for zeros, which the loader would read from nowhere.
            int viewIndex = Index(acc, "bufferView", at, _views.Count, "bufferViews", required: true);
            int offset = Int(acc, "byteOffset", at, 0, int.MaxValue, absent: 0);
            var view = _views[viewIndex];
            int element = size * components;
            int stride = view.Stride > 0 ? view.Stride : element;
            // With a stride smaller than the element, neighbouring elements would overlap.
            if (stride < element)
                throw Fail(Invariant($"{at}: its elements ({element} bytes) are wider than bufferViews[{viewIndex}]'s byteStride {stride}"));
            // The last element needs only its own bytes, not a full stride. Three 12-byte elements
            // at stride 16 from offset 0 end at 16 * 2 + 12 = 44, not 48. The long keeps a huge
            // count from wrapping.
            long end = offset + (long)stride * (count - 1) + element;
            if (end > view.Length)
                throw Fail(Invariant($"{at}: count {count} of {element}-byte elements needs {end} bytes, but bufferViews[{viewIndex}] has {view.Length}"));
            // The two offsets add up without overflow, since the end was just shown to lie inside
            // the view and the view inside its buffer.
            _accessors.Add(new Accessor(_buffers[view.Buffer], view.Offset + offset, count, stride, type, components));
            i++;
        }
    }

    /// <summary>
    /// Checks each node's references and number lists, then proves that the hierarchy is a set of
    /// trees of limited depth. Mesh, skin and camera are optional, so their returned indices are
    /// dropped; the calls are made for their refusals.
    /// </summary>
    private void CheckNodes(int count)
    {
        // The parent of each node, with -1 for a root. It is complete only after the loop over the
        // nodes, as a child may be listed before or after its parent.
        var parent = new int[count];
        Array.Fill(parent, -1);
        int i = 0;
        foreach (var node in Items("nodes"))
        {
            string at = $"nodes[{i}]";
            Index(node, "mesh", at, Count("meshes"), "meshes");
            Index(node, "skin", at, Count("skins"), "skins");
            Index(node, "camera", at, Count("cameras"), "cameras");
            Numbers(node, "matrix", at, 16);
            Numbers(node, "translation", at, 3);
            Numbers(node, "rotation", at, 4);
            Numbers(node, "scale", at, 3);
            foreach (int child in Indices(node, "children", at, count, "nodes"))
            {
                // Also catches a child listed twice by the same node, because the first mention
                // has already set its parent.
                if (child == i || parent[child] >= 0)
                    throw Fail(Invariant($"{at}: nodes[{child}] is given more than one parent (or itself): the node tree must be a tree"));
                parent[child] = i;
            }
            i++;
        }
        // One parent each, so a loop is the only way left to go wrong; every chain up must end, and not too far up.
        for (int n = 0; n < count; n++)
        {
            int depth = 0;
            for (int p = parent[n]; p >= 0; p = parent[p])
            {
                // A chain of 64 parents passes and the 65th fails. A loop never reaches -1, so it
                // runs into the same limit and the walk is sure to end.
                if (++depth > MaxNodeDepth)
                    throw Fail(Invariant($"nodes[{n}] is nested more than {MaxNodeDepth} deep, or its parents go round in a loop"));
            }
        }
    }

    private void CheckScenes(int nodes)
    {
        int scenes = Count("scenes");
        Index(Root, "scene", "the file", scenes, "scenes");
        int i = 0;
        // Indices is lazy and checks an entry only when it is drawn; ToList is there to draw them
        // all, and without it nothing would be checked.
        foreach (var scene in Items("scenes"))
            Indices(scene, "nodes", $"scenes[{i++}]", nodes, "nodes").ToList();
    }

    /// <summary>
    /// Checks that each skin has joints that are real nodes and, when it brings inverse bind
    /// matrices, at least one per joint.
    /// </summary>
    private void CheckSkins(int nodes)
    {
        int i = 0;
        foreach (var skin in Items("skins"))
        {
            string at = $"skins[{i++}]";
            // Counting runs the lazy checks as well. A missing list counts as 0 and is refused on
            // the next line, which is what lets CheckMeshes read "joints" directly.
            int joints = Indices(skin, "joints", at, nodes, "nodes").Count();
            if (joints == 0)
                throw Fail($"{at} has no joints");
            Index(skin, "skeleton", at, nodes, "nodes");
            int ibm = Index(skin, "inverseBindMatrices", at, _accessors.Count, "accessors");
            // An index of -1 means no matrices were given, which is allowed. Spare matrices pass;
            // too few would leave a joint reading past the accessor.
            if (ibm >= 0 && (_accessors[ibm] is not { Components: 16, ComponentType: 5126 } a || a.Count < joints))
                throw Fail(Invariant($"{at}: inverseBindMatrices accessors[{ibm}] is not {joints} MAT4 floats"));
        }
    }

    /// <summary>
    /// Follows the chain from materials to textures to images, holding each index against the
    /// length of the list it points into.
    /// </summary>
    private void CheckImagesAndMaterials()
    {
        int images = Count("images"), i = 0;
        foreach (var image in Items("images"))
        {
            string at = $"images[{i++}]";
            if (image.TryGetProperty("uri", out var uri))
            {
                var text = Text(uri, at + ".uri");
                // Called only for its refusal of names that are not beside the model; the path is
                // dropped and the file is not opened here.
                if (!text.StartsWith("data:", StringComparison.Ordinal))
                    Neighbour(text, at);
            }
            else
            {
                Index(image, "bufferView", at, _views.Count, "bufferViews", required: true);
            }
        }
        int textures = Count("textures");
        i = 0;
        foreach (var texture in Items("textures"))
        {
            string at = $"textures[{i++}]";
            Index(texture, "source", at, images, "images");
            Index(texture, "sampler", at, Count("samplers"), "samplers");
        }
        i = 0;
        foreach (var material in Items("materials"))
        {
            string at = $"materials[{i++}]";
            foreach (var (owner, name) in TextureSlots(material))
            {
                if (owner.TryGetProperty(name, out var slot) && slot.ValueKind == JsonValueKind.Object)
                    Index(slot, "index", $"{at}.{name}", textures, "textures", required: true);
            }
        }
    }

    /// <summary>
    /// Lists the places where a material can name a texture. The owner comes along because two of
    /// the slots sit one level deeper, inside pbrMetallicRoughness.
    /// </summary>
    private static IEnumerable<(JsonElement Owner, string Name)> TextureSlots(JsonElement material)
    {
        foreach (var name in (string[])["normalTexture", "occlusionTexture", "emissiveTexture"])
            yield return (material, name);
        if (material.TryGetProperty("pbrMetallicRoughness", out var pbr) && pbr.ValueKind == JsonValueKind.Object)
        {
            yield return (pbr, "baseColorTexture");
            yield return (pbr, "metallicRoughnessTexture");
        }
    }

    /// <summary>
    /// Checks each primitive's attributes against one another and then its joint and index values
    /// one by one, since a well-formed accessor can still hold numbers that point past the
    /// vertices.
    /// </summary>
    private void CheckMeshes()
    {
        int materials = Count("materials");
        // The largest joint list of all skins, used as the limit for joint values in each mesh; 0
        // when there is no skin, so that any JOINTS_ attribute is refused.
        int joints = 0;
        foreach (var skin in Items("skins"))
            joints = Math.Max(joints, skin.GetProperty("joints").GetArrayLength());
        int m = 0;
        foreach (var mesh in Items("meshes"))
        {
            int p = 0;
            foreach (var prim in Items(mesh, "primitives", $"meshes[{m}]"))
            {
                string at = $"meshes[{m}].primitives[{p++}]";
                Int(prim, "mode", at, 0, 6);
                Index(prim, "material", at, materials, "materials");
                var attributes = Object(prim, "attributes", at, required: true)!.Value;
                if (!attributes.TryGetProperty("POSITION", out _))
                    throw Fail($"{at} has no POSITION");
                // -1 until the first attribute sets it. POSITION is known to exist, so the loop
                // runs at least once and the index check below has a real count.
                int vertices = -1;
                foreach (var attribute in attributes.EnumerateObject())
                {
                    string what = $"{at}.attributes.{LogText.Clip(attribute.Name, 40)}";
                    int index = IndexValue(attribute.Value, what, _accessors.Count, "accessors");
                    var acc = _accessors[index];
                    // The loader sizes every attribute by the positions: one shorter would be read past its end.
                    if (vertices >= 0 && acc.Count != vertices)
                        throw Fail(Invariant($"{what}: accessors[{index}] has {acc.Count} elements, the primitive's other attributes {vertices}"));
                    vertices = acc.Count;
                    if (attribute.Name == "POSITION" && acc is not { Components: 3, ComponentType: 5126 })
                        throw Fail($"{what}: positions must be VEC3 of 32-bit floats");
                    if (attribute.Name.StartsWith("JOINTS_", StringComparison.Ordinal))
                        CheckValuesBelow(acc, joints, what, "joint", joints == 0 ? "there is no skin" : Invariant($"the skin has {joints} joints"));
                }
                // Indices are optional; a primitive without them has no index values to check.
                if (prim.TryGetProperty("indices", out var indices))
                {
                    string what = at + ".indices";
                    int index = IndexValue(indices, what, _accessors.Count, "accessors");
                    var acc = _accessors[index];
                    if (acc.Components != 1 || acc.ComponentType is not (5121 or 5123 or 5125))
                        throw Fail($"{what}: accessors[{index}] is not SCALAR unsigned bytes, shorts or ints");
                    // The limit is the smaller of the vertex count and 65536. With 24 vertices the
                    // highest index allowed is 23; with 70000 it is 65535, and the message then
                    // blames the index size instead of the vertex count.
                    CheckValuesBelow(acc, Math.Min(vertices, MaxIndexedVertex + 1), what, "index",
                        vertices > MaxIndexedVertex + 1 ? Invariant($"a mesh can index {MaxIndexedVertex + 1} vertices") : Invariant($"the primitive has {vertices} vertices"));
                }
            }
            m++;
        }
    }

    /// <summary>Every value of an integer accessor must lie below <paramref name="limit"/>.</summary>
    private void CheckValuesBelow(Accessor acc, int limit, string what, string noun, string why)
    {
        // ReadInteger would take a float's bits for an unsigned int and give a meaningless number,
        // so floats are turned away first.
        if (acc.ComponentType is 5126)
            throw Fail($"{what}: {noun} values must be whole numbers, not floats");
        for (int e = 0; e < acc.Count; e++)
        {
            for (int c = 0; c < acc.Components; c++)
            {
                long value = ReadInteger(acc, e, c);
                // Signed component types can hold negative values, which would point before the
                // start of the list.
                if (value < 0 || value >= limit)
                    throw Fail(Invariant($"{what}: {noun} {value} (element {e}) is past the end: {why}"));
            }
        }
    }

    /// <summary>
    /// Reads one component as a long, wide enough for both a negative byte and the largest unsigned
    /// int. The caller keeps element below Count and component below Components, as neither is
    /// tested here.
    /// </summary>
    internal static long ReadInteger(Accessor acc, int element, int component)
    {
        int size = ComponentBytes[acc.ComponentType];
        // With offset 100, stride 12 and 2-byte components, component 1 of element 2 is at 100 +
        // 24 + 2 = 126.
        int at = acc.Offset + element * acc.Stride + component * size;
        var span = acc.Data.AsSpan(at, size);
        return acc.ComponentType switch
        {
            5120 => (sbyte)span[0],
            5121 => span[0],
            5122 => BinaryPrimitives.ReadInt16LittleEndian(span),
            5123 => BinaryPrimitives.ReadUInt16LittleEndian(span),
            _ => BinaryPrimitives.ReadUInt32LittleEndian(span),
        };
    }

    /// <summary>
    /// Reads four bytes as a float whatever the accessor's type, so the caller must know that
    /// ComponentType is 5126.
    /// </summary>
    internal static float ReadFloat(Accessor acc, int element, int component) =>
        BinaryPrimitives.ReadSingleLittleEndian(acc.Data.AsSpan(acc.Offset + element * acc.Stride + component * 4, 4));

    // ---- reading the JSON with messages that say where ------------------------------------------------------

    private int Count(string name) =>
        Root.TryGetProperty(name, out var list) ? (list.ValueKind == JsonValueKind.Array ? list.GetArrayLength() : throw Fail($"{name} is not a list")) : 0;

    private IEnumerable<JsonElement> Items(string name) => Items(Root, name, "the file");

    /// <summary>
    /// Returns the objects of a list, or none when the list is absent. It is not lazy: a wrong kind
    /// throws at the call, and callers may look up properties on each item without testing it.
    /// </summary>
    private IEnumerable<JsonElement> Items(JsonElement owner, string name, string at)
    {
        if (!owner.TryGetProperty(name, out var list))
            return [];
        if (list.ValueKind != JsonValueKind.Array)
            throw Fail($"{at}.{name} is not a list");
        var items = list.EnumerateArray().ToList();
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].ValueKind != JsonValueKind.Object)
                throw Fail(Invariant($"{name}[{i}] is not an object"));
        }
        return items;
    }

    /// <summary>
    /// Null means absent and not required, so with required set the result has a value. A property
    /// that is present but not an object is refused in either case.
    /// </summary>
    private JsonElement? Object(JsonElement owner, string name, string at, bool required = false)
    {
        if (!owner.TryGetProperty(name, out var value))
            return required ? throw Fail($"{at} has no {name}") : null;
        return value.ValueKind == JsonValueKind.Object ? value : throw Fail($"{at}.{name} is not an object");
    }

    private JsonElement Property(JsonElement owner, string name, string at) =>
        owner.TryGetProperty(name, out var value) ? value : throw Fail($"{at} has no {name}");

    private string Text(JsonElement value, string at) =>
        value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : throw Fail($"{at} is not a text");

    /// <summary>A whole number in range; <paramref name="absent"/> when it is not given and not required.</summary>
    private int Int(JsonElement owner, string name, string at, int min, int max, bool required = false, int absent = -1)
    {
        // The absent value is returned without the range test, so it may lie outside min and max:
        // byteStride allows 4 to 252 yet gives 0 when missing.
        if (!owner.TryGetProperty(name, out var value))
            return required ? throw Fail($"{at} has no {name}") : absent;
        // The kind is tested first because TryGetInt64 throws on anything but a number. Reading 64
        // bits lets 3000000000 reach the range message below instead of wrapping.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out long n))
            throw Fail($"{at}.{name} is not a whole number ({LogText.Clip(value.GetRawText(), 40)})");
        if (n < min || n > max)
            throw Fail(Invariant($"{at}.{name} is {n}, not a whole number from {min} to {max}"));
        return (int)n;
    }

    /// <summary>
    /// Returns -1 for a missing optional reference, so callers that use the result must test for
    /// it, as CheckSkins does.
    /// </summary>
    private int Index(JsonElement owner, string name, string at, int count, string list, bool required = false)
    {
        if (!owner.TryGetProperty(name, out var value))
            return required ? throw Fail($"{at} has no {name}") : -1;
        return IndexValue(value, $"{at}.{name}", count, list);
    }

    private int IndexValue(JsonElement value, string at, int count, string list)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out long n))
            throw Fail($"{at} is not a whole number ({LogText.Clip(value.GetRawText(), 40)})");
        // With a count of 0 no index passes, so a reference into a missing list is refused too.
        if (n < 0 || n >= count)
            throw Fail(Invariant($"{at} is {n}, but there {(count == 1 ? "is" : "are")} {count} {list}"));
        return (int)n;
    }

    /// <summary>
    /// Lazy: neither the list's kind nor its entries are tested until the result is enumerated.
    /// Callers must run through all of it for the check to count.
    /// </summary>
    private IEnumerable<int> Indices(JsonElement owner, string name, string at, int count, string list)
    {
        if (!owner.TryGetProperty(name, out var value))
            yield break;
        if (value.ValueKind != JsonValueKind.Array)
            throw Fail($"{at}.{name} is not a list");
        int i = 0;
        foreach (var item in value.EnumerateArray())
            yield return IndexValue(item, Invariant($"{at}.{name}[{i++}]"), count, list);
    }

    /// <summary>
    /// Accepts a missing property, otherwise demands exactly the given count of finite numbers. A
    /// value too large for a float, such as 1e39, reads as infinity and is refused.
    /// </summary>
    private void Numbers(JsonElement owner, string name, string at, int count)
    {
        if (!owner.TryGetProperty(name, out var value))
            return;
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count
            || value.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.Number || !float.IsFinite(e.GetSingle())))
            throw Fail(Invariant($"{at}.{name} is not {count} numbers"));
    }

    /// <summary>
    /// Taking a FormattableString delays the formatting, so numbers in messages look the same under
    /// each system culture.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Drops the position that System.Text.Json appends to its messages, since Read passes the line
    /// separately, and trims the closing full stop because the text is put in brackets.
    /// </summary>
    private static string Reason(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut >= 0 ? message[..cut] : message).TrimEnd('.', ' ');
    }
}
