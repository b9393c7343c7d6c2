using Nightlens.Engine.Assets;

namespace Nightlens.Engine.Rendering;

/// <summary>A model file (glTF, .gltf or .glb) under content/models; the backend loads its meshes and materials.</summary>
public sealed class ModelAsset(string name, string filePath)
{
    public string Name { get; } = name;
    public string FilePath { get; } = filePath;

    /// <summary>The box around its meshes in the object's space, once the backend has read the file; null until then (never culled).</summary>
    public Bounds? Bounds { get; set; }
    public override string ToString() => Name;
}

/// <summary>
/// Finds content/models/NAME.glb or NAME.gltf and checks it whole (<see cref="GltfFile"/>) before anything draws
/// or collides with it; a file that fails is refused with <see cref="AssetFileException"/>.
/// </summary>
public sealed class ModelProvider(string folder) : IAssetProvider
{
    public Type AssetType => typeof(ModelAsset);

    public object? Load(string name)
    {
        if (!Scenes.SceneManager.IsPlainName(name))
            return null;
        foreach (var ext in (string[])[".glb", ".gltf"])
        {
            var file = Path.Combine(folder, name + ext);
            if (File.Exists(file))
            {
                GltfFile.Read(file);
                return new ModelAsset(name, file);
            }
        }
        return null;
    }
}
