using System.Numerics;
using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;
using Nightlens.Engine.UI;

namespace Nightlens.Game.Campaign;

/// <summary>
/// The credits roll: <see cref="pivot"/> rises to a height of 3000 over <see cref="endTime"/> seconds; at the end,
/// or when "Menu" is pressed, the blackout rises, the music falls and "MainMenu" loads 3 s later. After a
/// finished campaign in which every custard of <see cref="custardChapters"/> was taken, the credits lead to
/// <see cref="allCustardScene"/> (the end of the demo, which unlocks the joke language) instead.
/// </summary>
public sealed class Credits : Behaviour
{
    public const float RollTop = 3000f;
    public const float LeaveSeconds = 3f;

    public GameObject? pivot;
    public UIImage? blackout;
    public AudioSource? audio;
    public float endTime = 120f;
    public bool endNow { get; private set; }
    public float timer { get; private set; }
    public float fadeTimer = 0.5f;
    public bool isEnding;
    public float t { get; private set; }
    public Vector3 startPosition { get; private set; }
    public Vector3 targetPosition { get; private set; }
    /// <summary>The chapters whose custard must all have been taken for the reward.</summary>
    public List<string> custardChapters = [];
    /// <summary>Where the credits lead after a finished campaign with all its custard; empty for never.</summary>
    public string allCustardScene = "";

    protected override void OnCreate()
    {
        if (GameObject.IsAlive(pivot))
            startPosition = PivotPosition();
        else
            World.Log.Error($"Credits on \"{Name}\": no pivot is set, so the roll does not move.");
    }

    protected override void OnUpdate()
    {
        float dt = World.Clock.DeltaTime;
        if (World.Input.Actions.Pressed(GameActions.Pause))
            endNow = true;
        t += endTime > 0f ? dt / endTime : 1f;
        if (GameObject.IsAlive(pivot))
        {
            var current = PivotPosition();
            targetPosition = new Vector3(current.X, RollTop, current.Z);
            MovePivot(Vector3.Lerp(startPosition, targetPosition, MathX.Clamp01(t)));
        }
        timer += dt;
        if (timer >= endTime)
            endNow = true;
        if (!endNow)
            return;
        float step = fadeTimer * dt;
        if (IsAlive(blackout))
            blackout!.Color = blackout.Color with { A = MathX.Clamp01(blackout.Color.A + step) };
        if (IsAlive(audio))
            audio!.Volume -= step;
        if (!isEnding)
            StartSequence(Leave());
    }

    private IEnumerator<Wait> Leave()
    {
        isEnding = true;
        yield return Wait.Seconds(LeaveSeconds);
        World.Scenes.Load(EarnedReward() ? allCustardScene : SceneNames.MainMenu);
    }

    // Only once the campaign is over (the ending's chapter is stored), so credits watched from the title half
    // way through do not give it away; a reward screen that cannot be loaded leaves the way home as it was.
    private bool EarnedReward()
    {
        if (allCustardScene.Length == 0 || custardChapters.Count == 0
            || World.Prefs.GetString(PrefKeys.Chapter) != SceneNames.EndingChapter)
            return false;
        foreach (var chapter in custardChapters)
        {
            if (!WorldInteraction.CustardRecord.IsComplete(World, chapter))
                return false;
        }
        return World.Scenes.CanLoad(allCustardScene, report: true);
    }

    // An interface roll is placed by its anchored position, whose y grows downwards; the roll's height is
    // kept with y up, as for an object of the world, so 3000 is always "up".
    private Vector3 PivotPosition()
    {
        var rect = pivot!.GetComponent<UIRect>();
        var local = pivot.Transform.LocalPosition;
        return rect == null ? local : new Vector3(rect.AnchoredPosition.X, -rect.AnchoredPosition.Y, local.Z);
    }

    private void MovePivot(Vector3 position)
    {
        pivot!.Transform.LocalPosition = position;
        var rect = pivot.GetComponent<UIRect>();
        if (rect != null)
            rect.AnchoredPosition = new Vector2(position.X, -position.Y);
    }
}
