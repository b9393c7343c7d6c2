/*
 * Ties one file's name to a problem list supplied by the caller, so readers of different mappings
 * in that file add to the same list.
 */
using Nightlens.Engine.Scenes;
using Nightlens.Engine.Yaml;

namespace Nightlens.Engine.Assets.Recipes;

/// <summary>The file being read and the problems found in it so far.</summary>
internal sealed class RecipeContext(string file, List<AssetProblem> problems)
{
    public string File { get; } = file;
    public List<AssetProblem> Problems { get; } = problems;
    public int Count => Problems.Count;

    public void Problem(YamlNode at, string field, string message) =>
        Problems.Add(new AssetProblem(File, YamlValues.LineOf(at), field, message));

    /// <summary>
    /// For callers that hold a line number rather than a node.
    /// </summary>
    public void Problem(long line, string field, string message) =>
        Problems.Add(new AssetProblem(File, line, field, message));
}
