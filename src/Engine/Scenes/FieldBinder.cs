/*
 * Turns the keys and values of a YAML mapping into settings on a live object, found by reflection
 * through MemberMap. Bind walks the keys and Read converts each value by the member's declared
 * type, going back into Bind for nested records and into itself for list items. A path to an
 * object cannot be followed while objects are still being made, so Read queues it and
 * ResolveReferences finishes the work, for which Roots must be filled first. Bad input goes to a
 * problem list shared with the caller, so one pass can collect several mistakes. Describe words
 * the same type rules for readers.
 */
using System.Collections;
using System.Numerics;
using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;
using Nightlens.Engine.Gui;
using Nightlens.Engine.Rendering;
using Nightlens.Engine.Yaml;

namespace Nightlens.Engine.Scenes;

/// <summary>
/// Sets designer fields from YAML: numbers, texts, bools, vectors, colours, enums, lists, nested records,
/// references to objects and components (paths, resolved once the whole file is built) and assets (names).
/// </summary>
internal sealed class FieldBinder
{
    private readonly World _world;
    private readonly string _file;
    /// <summary>
    /// The caller's own list: problems are only added here, and the caller decides after binding
    /// whether they stop the load.
    /// </summary>
    private readonly List<SceneProblem> _problems;
    /// <summary>
    /// Line and field name are stored beside the action because the YAML node is out of reach by
    /// the time a path turns out to be wrong.
    /// </summary>
    private readonly List<(Action Resolve, long Line, string Field)> _fixups = [];

    public FieldBinder(World world, string file, List<SceneProblem> problems)
    {
        _world = world;
        _file = file;
        _problems = problems;
    }

    /// <summary>The objects that absolute paths start from.</summary>
    public List<GameObject> Roots { get; } = [];

    public void Bind(object target, YamlMappingNode fields, GameObject owner, string prefix)
    {
        // The runtime type counts, not the declared one, so a record made by ReadKind offers the
        // settings of its concrete class.
        var members = MemberMap.For(target.GetType());
        foreach (var (k, v) in fields.Children)
        {
            var key = k.Value;
            // The dotted name is what problems show: prefix "Door.Lock" and key "code" give
            // "Door.Lock.code", and nested records keep extending it.
            var field = prefix.Length == 0 ? key : prefix + "." + key;
            if (!members.TryGetValue(key, out var member))
            {
                // The key is text from the file and matched no member, so it is put through Shown
                // before it enters a message.
                field = prefix.Length == 0 ? YamlValues.Shown(key) : prefix + "." + YamlValues.Shown(key);
                Problem(k, field, $"{target.GetType().Name} has no setting \"{YamlValues.Shown(key)}\"");
                continue;
            }
            try
            {
                // The callback captures this member and target, so a queued reference can be
                // stored long after the loop has moved on.
                var value = Read(v, member.Type, owner, field, later => member.Set(target, later));
                // A deferred value must not be stored: the marker is not of the member's type. The
                // member keeps what it had until ResolveReferences runs.
                if (value is not Deferred)
                    member.Set(target, value);
            }
            catch (FormatException ex)
            {
                // Only this key is given up; the loop goes on, so later mistakes in the same
                // mapping are reported too. An error thrown for a list item also lands here, under
                // the name of the whole list, and the list is not assigned.
                Problem(v, field, ex.Message);
            }
            catch (ArgumentException ex)
            {
                Problem(v, field, ex.Message);
            }
        }
    }

    /// <summary>Resolves the references collected while binding; call once every object of the file exists.</summary>
    public void ResolveReferences()
    {
        foreach (var (resolve, line, field) in _fixups)
        {
            // Caught for each entry, so one wrong path does not keep the remaining references from
            // being resolved.
            try
            {
                resolve();
            }
            catch (FormatException ex)
            {
                _problems.Add(new SceneProblem(_file, line, field, ex.Message));
            }
        }
        // Emptied so that a second call does not assign or report the same references again.
        _fixups.Clear();
    }

    /// <summary>
    /// Marker for "queued, not known yet". Null cannot play this part, because null is a real
    /// result: a reference written as empty.
    /// </summary>
    private sealed class Deferred
    {
        public static readonly Deferred Value = new();
    }

    private void Problem(YamlNode node, string field, string message) =>
        _problems.Add(new SceneProblem(_file, YamlValues.LineOf(node), field, message));

    /// <summary>
    /// The order of the tests matters: references and assets are recognised before the record test
    /// near the end, which would otherwise make a fresh instance of any class with a parameterless
    /// constructor. Returns the value, or Deferred.Value when assignLater will deliver it; throws
    /// FormatException for a type no case accepts.
    /// </summary>
    private object? Read(YamlNode node, Type type, GameObject owner, string field, Action<object?> assignLater)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
        {
            // For a nullable member null is a value of its own; anything else is read as the
            // underlying type, so int? with 5 goes through the int case.
            if (YamlValues.IsNull(node)) return null;
            type = underlying;
        }

        if (type == typeof(string))
            return YamlValues.IsNull(node) && node is YamlScalarNode { Value: "~" or "null" } ? "" : YamlValues.Scalar(node, "a text");
        if (type == typeof(bool)) return YamlValues.Bool(node);
        // The bounds go along with the node because the cast itself would wrap silently: 300 cast
        // to a byte is 44.
        if (type == typeof(int)) return (int)YamlValues.Integer(node, int.MinValue, int.MaxValue);
        if (type == typeof(long)) return YamlValues.Integer(node, long.MinValue, long.MaxValue);
        if (type == typeof(short)) return (short)YamlValues.Integer(node, short.MinValue, short.MaxValue);
        if (type == typeof(byte)) return (byte)YamlValues.Integer(node, byte.MinValue, byte.MaxValue);
        if (type == typeof(float)) return (float)YamlValues.Number(node);
        if (type == typeof(double)) return YamlValues.Number(node);
        if (type.IsEnum) return YamlValues.EnumValue(node, type);
        if (type == typeof(Vector2)) return YamlValues.Vector2(node);
        if (type == typeof(Vector3)) return YamlValues.Vector3(node);
        if (type == typeof(Vector4)) return YamlValues.Vector4(node);
        if (type == typeof(Quaternion)) return YamlValues.Rotation(node);
        if (type == typeof(Color)) return YamlValues.Color(node);
        if (type == typeof(Rect))
        {
            var v = YamlValues.Vector4(node);
            return new Rect(v.X, v.Y, v.Z, v.W);
        }

        // The path's text is checked now, but its target may stand further down the file, so only
        // the lookup waits.
        if (type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
        {
            if (YamlValues.IsNull(node))
                return null;
            var path = YamlValues.Scalar(node, "a path to an object");
            _fixups.Add((() => assignLater(ResolveReference(path, type, owner)), YamlValues.LineOf(node), field));
            return Deferred.Value;
        }

        if (IsAssetType(type))
        {
            if (YamlValues.IsNull(node))
                return null;
            var name = YamlValues.Scalar(node, $"the name of a {type.Name}");
            var asset = _world.Assets.Get(type, name, reportMissing: false);
            // A missing asset is logged instead of added to the problems, since any entry there
            // makes SceneBuilder refuse the whole file. A name the library has refused gets no
            // second line here.
            if (asset == null && !_world.Assets.WasRefused(type, name))
                _world.Log.Error($"{_file}:{YamlValues.LineOf(node)}: {field}: {type.Name} \"{YamlValues.Shown(name)}\" is missing; the setting stays empty.");
            return asset;
        }

        if (type.IsArray)
        {
            var elementType = type.GetElementType()!;
            var items = Sequence(node);
            var array = Array.CreateInstance(elementType, items.Count);
            for (int i = 0; i < items.Count; i++)
            {
                // The loop variable is shared by all the lambdas made in this loop. Without this
                // copy, the queued items of a three-item array would all write to index 3, past
                // its end.
                int index = i;
                var value = Read(items[i], elementType, owner, $"{field}[{i}]", later => array.SetValue(later, index));
                if (value is not Deferred)
                    array.SetValue(value, i);
            }
            return array;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elementType = type.GetGenericArguments()[0];
            var items = Sequence(node);
            var list = (IList)Activator.CreateInstance(type)!;
            for (int i = 0; i < items.Count; i++)
            {
                int index = i;
                var value = Read(items[i], elementType, owner, $"{field}[{i}]", later => list[index] = later);
                // The placeholder keeps positions in step: with references at 0 and 2, the item at
                // 1 must still land at 1, and list[index] needs a slot to overwrite.
                list.Add(value is Deferred ? Default(elementType) : value);
            }
            return list;
        }

        // Comes before the record test, since an abstract type fails that test and a concrete one
        // would have its "type" key reported by Bind as an unknown setting.
        if (type.IsClass && IsPolymorphic(type, node))
            return ReadKind(node, type, owner, field);

        bool isRecord = (type.IsClass && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) != null) || (type.IsValueType && !type.IsPrimitive);
        if (isRecord)
        {
            // A struct cannot be null, so an empty value gives its default; a class gives null.
            if (YamlValues.IsNull(node))
                return type.IsValueType ? Activator.CreateInstance(type) : null;
            if (node is not YamlMappingNode map)
                throw new FormatException($"expected the settings of a {type.Name} as a mapping");
            var record = Activator.CreateInstance(type)!;
            // The owner is passed on unchanged, so "." inside a nested record still means the
            // object that carries the component.
            Bind(record, map, owner, field);
            return record;
        }

        throw new FormatException($"settings of type {type.Name} cannot be written in a scene file");
    }

    private const string KindKey = "type";

    /// <summary>
    /// What a setting of <paramref name="type"/> takes, in the words of the level maker's guide; in the order of
    /// <see cref="Read"/>, so anything listed here is what a scene file may write.
    /// </summary>
    public static string Describe(World world, Type type)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        // The wording nests as the type does: int? becomes "whole number or none", and a list of
        // float arrays "list of list of number".
        if (underlying != null)
            return Describe(world, underlying) + " or none";
        if (type == typeof(string)) return "text";
        if (type == typeof(bool)) return "true or false";
        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte)) return "whole number";
        if (type == typeof(float) || type == typeof(double)) return "number";
        if (type.IsEnum) return "one of " + string.Join(", ", Enum.GetNames(type));
        if (type == typeof(Vector2)) return "[x, y]";
        if (type == typeof(Vector3)) return "[x, y, z]";
        if (type == typeof(Vector4)) return "[x, y, z, w]";
        if (type == typeof(Quaternion)) return "rotation: [x, y, z] in degrees, or [x, y, z, w]";
        if (type == typeof(Color)) return "colour: \"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a] in 0..1";
        if (type == typeof(Rect)) return "[x, y, width, height]";
        if (type == typeof(GameObject) || type == typeof(Transform)) return "object (a path in the scene)";
        if (typeof(Component).IsAssignableFrom(type)) return $"{type.Name} (the path of the object that has it)";
        if (type == typeof(Texture) || type == typeof(AudioClip) || type == typeof(GuiSkin) || type == typeof(Template) || world.Assets.IsAssetType(type))
            return $"{type.Name} (an asset's name)";
        if (type.IsArray)
            return "list of " + Describe(world, type.GetElementType()!);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return "list of " + Describe(world, type.GetGenericArguments()[0]);
        if (type.IsClass && type.IsAbstract)
            return $"a kind of {type.Name}: a mapping with \"{KindKey}\" naming it";
        if (IsRecord(world, type))
            return $"{type.Name}: a mapping of the settings below";
        return $"{type.Name} (cannot be written in a scene file)";
    }

    /// <summary>A plain record whose settings are a nested mapping.</summary>
    public static bool IsRecord(World world, Type type) =>
        type != typeof(string) && !typeof(Component).IsAssignableFrom(type) && !type.IsPrimitive && !type.IsEnum &&
        type != typeof(Vector2) && type != typeof(Vector3) && type != typeof(Vector4) && type != typeof(Quaternion) &&
        type != typeof(Color) && type != typeof(Rect) && type != typeof(GameObject) && type != typeof(Transform) &&
        type != typeof(decimal) && !type.IsArray && !(type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) &&
        Nullable.GetUnderlyingType(type) == null &&
        ((type.IsClass && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) != null) || (type.IsValueType && !type.IsPrimitive)) &&
        type != typeof(Texture) && type != typeof(AudioClip) && type != typeof(GuiSkin) && type != typeof(Template) &&
        !world.Assets.IsAssetType(type);


    /// <summary>An abstract record type, or a record written with "type:" that has no setting of that name.</summary>
    private static bool IsPolymorphic(Type type, YamlNode node)
    {
        if (type == typeof(string) || typeof(Component).IsAssignableFrom(type))
            return false;
        // Holds whatever the node is, so ReadKind also receives empty or misshapen values for
        // abstract types and words the problem itself.
        if (type.IsAbstract)
            return true;
        // A class with its own "type" setting keeps that key as an ordinary value.
        return node is YamlMappingNode map && map.ContainsKey(KindKey) &&
               !MemberMap.For(type).ContainsKey(KindKey);
    }

    /// <summary>
    /// A record whose class is named by its "type" key: a concrete subclass of the declared type, looked up
    /// among the assemblies scene files may use. Problems are reported at the record's own line.
    /// </summary>
    private object? ReadKind(YamlNode node, Type baseType, GameObject owner, string field)
    {
        if (YamlValues.IsNull(node))
            return null;
        if (node is not YamlMappingNode map)
        {
            // Reported directly instead of thrown: the problem then carries this item's own name,
            // such as "steps[2]", and the other items of the list are still read.
            Problem(node, field, $"expected the settings of a {baseType.Name} as a mapping with \"{KindKey}\"");
            return null;
        }
        // A missing key and one whose value is a list or mapping both give null here and share the
        // message below.
        string? kindName = (map.Find(KindKey) as YamlScalarNode)?.Value;
        // The key only picks the class; left in, Bind would look for a member of that name.
        var settings = map.Without(KindKey);
        if (string.IsNullOrWhiteSpace(kindName))
        {
            Problem(node, field, $"a {baseType.Name} needs a \"{KindKey}\" naming which kind it is");
            return null;
        }
        var kind = _world.Types.FindKind(baseType, kindName, out var problem);
        if (kind == null)
        {
            Problem(node, field, problem!);
            return null;
        }
        object record;
        try
        {
            record = Activator.CreateInstance(kind)!;
        }
        catch (System.Reflection.TargetInvocationException ex)
        {
            // Reflection wraps what a constructor throws, so the useful message is in the inner
            // exception.
            Problem(node, field, $"{kind.Name} could not be made: {ex.InnerException?.Message}");
            return null;
        }
        Bind(record, settings, owner, field);
        return record;
    }

    private static object? Default(Type t) => t.IsValueType ? Activator.CreateInstance(t) : null;

    private static IReadOnlyList<YamlNode> Sequence(YamlNode node)
    {
        // A list key with nothing after it means an empty list, not null.
        if (YamlValues.IsNull(node))
            return [];
        if (node is YamlSequenceNode seq)
            return seq.Children.ToList();
        throw new FormatException("expected a list");
    }

    private bool IsAssetType(Type type) =>
        type == typeof(Texture) || type == typeof(AudioClip) || type == typeof(GuiSkin) || type == typeof(Template) ||
        _world.Assets.IsAssetType(type);

    private object? ResolveReference(string path, Type type, GameObject owner)
    {
        // These exceptions are meant for ResolveReferences, which adds the line and field that are
        // unknown here.
        var target = ResolvePath(path, owner) ?? throw new FormatException($"there is no object at \"{path}\"");
        if (type == typeof(GameObject))
            return target;
        if (type == typeof(Transform))
            return target.Transform;
        return target.GetComponent(type) ?? throw new FormatException($"the object at \"{path}\" has no {type.Name}");
    }

    /// <summary>"." is the owner, "./a/b" is below the owner, "A/b" starts at the top-level object A of the file.</summary>
    public GameObject? ResolvePath(string path, GameObject owner)
    {
        if (path == ".")
            return owner;
        if (path.StartsWith("./", StringComparison.Ordinal))
            return owner.Transform.Find(path[2..])?.GameObject;
        // "Hall/Door/Lock" splits into the root name "Hall" and "Door/Lock" to search below it. A
        // bare "Lock" names a top-level object; the owner's child is written "./Lock".
        int slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in Roots)
        {
            if (root.Name != rootName)
                continue;
            if (slash < 0)
                return root;
            // Roots may share a name, so a miss moves on to the next one: the first root that has
            // the rest of the path wins. Without a slash it is simply the first of that name.
            var found = root.Transform.Find(path[(slash + 1)..]);
            if (found != null)
                return found.GameObject;
        }
        return null;
    }
}
