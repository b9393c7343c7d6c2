namespace Nightlens.Engine.Assets.Recipes;

/// <summary>One problem in an asset recipe file: where it is and what is wrong.</summary>
public sealed record AssetProblem(string File, long Line, string Field, string Message)
{
    public override string ToString() => Scenes.SceneProblem.Format(File, Line, Field, Message);
}
