using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Physics;
using Nightlens.Engine.Rendering;
using Nightlens.Testing;

namespace Nightlens.Engine.Tests.Physics;

/// <summary>A mesh collider shaped by a model file: each world reads the file for itself, again once the file changes, and says so in its own log when it cannot.</summary>
public class ModelColliderTests
{
    // One triangle standing across z = 5, from x -4 to 4 and y 0 to 4 (glTF's x is mirrored when read).
    private static string Triangle(float z)
    {
        var bytes = new List<byte>();
        foreach (var f in (float[])[-4, 0, z, 4, 0, z, 0, 4, z])
            bytes.AddRange(BitConverter.GetBytes(f));
        return $$$"""
            {"asset":{"version":"2.0"},"scene":0,"scenes":[{"nodes":[0]}],"nodes":[{"mesh":0}],
             "meshes":[{"primitives":[{"attributes":{"POSITION":0}}]}],
             "accessors":[{"bufferView":0,"componentType":5126,"count":3,"type":"VEC3"}],
             "bufferViews":[{"buffer":0,"byteLength":36}],
             "buffers":[{"byteLength":36,"uri":"data:application/octet-stream;base64,{{{Convert.ToBase64String(bytes.ToArray())}}}"}]}
            """;
    }

    private static (World World, List<LogEntry> Log) Open(FixtureContent content)
    {
        var (log, entries) = Log.Capturing();
        return (new World(new WorldOptions { ContentRoot = content.Root, Log = log }), entries);
    }

    private static float? Hit(World world)
    {
        var wall = world.CreateObject("Wall");
        wall.AddComponent<MeshRenderer>().Model = world.Assets.Get<ModelAsset>("Wall");
        wall.AddComponent<MeshCollider>();
        float? distance = world.Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, out var hit, 50f) ? hit.Distance : null;
        world.Destroy(wall);
        world.RunFrame(0.02f);
        return distance;
    }

    [Fact]
    public void Each_world_reads_the_model_itself_again_when_the_file_changes_and_reports_a_broken_one_in_its_own_log()
    {
        using var content = new FixtureContent().WriteFile("models/Wall.gltf", Triangle(5f));
        var (first, firstErrors) = Open(content);
        using var _ = first;
        Assert.Equal(5f, Hit(first)!.Value, 3);

        // Edited while the game runs: the next collider made from it has the new shape.
        content.WriteFile("models/Wall.gltf", Triangle(12.5f));
        File.SetLastWriteTimeUtc(Path.Combine(content.Root, "models", "Wall.gltf"), DateTime.UtcNow.AddSeconds(5));
        Assert.Equal(12.5f, Hit(first)!.Value, 3);

        // Broken: the first world says so once for that version; a second world meets it when it looks the model
        // up, and says so in its own log.
        content.WriteFile("models/Wall.gltf", "{ not json");
        File.SetLastWriteTimeUtc(Path.Combine(content.Root, "models", "Wall.gltf"), DateTime.UtcNow.AddSeconds(10));
        Assert.Null(Hit(first));
        Assert.Null(Hit(first));
        Assert.Single(firstErrors, e => e.Level == LogLevel.Error && e.Message.Contains("Wall.gltf") && e.Message.Contains("mesh collider"));
        var (second, secondErrors) = Open(content);
        using var __ = second;
        Assert.Null(Hit(second));
        Assert.Single(secondErrors, e => e.Level == LogLevel.Error && e.Message.Contains("Wall.gltf"));
    }
}
