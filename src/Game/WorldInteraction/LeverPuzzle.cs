using Nightlens.Adventure.Cutscenes;
using Nightlens.Engine.Animation;
using Nightlens.Engine.Core;
using Nightlens.Engine.Platform;

namespace Nightlens.Game.WorldInteraction;

/// <summary>
/// Watches a row of levers: keeps each lever's animation on the clip of its state and, the first frame the
/// row's names spell <see cref="solution"/> or <see cref="solution2"/>, sends "Interact" to the result
/// interaction's object. It fires once; enabling it again arms it again.
/// </summary>
public sealed class LeverPuzzle : Behaviour
{
    public const float FadeSeconds = 0.2f;

    public string solution = "00000";
    public string solution2 = "11111";
    /// <summary>In the order of the code's characters.</summary>
    public List<ClipAnimation?> levers = [];
    /// <summary>The clip showing each state: entry 0 for "0", entry 1 for "1".</summary>
    public List<string> animNum = ["", ""];
    public Cutscene? resultInteraction;

    private bool puzzleSolved;
    // Levers whose name or clip is a content error, told once each.
    private readonly HashSet<ClipAnimation> _reported = [];

    public bool PuzzleSolved => puzzleSolved;

    protected override void OnEnable() => puzzleSolved = false;

    protected override void OnUpdate()
    {
        if (puzzleSolved)
            return;
        // The code is the levers' names one after the other; it is matched as it is read, not built.
        int first = 0, second = 0;
        bool firstMatches = solution != null, secondMatches = solution2 != null;
        foreach (var lever in levers)
        {
            if (!IsAlive(lever))
                continue;
            string name = lever!.GameObject.Name;
            firstMatches = firstMatches && Continues(solution!, ref first, name);
            secondMatches = secondMatches && Continues(solution2!, ref second, name);
            Show(lever, name);
        }
        if ((firstMatches && first == solution!.Length) || (secondMatches && second == solution2!.Length))
            Fire();
    }

    private static bool Continues(string code, ref int at, string name)
    {
        if (!code.AsSpan(at).StartsWith(name, StringComparison.Ordinal))
            return false;
        at += name.Length;
        return true;
    }

    private void Show(ClipAnimation lever, string name)
    {
        int state = Lever.StateOf(name);
        string? clip = state >= 0 && state < animNum.Count ? animNum[state] : null;
        if (clip == null || lever[clip] == null)
        {
            if (_reported.Add(lever))
            {
                Log.Error(clip == null
                    ? $"Lever \"{Lever.Describe(lever)}\" of \"{LogText.Clip(Name)}\" is named \"{LogText.Clip(name)}\"; a lever is named \"0\" or \"1\". Its animation is left alone."
                    : $"Lever \"{Lever.Describe(lever)}\" of \"{LogText.Clip(Name)}\" has no clip \"{LogText.Clip(clip)}\" for state {name}. Its animation is left alone.");
            }
            return;
        }
        if (!lever.IsPlaying(clip))
            lever.CrossFade(clip, FadeSeconds);
    }

    private void Fire()
    {
        puzzleSolved = true;
        if (IsAlive(resultInteraction))
            resultInteraction!.GameObject.SendMessage(MessageNames.Interact);
        else
            Log.Error($"\"{LogText.Clip(Name)}\" (LeverPuzzle) is solved but has no result interaction to start.");
    }
}
