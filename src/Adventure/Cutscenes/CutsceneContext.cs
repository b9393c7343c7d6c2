using System.Collections;
using Nightlens.Adventure.Player;
using Nightlens.Engine.Core;

namespace Nightlens.Adventure.Cutscenes;

/// <summary>
/// One run of a cutscene, handed to every action it calls. It is the run's whole state and is driven as the
/// cutscene's timed sequence, so waiting between calls allocates nothing. A run ends by finishing, by an
/// after-action choice, or when its cutscene is stopped, skipped, disabled or destroyed; it then frees the
/// player if it held it.
/// </summary>
public sealed class CutsceneContext : IEnumerator<Wait>
{
    /// <summary>Actions finishing without a wait in one go; beyond this the run pauses a frame so a skip loop cannot hang the game.</summary>
    public const int MaxInstantActions = 1000;

    private int _index;
    private bool _inAction;
    private bool _ended;
    private Wait _current;
    private GameObject? _playerObject;
    private AdventurePlayer? _heldPlayer;

    internal CutsceneContext(Cutscene cutscene, int firstAction, bool skipped)
    {
        Cutscene = cutscene;
        World = cutscene.World;
        _index = firstAction;
        WasSkipped = skipped;
    }

    public World World { get; }
    public Cutscene Cutscene { get; }

    /// <summary>Index of the action being run.</summary>
    public int ActionIndex => _index;

    /// <summary>This run continues a cutscene that the player skipped.</summary>
    public bool WasSkipped { get; }

    public bool HasEnded => _ended;

    /// <summary>True while this run holds the player's control.</summary>
    public bool HoldsPlayer => _heldPlayer != null;

    internal SequenceHandle Handle = SequenceHandle.None;

    /// <summary>The object tagged "Player", or null.</summary>
    public GameObject? PlayerObject
    {
        get
        {
            if (!GameObject.IsAlive(_playerObject) || !_playerObject!.CompareTag(AdventurePlayer.PlayerTag))
                _playerObject = World.FindWithTag(AdventurePlayer.PlayerTag);
            return _playerObject;
        }
    }

    /// <summary>The framework player component on the object tagged "Player", or null.</summary>
    public AdventurePlayer? Player => PlayerObject?.GetComponent<AdventurePlayer>();

    /// <summary>Takes the player's control away until <see cref="FreePlayer"/> or the end of the run.</summary>
    public void HoldPlayer()
    {
        if (_heldPlayer != null || _ended)
            return;
        var player = Player;
        if (player == null)
            return;
        player.Hold();
        _heldPlayer = player;
    }

    public void FreePlayer()
    {
        var player = _heldPlayer;
        _heldPlayer = null;
        if (player != null && Component.IsAlive(player))
            player.Release();
    }

    Wait IEnumerator<Wait>.Current => _current;
    object IEnumerator.Current => _current;

    void IEnumerator.Reset() => throw new NotSupportedException();

    /// <summary>The sequence stopped: a run that had not ended was cut short.</summary>
    void IDisposable.Dispose() => Abort();

    internal void Begin()
    {
        if (Cutscene.holdPlayer)
            HoldPlayer();
    }

    /// <summary>Ends the run at once; the action in progress is told it was cut short.</summary>
    internal void Abort()
    {
        if (_ended)
            return;
        if (_inAction && _index >= 0 && _index < Cutscene.actions.Count && Cutscene.actions[_index] is { } action)
        {
            _inAction = false;
            try
            {
                action.OnAbort(this);
            }
            catch (Exception ex)
            {
                Report(action, "failed while being cut short", ex);
            }
            action.IsRunning = false;
        }
        End();
    }

    private void End()
    {
        if (_ended)
            return;
        _ended = true;
        FreePlayer();
        Cutscene.RunEnded(this);
    }

    bool IEnumerator.MoveNext()
    {
        if (_ended)
            return false;
        var actions = Cutscene.actions;
        int budget = MaxInstantActions;
        while (true)
        {
            if (_index < 0 || _index >= actions.Count)
            {
                End();
                return false;
            }
            var action = actions[_index];
            if (action == null)
            {
                _index++;
                continue;
            }
            if (!_inAction)
            {
                _inAction = true;
                action.IsRunning = false;
                BindParameter(action);
            }

            float result;
            try
            {
                result = action.Run(this);
            }
            catch (Exception ex)
            {
                // A broken action counts as finished so the cutscene goes on and the player is not stuck.
                Report(action, "failed", ex);
                action.IsRunning = false;
                result = 0f;
            }
            if (_ended)
                return false;
            if (result > 0f)
            {
                _current = Wait.Seconds(result);
                return true;
            }
            if (result < 0f)
            {
                _current = Wait.EndOfFrame;
                return true;
            }

            _inAction = false;
            if (!FollowChoice(action, actions.Count))
                return false;
            if (--budget == 0)
            {
                World.Log.Error($"Cutscene \"{Cutscene.Name}\" ran {MaxInstantActions} actions without waiting (a skip loop?); it goes on next frame.");
                _current = Wait.NextFrame;
                return true;
            }
        }
    }

    /// <summary>Applies the after-action choice; false when the run has ended.</summary>
    private bool FollowChoice(CutsceneAction action, int count)
    {
        var choice = action.endAction;
        int skipTo = action.skipTo;
        var linked = action.linkedCutscene;
        if (action is CheckAction check)
        {
            bool answer;
            try
            {
                answer = check.Check(this);
            }
            catch (Exception ex)
            {
                Report(action, "failed to answer", ex);
                answer = false;
            }
            if (_ended)
                return false;
            if (!answer)
            {
                choice = check.endActionFalse;
                skipTo = check.skipToFalse;
                linked = check.linkedCutsceneFalse;
            }
        }
        switch (choice)
        {
            case ResultAction.Stop:
                End();
                return false;
            case ResultAction.Skip:
                if (skipTo < 0 || skipTo >= count)
                {
                    World.Log.Error($"Cutscene \"{Cutscene.Name}\" action {_index} ({action.Title}) skips to action {skipTo}, which does not exist; the cutscene ends.");
                    End();
                    return false;
                }
                _index = skipTo;
                return true;
            case ResultAction.RunCutscene:
                End();
                if (Component.IsAlive(linked))
                    linked!.Play();
                else
                    World.Log.Error($"Cutscene \"{Cutscene.Name}\" action {_index} ({action.Title}) should run another cutscene, but none is linked.");
                return false;
            default:
                _index++;
                return true;
        }
    }

    private void BindParameter(CutsceneAction action)
    {
        if (action.parameterID < 0)
            return;
        var text = Cutscene.GetParameter(action.parameterID);
        if (text == null)
            return;
        var problem = ParameterBinding.Apply(action, text);
        if (problem != null)
            World.Log.Warning($"Cutscene \"{Cutscene.Name}\" action {_index} ({action.Title}): parameter {action.parameterID} is not used: {problem}.");
    }

    private void Report(CutsceneAction action, string what, Exception ex) =>
        World.Log.Error($"Cutscene \"{Cutscene.Name}\" action {_index} ({action.Title}) {what}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
}
