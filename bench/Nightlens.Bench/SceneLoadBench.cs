using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Nightlens.Engine.Core;

namespace Nightlens.Bench;

/// <summary>
/// Loading a generated scene of 2,000 objects (rooms of tiles, crates with children, lamps), written the way
/// the shipped scenes are: block mappings for objects, flow mappings for materials and small records.
/// Each load goes into a fresh world, so it measures reading, building and adopting the objects. "Warm" is
/// the steady state; "FirstInProcess" is each load as the first of a new process, with the reader's code not
/// yet compiled for speed, which is what a player meets at start-up.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(id: "Warm")]
[SimpleJob(RunStrategy.ColdStart, launchCount: 8, warmupCount: 0, iterationCount: 1, id: "FirstInProcess")]
public class SceneLoadBench
{
    public const int Objects = 2000;

    private string _folder = "";
    private string _file = "";
    private World _world = null!;
    private List<LogEntry> _log = [];

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("nightlens-bench-").FullName;
        Directory.CreateDirectory(Path.Combine(_folder, "scenes"));
        File.WriteAllText(Path.Combine(_folder, "build.yaml"), "scenes:\n  - \"Big\"\n");
        _file = Path.Combine(_folder, "scenes", "Big.yaml");
        File.WriteAllText(_file, Generate(Objects));
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [IterationSetup]
    public void FreshWorld()
    {
        (var log, _log) = Log.Capturing();
        _world = new World(new WorldOptions { ContentRoot = _folder, Log = log });
    }

    [IterationCleanup]
    public void DropWorld() => _world.Dispose();

    /// <summary>The file has not been read before in this process: it is parsed.</summary>
    [Benchmark(Baseline = true)]
    public bool FirstLoad()
    {
        Nightlens.Engine.Yaml.YamlReader.ForgetParsedFiles();
        return Load();
    }

    /// <summary>The same file again (a scene entered a second time): its parsed form is reused.</summary>
    [Benchmark]
    public bool LoadAgain() => Load();

    private bool Load() => _world.Scenes.LoadFile(_file) ? true : throw new InvalidOperationException(string.Join("\n", _log.Select(e => e.Message)));

    /// <summary>A scene of exactly <paramref name="objects"/> objects.</summary>
    public static string Generate(int objects)
    {
        var ci = CultureInfo.InvariantCulture;
        var s = new StringBuilder("# generated for the scene-load benchmark\nobjects:\n");
        s.Append("  - name: Camera\n    tag: MainCamera\n    position: [0, 2, -5]\n    components:\n      - type: Camera\n        fieldOfView: 60\n");
        int made = 1;
        for (int i = 0; made < objects; i++)
        {
            switch (i % 4)
            {
                case 0 or 1:
                    s.Append(ci, $"  - name: Tile {i}\n    position: [{i % 40 * 1.5}, 0, {i / 40 * 1.5}]\n    scale: [1.5, 0.1, 1.5]\n");
                    s.Append("    components:\n      - type: MeshRenderer\n        material: { color: [0.42, 0.45, 0.38], smoothness: 0.55 }\n");
                    made++;
                    break;
                case 2 when made + 3 <= objects:
                    s.Append(ci, $"  - name: Crate {i}\n    position: [{i % 40 * 1.5}, 0.4, {i / 40 * 1.5}]\n    rotation: [0, {i % 90}, 0]\n");
                    s.Append("    components:\n      - type: MeshRenderer\n        mesh: Cube\n        material: { color: [0.5, 0.44, 0.3], shader: Standard }\n");
                    s.Append("    children:\n");
                    s.Append("      - { name: Lid, position: [0, 0.5, 0], scale: [1, 0.05, 1], components: [{ type: MeshRenderer, material: { color: [0.22, 0.19, 0.14] } }] }\n");
                    s.Append("      - { name: Label, position: [0, 0, 0.51], scale: [0.4, 0.2, 0.01], components: [{ type: MeshRenderer, mesh: Quad, material: { color: [0.9, 0.9, 0.8] } }] }\n");
                    made += 3;
                    break;
                default:
                    s.Append(ci, $"  - name: Lamp {i}\n    position: [{i % 40 * 1.5}, 2.5, {i / 40 * 1.5}]\n");
                    s.Append("    components:\n      - type: Light\n        kind: Point\n        color: [1, 0.9, 0.68]\n        intensity: 2.4\n        range: 8\n");
                    made++;
                    break;
            }
        }
        return s.ToString();
    }
}
