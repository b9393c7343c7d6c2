/*
 * Loads asset recipes from YAML on demand and hands them out by name. A request goes through
 * EnsureRead, or EnsureModelsRead for models, which reads the files once; ReadFile splits a file
 * into sections and ReadEntry passes each entry to the parser of its kind. Files that hold only
 * models are set aside in the first pass and read in the second. Both passes share the problem
 * list and the table of names seen, so duplicates are found across them. Forget returns everything
 * to the unread state.
 */
using Nightlens.Engine.Assets.Models;
using Nightlens.Engine.Assets.Caching;
using Nightlens.Engine.Assets.Skins;
using Nightlens.Engine.Assets.Sounds;
using Nightlens.Engine.Assets.Textures;
using Nightlens.Engine.Core;
using Nightlens.Engine.Scenes;
using Nightlens.Engine.Yaml;

namespace Nightlens.Engine.Assets.Recipes;

/// <summary>A recipe with the place that defined it and the text of its entry, which keys the asset cache.</summary>
internal sealed record Located<T>(T Recipe, string File, long Line)
{
    /// <summary>
    /// Filled in for textures and sounds only; skins and models keep the empty default.
    /// </summary>
    public string Fingerprint { get; init; } = "";
}

/// <summary>
/// Every recipe in content/assets/*.yaml, read once on the first request. A file is a mapping with any of
/// the lists "textures", "sounds", "skins" and "models"; each entry has a "name". Problems are logged with file,
/// line and field; an entry with a problem is left out, the other entries of its file still load. A name
/// defined twice for the same kind keeps its first definition (files are read in name order). Files that hold
/// nothing but models are read when the first model is asked for, so screens without characters do not
/// wait for them.
/// </summary>
internal sealed class RecipeCatalog
{
    /// <summary>
    /// Section names a file may use. ReadEntry handles "skins" in its default case, so a name added
    /// here without a case of its own would be parsed as a skin.
    /// </summary>
    private static readonly string[] Sections = ["textures", "sounds", "skins", "models"];

    private readonly string _contentRoot;
    private readonly Log _log;
    private readonly List<AssetProblem> _problems = [];
    private readonly Dictionary<string, Located<TextureRecipe>> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Located<SoundRecipe>> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Located<SkinRecipe>> _skins = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Located<ModelRecipe>> _models = new(StringComparer.Ordinal);
    /// <summary>
    /// Where each name was first defined. The section is part of the key, so a texture and a sound
    /// may share a name.
    /// </summary>
    private readonly Dictionary<(string Section, string Name), (string File, long Line)> _seen = [];
    /// <summary>
    /// Filled by EnsureRead and read by EnsureModelsRead.
    /// </summary>
    private readonly List<string> _modelFiles = [];
    private bool _read;
    private bool _modelsRead;

    public RecipeCatalog(string contentRoot, Log log)
    {
        _contentRoot = contentRoot;
        _log = log;
    }

    public string ContentRoot => _contentRoot;
    public string Folder => Path.Combine(_contentRoot, "assets");

    public IReadOnlyList<AssetProblem> Problems
    {
        // Reads the models too, since the list would otherwise lack the problems of files set
        // aside.
        get { EnsureModelsRead(); return _problems; }
    }

    /// <summary>How many times pixels or samples were made; lets tests see that making waits for a request.</summary>
    internal int TexturesPainted;
    internal int SoundsRendered;
    internal int ModelsMeshed;

    /// <summary>
    /// Gives null both for a name that was never defined and for an entry left out because of a
    /// problem.
    /// </summary>
    public Located<TextureRecipe>? Texture(string name) { EnsureRead(); return _textures.GetValueOrDefault(name); }
    public Located<SoundRecipe>? Sound(string name) { EnsureRead(); return _sounds.GetValueOrDefault(name); }
    public Located<SkinRecipe>? Skin(string name) { EnsureRead(); return _skins.GetValueOrDefault(name); }
    public Located<ModelRecipe>? Model(string name) { EnsureModelsRead(); return _models.GetValueOrDefault(name); }

    public IEnumerable<string> TextureNames { get { EnsureRead(); return _textures.Keys; } }
    public IEnumerable<string> SoundNames { get { EnsureRead(); return _sounds.Keys; } }
    public IEnumerable<string> SkinNames { get { EnsureRead(); return _skins.Keys; } }
    public IEnumerable<string> ModelNames { get { EnsureModelsRead(); return _models.Keys; } }

    /// <summary>Forgets every recipe; the files are read again on the next request.</summary>
    public void Forget()
    {
        // The flags and collections have to be cleared together. If the names seen were kept, the
        // next read would refuse each entry as a duplicate of itself.
        _read = false;
        _modelsRead = false;
        _seen.Clear();
        _modelFiles.Clear();
        _problems.Clear();
        _textures.Clear();
        _sounds.Clear();
        _skins.Clear();
        _models.Clear();
    }

    private void EnsureRead()
    {
        if (_read)
            return;
        // Set before any work, so a missing folder is not looked for again on each request; only
        // Forget leads to another try.
        _read = true;
        if (!Directory.Exists(Folder))
            return;
        var files = Directory.GetFiles(Folder, "*.yaml");
        // The first definition of a name wins, so a fixed order keeps the result from depending on
        // how the file system lists the folder.
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            if (HoldsOnlyModels(file))
                _modelFiles.Add(file);
            else
                ReadFile(file, _seen);
        }
        // Both steps work on whole collections, so they wait until the last file is read; an entry
        // may refer to one in a later file. They come before the logging loop so that the problems
        // they add are logged as well.
        SoundLinker.Link(_sounds, _problems);
        SkinRecipeParser.CheckTextures(_skins, _textures, _problems);
        foreach (var p in _problems)
            _log.Error(p.ToString());
    }

    private void EnsureModelsRead()
    {
        // Has to come first, as it fills the list of files set aside and logs the problems found
        // so far.
        EnsureRead();
        if (_modelsRead)
            return;
        _modelsRead = true;
        // Marks where the new problems begin, so those EnsureRead has logged are not logged twice.
        int before = _problems.Count;
        foreach (var file in _modelFiles)
            ReadFile(file, _seen);
        for (int i = before; i < _problems.Count; i++)
            _log.Error(_problems[i].ToString());
    }

    /// <summary>True when the only top-level key of a (block-style) file is "models"; anything unclear is read at once.</summary>
    private static bool HoldsOnlyModels(string file)
    {
        bool models = false;
        try
        {
            foreach (var line in File.ReadLines(file))
            {
                // Only lines that start a top-level key matter. Indented lines, comments, list
                // items and the "---" marker are passed over.
                if (line.Length == 0 || line[0] is ' ' or '\t' or '#' or '-' or '\r')
                    continue;
                // Nothing but a comment may follow the key: "models: # people" passes, while
                // "models: [" returns false, because an inline value could hide other keys from
                // this line-by-line look.
                if (!line.StartsWith("models:", StringComparison.Ordinal) || line.AsSpan(7).Trim().Length > 0 && line.AsSpan(7).TrimStart()[0] != '#')
                    return false;
                models = true;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        // Stays false for a file with no keys at all, which is then read in the first pass.
        return models;
    }

    private void ReadFile(string file, Dictionary<(string, string), (string File, long Line)> seen)
    {
        YamlNode? root;
        try
        {
            if (new FileInfo(file).LinkTarget != null)
            {
                _problems.Add(new AssetProblem(file, 0, "", "is a link; links are not followed, so the file is skipped"));
                return;
            }
            root = YamlReader.ReadFile(file);
            if (root == null)
                return;
        }
        catch (YamlFileException ex)
        {
            _problems.Add(new AssetProblem(file, ex.Line, "", ex.Problem));
            return;
        }

        // Writes into the shared list, so problems from each file end up together in Problems.
        var context = new RecipeContext(file, _problems);
        if (YamlValues.IsNull(root))
            return;
        if (root is not YamlMappingNode map)
        {
            context.Problem(root, "", "an asset file is a mapping with \"textures\", \"sounds\", \"skins\" or \"models\"");
            return;
        }
        foreach (var (k, v) in map.Children)
        {
            var section = k.Value;
            // An unknown section costs only itself; the loop goes on with the file's other
            // sections.
            if (!Sections.Contains(section))
            {
                context.Problem(k, YamlValues.Shown(section), $"unknown section (expected {string.Join(", ", Sections)})");
                continue;
            }
            if (YamlValues.IsNull(v))
                continue;
            if (v is not YamlSequenceNode list)
            {
                context.Problem(v, section, "expected a list of named entries");
                continue;
            }
            for (int i = 0; i < list.Children.Count; i++)
                ReadEntry(section, i, list.Children[i], context, seen);
        }
    }

    private void ReadEntry(string section, int index, YamlNode node, RecipeContext context,
        Dictionary<(string, string), (string File, long Line)> seen)
    {
        // Names the entry by position, as in "sounds[3]", until its name is known to be usable;
        // later problems use the name.
        var where = $"{section}[{index}]";
        if (node is not YamlMappingNode map)
        {
            context.Problem(node, where, "expected an entry (a mapping with \"name\")");
            return;
        }
        var nameNode = map.Find("name");
        var name = (nameNode as YamlScalarNode)?.Value ?? "";
        if (nameNode == null || name.Length == 0 || name.Length > 128 || name.Any(char.IsControl))
        {
            context.Problem(nameNode ?? node, where + ".name", "each entry needs a name (a short text)");
            return;
        }
        long line = YamlValues.LineOf(node);
        if (seen.TryGetValue((section, name), out var first))
        {
            context.Problem(nameNode, name, $"\"{name}\" is already defined at {first.File}:{first.Line}; this definition is left out");
            return;
        }
        // Recorded before the entry is parsed, so a first definition that turns out faulty still
        // holds the name, and a later one is reported as a duplicate rather than quietly taking
        // its place.
        seen[(section, name)] = (context.File, line);

        var fields = new RecipeFields(map, name, context);
        fields.Node("name");
        // Parsers may return a recipe even after reporting a problem, so an entry is kept only if
        // the count has not moved. Finish is called before the comparison so that anything it
        // reports counts too.
        int before = context.Count;
        switch (section)
        {
            case "textures":
                var texture = TextureRecipeParser.Parse(fields, name);
                fields.Finish();
                if (texture != null && context.Count == before)
                    _textures[name] = new Located<TextureRecipe>(texture, context.File, line) { Fingerprint = RecipeFingerprint.Of(map) };
                break;
            case "sounds":
                var sound = SoundRecipeParser.ParseTop(fields, name);
                fields.Finish();
                if (sound != null && context.Count == before)
                    _sounds[name] = new Located<SoundRecipe>(sound, context.File, line) { Fingerprint = RecipeFingerprint.Of(map) };
                break;
            case "models":
                var model = ModelRecipeParser.Parse(fields, name);
                fields.Finish();
                if (model != null && context.Count == before)
                    _models[name] = new Located<ModelRecipe>(model, context.File, line);
                break;
            default:
                var skin = SkinRecipeParser.Parse(fields, name);
                fields.Finish();
                if (skin != null && context.Count == before)
                    _skins[name] = new Located<SkinRecipe>(skin, context.File, line);
                break;
        }
    }
}
