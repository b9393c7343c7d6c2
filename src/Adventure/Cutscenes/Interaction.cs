namespace Nightlens.Adventure.Cutscenes;

/// <summary>A cutscene that leaves the player free while it runs (a door opening, a note read aloud).</summary>
public class Interaction : Cutscene
{
    public Interaction() => holdPlayer = false;
}
