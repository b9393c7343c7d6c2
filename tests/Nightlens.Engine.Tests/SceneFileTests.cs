/*
 * Checks how scene and template files in YAML become live objects, and what happens when they
 * cannot. Each test writes small files into a FixtureContent, opens a HeadlessHost on that folder
 * through the Host helper, loads a scene and then reads the world or the host's error list.
 * Kitchen and Marker are the components those files name, and Good is the working scene that the
 * failure tests keep running while a broken one is refused. Loads requested through World.Scenes
 * take effect during a host step, so tests compare the state before and after Step.
 */
using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Rendering;
using Nightlens.Engine.Scenes;
using Nightlens.Testing;

namespace Nightlens.Engine.Tests;

public enum Mood { Calm, Tense }

/// <summary>A component with one designer field of every kind scene files support.</summary>
public sealed class Kitchen : Behaviour
{
    /// <summary>
    /// Scene files address these fields by their exact C# names, so renaming one breaks the YAML
    /// texts below and the field paths expected in error messages.
    /// </summary>
    public int count;
    public float speed = 1f;
    public string label = "";
    public bool flag;
    public Vector3 offset;
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.White;
    public Mood mood;
    public List<string> words = [];
    public int[] numbers = [];
    public Record info = new();
    public List<Record> records = [];
    /// <summary>
    /// References are written as text in the scene file and turned into live objects on load. The
    /// field's type decides what is taken from the named object: the object itself, its Transform
    /// or its Kitchen component.
    /// </summary>
    public GameObject? target;
    public Transform? pivot;
    public Kitchen? other;
    public List<GameObject> group = [];
    public Template? spawn;
    /// <summary>
    /// Not set by any scene text here. OnCreate raises it, so a value of 1 after a load shows that
    /// the component was created exactly once.
    /// </summary>
    public int created;

    /// <summary>
    /// A plain class rather than a component, used both as a single nested mapping and as list
    /// entries. Errors inside it extend the path, as in A.Kitchen.info.lineID.
    /// </summary>
    public sealed class Record
    {
        public string sceneName = "";
        public string[] title = [];
        public int lineID;
    }

    protected override void OnCreate() => created++;
}

/// <summary>
/// Has no settings of its own, so it serves where a test only needs to know that a component is
/// present or switched off.
/// </summary>
public sealed class Marker : Behaviour;

public class SceneFileTests
{
    /// <summary>
    /// Shows the accepted spellings: vectors as lists or as x, y, z mappings, rotations as three
    /// Euler angles in degrees, colours as hex text. Root/Child is a path from the top of the
    /// scene, while ./Child starts at the object holding the component. Root also refers to Second,
    /// which comes later in the text, so references can only be resolved once the objects of the
    /// scene exist.
    /// </summary>
    private const string Good = """
        objects:
          - name: Root
            tag: Player
            position: [1, 2, 3]
            rotation: [0, 90, 0]
            components:
              - type: Kitchen
                count: 3
                speed: 2.5
                label: "Español (BETA)"
                flag: true
                offset: {x: 1, y: 0.5, z: -1}
                turn: [0, 180, 0]
                tint: "#ff000080"
                mood: Tense
                words: [a, b]
                numbers: [1, 2, 3]
                info: {sceneName: "Chapter 0_0", title: [Dark, Oscuro], lineID: 4}
                records:
                  - {sceneName: A}
                  - {sceneName: B, lineID: 2}
                target: Root/Child
                pivot: ./Child
                other: Second
                group: [Root, Second]
                spawn: Lamp
            children:
              - name: Child
                active: false
                components:
                  - type: Marker
                    enabled: false
          - name: Second
            components:
              - type: Kitchen
        """;

    /// <summary>
    /// The test assembly has to be passed in, because the type names Kitchen and Marker in the
    /// scene files are looked up among the component assemblies. The caller disposes the host and
    /// keeps the content alive while the host uses it.
    /// </summary>
    private static HeadlessHost Host(FixtureContent content) =>
        new(new HostOptions { ContentRoot = content.Root, ComponentAssemblies = [typeof(SceneFileTests).Assembly] });

    [Fact]
    public void Every_kind_of_field_is_read_from_a_scene_file()
    {
        using var content = new FixtureContent("Good").Scene("Good", Good)
            .Template("Lamp", "name: Lamp\ncomponents:\n  - type: Marker\n");
        using var host = Host(content);
        Assert.True(host.LoadScene("Good"), string.Join("\n", host.Errors));

        var root = host.World.Find("Root")!;
        var k = root.GetComponent<Kitchen>()!;
        Assert.Equal("Player", root.Tag);
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.Position);
        // The angle has been through a quaternion and back, so it is compared to three decimals
        // instead of exactly.
        Assert.Equal(90f, root.Transform.EulerAngles.Y, 3);
        Assert.Equal((3, 2.5f, "Español (BETA)", true), (k.count, k.speed, k.label, k.flag));
        Assert.Equal(new Vector3(1, 0.5f, -1), k.offset);
        Assert.Equal(180f, MathX.ToEuler(k.turn).Y, 3);
        // The last hex pair is alpha: 80 in hex is 128, and 128 / 255 is about 0.502.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), k.tint);
        Assert.Equal(Mood.Tense, k.mood);
        Assert.Equal(["a", "b"], k.words);
        Assert.Equal([1, 2, 3], k.numbers);
        Assert.Equal(("Chapter 0_0", 4), (k.info.sceneName, k.info.lineID));
        Assert.Equal(["Dark", "Oscuro"], k.info.title);
        Assert.Equal(["A", "B"], k.records.Select(r => r.sceneName));
        Assert.Equal(2, k.records[1].lineID);

        // Child is inactive in the file, yet it is still found by path and used as a reference
        // target.
        var child = root.Transform.Find("Child")!.GameObject;
        Assert.Same(child, k.target);
        Assert.Same(child.Transform, k.pivot);
        Assert.Same(host.World.Find("Second")!.GetComponent<Kitchen>(), k.other);
        Assert.Equal(["Root", "Second"], k.group.Select(g => g.Name));
        Assert.Equal("Lamp", k.spawn!.Name);
        Assert.False(child.ActiveSelf);
        Assert.False(child.GetComponent<Marker>()!.Enabled);
        Assert.Equal(1, k.created);

        // The spawn field holds a template, not an object in the scene. Nothing named Lamp is
        // placed until Instantiate makes a copy at the given position.
        var lamp = host.World.Scenes.Instantiate(k.spawn, new Vector3(5, 0, 0), Quaternion.Identity)!;
        Assert.NotNull(lamp.GetComponent<Marker>());
        Assert.Equal(new Vector3(5, 0, 0), lamp.Transform.Position);
    }

    public static TheoryData<string, int, string, string> BrokenScenes => new()
    {
        // file text, line of the problem, field named, words in the message
        { "objects:\n  - name: A\n    components:\n      - type: Kitchen\n        count: lots\n", 5, "A.Kitchen.count", "whole number" },
        { "objects:\n  - name: A\n    components:\n      - type: Kitchen\n        speeed: 2\n", 5, "A.Kitchen.speeed", "no setting" },
        { "objects:\n  - name: A\n    components:\n      - type: Nonsense\n", 4, "A.components", "not a known component type" },
        { "objects:\n  - name: A\n    components:\n      - type: Kitchen\n        target: Nowhere/Else\n", 5, "A.Kitchen.target", "no object" },
        { "objects:\n  - name: A\n    components:\n      - type: Kitchen\n        other: A\n      - type: Marker\n  - name: B\n    components:\n      - type: Kitchen\n        other: A/Nope\n", 10, "B.Kitchen.other", "no object" },
        { "objects:\n  - name: A\n    components:\n      - type: Kitchen\n        mood: Angry\n", 5, "A.Kitchen.mood", "Calm, Tense" },
        { "objects:\n  - name: A\n    components:\n      - type: Kitchen\n        offset: [1, 2]\n", 5, "A.Kitchen.offset", "3 numbers" },
        { "objects:\n  - name: A\n    components:\n      - type: Kitchen\n        tint: ugly\n", 5, "A.Kitchen.tint", "colour" },
        { "objects:\n  - name: A\n    components:\n      - type: Kitchen\n        info: {lineID: x}\n", 5, "A.Kitchen.info.lineID", "whole number" },
        { "objects:\n  - name: A\n    position: [0, 0]\n", 3, "A.position", "3 numbers" },
        { "objects:\n  - name: A\n    static: maybe\n", 3, "A.static", "true or false" },
        { "objects:\n  - name: A\n    tint: [1, 2]\n", 3, "A.tint", "colour" },
        { "objects:\n  - name: A\n    colour: red\n", 3, "colour", "unknown object setting" },
        { "objects:\n  - tag: Player\n", 2, "objects", "needs a \"name\"" },
        { "objects:\n  - name: A\n    template: Missing\n", 2, "A", "no template" },
        { "objects:\n  - name: [unclosed\n", 3, "", "not valid YAML" },
    };

    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void A_broken_scene_names_file_line_and_field_and_leaves_the_running_scene(string text, int line, string field, string words)
    {
        // Good mentions the Lamp template, so the template must be present for the first load to
        // succeed.
        using var content = new FixtureContent("Good", "Broken").Scene("Good", Good).Scene("Broken", text)
            .Template("Lamp", "name: Lamp\n");
        using var host = Host(content);
        Assert.True(host.LoadScene("Good"));
        // The reference is kept so that the end of the test can tell the same surviving object
        // from a rebuilt one with the same name.
        var root = host.World.Find("Root");

        // The file is read and built when it is asked for, so the request itself says it cannot load.
        Assert.False(host.World.Scenes.Load("Broken"));
        // An accepted load would change scenes during this step. Running it shows that the refused
        // request left nothing queued.
        host.Step();

        var file = Path.Combine(content.Root, "scenes", "Broken.yaml");
        // Messages begin with file, line and field, as in Broken.yaml:5: A.Kitchen.count: followed
        // by the explanation. An empty field drops the third part, which happens when the text is
        // not valid YAML.
        var expected = field.Length == 0 ? $"{file}:{line}: " : $"{file}:{line}: {field}: ";
        Assert.Contains(host.Errors, e => e.StartsWith(expected, StringComparison.Ordinal) && e.Contains(words));
        Assert.Equal("Good", host.World.Scenes.ActiveScene);
        Assert.Same(root, host.World.Find("Root"));
        Assert.False(root!.IsDestroyed);
    }

    // A template that is not there, or a name that is no name, is said once, at the object's line; the library
    // does not say it again without one.
    [Theory]
    [InlineData("Crane")]
    [InlineData("../Lamp")]
    public void A_missing_template_is_said_once_with_its_file_and_line(string name)
    {
        using var content = new FixtureContent("Room").Scene("Room", $"objects:\n  - name: A\n  - name: B\n    template: \"{name}\"\n")
            .Template("Lamp", "name: Lamp\n");
        using var host = Host(content);
        Assert.False(host.LoadScene("Room"));
        var file = Path.Combine(content.Root, "scenes", "Room.yaml");
        // Errors are collected by the name they mention, so a second message about the same
        // template would fail the test even if it had no file or line.
        var about = host.Errors.Where(e => e.Contains(name, StringComparison.Ordinal)).ToList();
        Assert.Single(about);
        Assert.True(about[0].StartsWith($"{file}:3: B: ", StringComparison.Ordinal), about[0]);
    }

    // "static" on a parent reaches every renderer below it, a template's pieces and switched-off children
    // included; a sibling outside it stays free to move.
    [Fact]
    public void Static_marks_every_renderer_of_the_object_and_below_it()
    {
        const string scene = """
            objects:
              - name: Dressing
                static: true
                children:
                  - name: Crate
                    components: [{ type: MeshRenderer }]
                    children:
                      - { name: Lid, active: false, components: [{ type: MeshRenderer }] }
                  - { name: Pile, template: Box }
              - name: Door
                components: [{ type: MeshRenderer }]
            """;
        using var content = new FixtureContent("Room").Scene("Room", scene)
            .Template("Box", "name: Box\ncomponents: [{ type: MeshRenderer }]\nchildren:\n  - { name: Side, components: [{ type: MeshRenderer }] }\n");
        using var host = Host(content);
        Assert.True(host.LoadScene("Room"), string.Join("\n", host.Errors));
        var marked = new List<Renderer>();
        // Lid is switched off in the file, so inactive objects must be included or it would be
        // missed.
        host.World.Find("Dressing")!.GetComponentsInChildren(marked, includeInactive: true);
        // The four are Crate, Lid, Pile and the Side inside Pile's template. The count comes first
        // because Assert.All also passes on an empty list.
        Assert.Equal(4, marked.Count);
        Assert.All(marked, r => Assert.True(r.Static, r.Name));
        Assert.False(host.World.Find("Door")!.GetComponent<MeshRenderer>()!.Static);
    }

    // A tint multiplies the colour of every renderer below it, each instance of a template its own, a tinted
    // parent over a tinted child both; the template's own material is not changed for the next copy.
    [Fact]
    public void Tint_paints_every_renderer_of_the_object_and_below_it()
    {
        const string scene = """
            objects:
              - { name: Blue, template: Drum, tint: [0.2, 0.4, 1] }
              - name: Row
                tint: [0.5, 0.5, 0.5]
                children:
                  - { name: Red, template: Drum, tint: [1, 0.2, 0.2] }
              - { name: Plain, template: Drum }
            """;
        using var content = new FixtureContent("Yard").Scene("Yard", scene)
            .Template("Drum", "name: Drum\ncomponents: [{ type: MeshRenderer, material: { color: [0.8, 0.8, 0.8] } }]\nchildren:\n  - { name: Lid, components: [{ type: MeshRenderer, material: { color: [0.5, 0.5, 0.5] } }] }\n");
        using var host = Host(content);
        Assert.True(host.LoadScene("Yard"), string.Join("\n", host.Errors));
        Color Of(string path) => host.World.FindByPath(path)!.GetComponent<MeshRenderer>()!.Material.Color;
        // Tinted colours are products of floats and rarely match a literal exactly, so the
        // differences of red, green and blue are added up and compared with a small limit. Alpha
        // is left out of the comparison.
        static void Near(Color expected, Color actual) =>
            Assert.True(MathF.Abs(expected.R - actual.R) + MathF.Abs(expected.G - actual.G) + MathF.Abs(expected.B - actual.B) < 1e-4f, $"{actual}, expected {expected}");
        // Each expected colour is the material's colour times the tints above it. Blue is 0.8
        // times (0.2, 0.4, 1), which gives (0.16, 0.32, 0.8), and its Lid starts from 0.5 instead.
        Near(new Color(0.16f, 0.32f, 0.8f), Of("Blue"));
        Near(new Color(0.1f, 0.2f, 0.5f), Of("Blue/Lid"));
        // Two tints apply here: 0.8 × 0.5 × 1 is 0.4 for red, and 0.8 × 0.5 × 0.2 is 0.08 for
        // green and blue.
        Near(new Color(0.4f, 0.08f, 0.08f), Of("Row/Red"));
        Near(new Color(0.25f, 0.05f, 0.05f), Of("Row/Red/Lid"));
        // Plain comes after both tinted copies in the file, so a tint that had leaked into the
        // template's material would show up here.
        Near(new Color(0.8f, 0.8f, 0.8f), Of("Plain"));
    }

    [Fact]
    public void A_load_happens_at_the_end_of_the_frame_and_persistent_objects_survive()
    {
        using var content = new FixtureContent("One", "Two")
            .Scene("One", "objects:\n  - name: Keep\n    persistent: true\n  - name: Drop\n")
            .Scene("Two", "objects:\n  - name: New\n");
        using var host = Host(content);
        host.LoadScene("One");
        // Taken before the change of scene, because afterwards the object can no longer be found
        // by name and only this reference can tell that it was destroyed.
        var drop = host.World.Find("Drop")!;
        // The number is a position in the build list, counted from 0, so 1 means Two. Load only
        // accepts the request: One is still the active scene on the next line and gives way during
        // Step.
        Assert.True(host.World.Scenes.Load(1));
        Assert.Equal("One", host.World.Scenes.ActiveScene);
        host.Step();
        Assert.Equal("Two", host.World.Scenes.ActiveScene);
        Assert.Equal(1, host.World.Scenes.ActiveIndex);
        Assert.True(drop.IsDestroyed);
        Assert.NotNull(host.World.Find("Keep"));
        Assert.NotNull(host.World.Find("New"));
    }

    [Theory]
    [InlineData("Three", "not in the build list")]
    [InlineData("../../etc/passwd", "not in the build list")]
    public void Loading_an_unknown_scene_logs_an_error_naming_it(string name, string words)
    {
        using var content = new FixtureContent("One").Scene("One", "objects:\n  - name: A\n");
        using var host = Host(content);
        host.LoadScene("One");
        // Both ways of asking are refused, by name and by index. The list holds one scene, so
        // index 7 is past its end, and each refusal has its own error text.
        Assert.False(host.World.Scenes.Load(name));
        Assert.False(host.World.Scenes.Load(7));
        host.Step();
        Assert.Contains(host.Errors, e => e.Contains($"\"{name}\"") && e.Contains(words));
        Assert.Contains(host.Errors, e => e.Contains("build index 7"));
        Assert.Equal("One", host.World.Scenes.ActiveScene);
    }

    [Fact]
    public void A_build_list_scene_without_a_file_is_reported_and_nothing_changes()
    {
        // Ghost is put in the build list but no file is written for it, which separates this case
        // from a name the list does not know.
        using var content = new FixtureContent("One", "Ghost").Scene("One", "objects:\n  - name: A\n");
        using var host = Host(content);
        host.LoadScene("One");
        host.World.Scenes.Load("Ghost");
        host.Step();
        Assert.Contains(host.Errors, e => e.Contains("\"Ghost\"") && e.Contains("no file"));
        Assert.NotNull(host.World.Find("A"));
    }
}
