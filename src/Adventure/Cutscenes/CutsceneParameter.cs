namespace Nightlens.Adventure.Cutscenes;

/// <summary>A text a cutscene hands to every action whose <c>parameterID</c> is <see cref="id"/>.</summary>
public sealed class CutsceneParameter
{
    public int id;
    public string text = "";
}
