using Nightlens.Adventure.Cutscenes;
using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;

namespace Nightlens.Game.Battle;

/// <summary>
/// The director of a boss battle. As the boss's health falls below each stage's threshold, in list order and at
/// most one a frame, it starts the stage's cutscene and cross-fades to the stage's music: the old music moves to
/// <see cref="music2"/> and fades out while the new one rises on <see cref="music1"/> (a stage may wait with its
/// music until the director is enabled again, for a cutscene that switches it off meanwhile). When the
/// fighter's health reaches 0 it starts <see cref="playerDeath"/>, when the boss's does <see cref="bossDeath"/>,
/// each once, with "Interact".
/// </summary>
public sealed class BossBattleMechanics : Behaviour
{
    /// <summary>One stage of the battle.</summary>
    public sealed class stage
    {
        /// <summary>The stage begins once the boss's health is below this.</summary>
        public int minHealthFor = 150;
        public Cutscene? cutscene;
        /// <summary>Carried with the stage; the director does not act on it.</summary>
        public Transform? toDisable;
        /// <summary>Carried with the stage; the director does not act on it.</summary>
        public Transform? toEnable;
        public AudioClip? newAudio;
        /// <summary>Where in its clip the stage's music starts, in seconds.</summary>
        public float skipAudioToTime = 106f;
        /// <summary>Change the music only when the director is next enabled.</summary>
        public bool waitUntilAfterCutscene;
        /// <summary>The stage has begun and its music change waits.</summary>
        public bool hasChanged { get; internal set; }
        /// <summary>Seconds of the cross-fade to this stage's music.</summary>
        public float audioFade = 2f;
        public BattleAudioTweak? tweakToDisable;
    }

    public BattleHealth? bossHealth;
    public BattleHealth? playerHealth;
    /// <summary>Plays the current battle music.</summary>
    public AudioSource? music1;
    /// <summary>Carries the previous music while it fades out.</summary>
    public AudioSource? music2;
    public float maxVolume = 0.7f;
    /// <summary>The stages in order; the first is the next one.</summary>
    public List<stage> stages = [];
    public Cutscene? playerDeath;
    public Cutscene? bossDeath;

    private readonly RequiredReferences _required = new();

    public bool changeMusic { get; private set; }
    public bool playerIsDead { get; private set; }
    public bool bossIsDead { get; private set; }
    /// <summary>Seconds a full fade takes: the volume changes by frame time ÷ this per frame.</summary>
    public float correctFadeTime { get; private set; } = 2f;

    protected override void OnEnable()
    {
        if (!changeMusic)
            return;
        if (stages.Count > 0 && music1 != null && music2 != null)
            ChangeMusic(stages[0]);
        changeMusic = false;
    }

    protected override void OnUpdate()
    {
        if (!Ready())
            return;
        var boss = bossHealth!;
        var m1 = music1!;
        var m2 = music2!;
        float dt = World.Clock.DeltaTime;

        if (stages.Count > 0 && stages[0] is { } next && boss.Below(next.minHealthFor) && !next.hasChanged)
        {
            if (next.cutscene != null)
                next.cutscene.GameObject.SendMessage(MessageNames.Interact);
            correctFadeTime = next.audioFade;
            if (next.waitUntilAfterCutscene)
            {
                next.hasChanged = true;
                changeMusic = true;
            }
            else
            {
                ChangeMusic(next);
            }
        }

        if (m2.Volume == 0f)
            m2.Stop();
        else
            m2.Volume -= Step(dt);

        if (m1.Volume < maxVolume)
            m1.Volume += Step(dt);
        else
            m1.Volume = maxVolume;

        if (playerHealth!.health <= 0 && !playerIsDead && playerDeath != null)
        {
            playerDeath.GameObject.SendMessage(MessageNames.Interact);
            playerIsDead = true;
        }
        if (boss.health <= 0 && !bossIsDead && bossDeath != null)
        {
            bossDeath.GameObject.SendMessage(MessageNames.Interact);
            bossIsDead = true;
        }
    }

    // A fade of no length is a cut: it would otherwise divide by zero (NaN, which a source reads as silence).
    private float Step(float dt) => correctFadeTime > 0f ? dt / correctFadeTime : 1f;

    /// <summary>The old music goes on from where it was on the second source; the first stage's starts on the first at silence.</summary>
    private void ChangeMusic(stage s)
    {
        var m1 = music1!;
        var m2 = music2!;
        float position = m1.Time;
        m2.Stop();
        m2.Clip = m1.Clip;
        m2.Volume = maxVolume;
        m2.Play();
        m2.Time = position;

        m1.Volume = 0f;
        m1.Clip = s.newAudio;
        m1.Play();
        m1.Time = s.skipAudioToTime;

        if (s.tweakToDisable != null)
            s.tweakToDisable.GameObject.SetActive(false);
        stages.RemoveAt(0);
    }

    private bool Ready()
    {
        if (bossHealth == null)
            return _required.Missing(this, nameof(bossHealth));
        if (playerHealth == null)
            return _required.Missing(this, nameof(playerHealth));
        if (music1 == null)
            return _required.Missing(this, nameof(music1));
        if (music2 == null)
            return _required.Missing(this, nameof(music2));
        return _required.Present();
    }
}
