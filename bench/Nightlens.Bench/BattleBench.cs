/*
 * Measures headless battle frames and the copying of one effect in scenes it generates itself.
 * Setup writes a small content folder, opens three hosts on it and plays two of them past their
 * start; the benchmarks then go on stepping those same hosts, so state carries over from one
 * invocation to the next. Step feeds the input for a frame and advances a host, while Scene writes
 * the YAML that both battles share apart from the boss's chance to attack. Cleanup releases the
 * hosts and then the folder.
 */
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Input;

namespace Nightlens.Bench;

/// <summary>
/// One whole frame of the boss battle, headless: the fighter and the Keeper with their rigs, clips and bodies,
/// ten health pick-ups, two live-cable hazards, the health and stamina bars and the director with its music.
/// "Circling": the fighter strafes round the Keeper and blocks in turns while the Keeper shuffles and tries
/// (and fails) to attack. "Fighting": the fighter attacks without pause and the Keeper attacks at every try,
/// so blows land both ways; the effect copies are left out, a copy being a scene load of its own ("Copy").
/// </summary>
[MemoryDiagnoser]
public class BattleBench
{
    /// <summary>
    /// The step is fixed, so 60 calls make one second of game time however long they really take;
    /// Step relies on this to count seconds.
    /// </summary>
    private const float Frame = 1f / 60f;

    private string _folder = "";
    private HeadlessHost _circling = null!;
    private HeadlessHost _fighting = null!;
    /// <summary>
    /// A host of its own for Copy, so that the copied effects never enter the worlds the two battle
    /// benchmarks measure.
    /// </summary>
    private HeadlessHost _copying = null!;
    private Nightlens.Engine.Scenes.Template _ichor = null!;
    /// <summary>
    /// Frames the circling host has been stepped, warm-up included. The fighting host leaves it
    /// alone, so the strafe and block rhythm does not depend on which benchmarks run.
    /// </summary>
    private long _circled;

    [GlobalSetup]
    public void Setup()
    {
        // All files must be in place before the first Open, since the hosts take this folder as
        // their content root. The shipped assets and the effect template are copied in, while the
        // scenes are generated.
        _folder = Directory.CreateTempSubdirectory("nightlens-bench-").FullName;
        Directory.CreateDirectory(Path.Combine(_folder, "scenes"));
        Directory.CreateDirectory(Path.Combine(_folder, "templates"));
        Directory.CreateDirectory(Path.Combine(_folder, "assets"));
        // These names have to agree with the scene file names below and with the names passed to
        // Open.
        File.WriteAllText(Path.Combine(_folder, "build.yaml"), "scenes:\n  - \"Circling\"\n  - \"Fighting\"\n");
        var shipped = Path.Combine(RepoContent(), "assets");
        File.Copy(Path.Combine(shipped, "characters.yaml"), Path.Combine(_folder, "assets", "characters.yaml"));
        File.Copy(Path.Combine(shipped, "battle.yaml"), Path.Combine(_folder, "assets", "battle.yaml"));
        File.Copy(Path.Combine(RepoContent(), "templates", "BossIchor.yaml"), Path.Combine(_folder, "templates", "BossIchor.yaml"));
        // The two scenes differ in this number alone: with 1 the boss attacks at every try, with
        // 1,000,000 practically never.
        File.WriteAllText(Path.Combine(_folder, "scenes", "Circling.yaml"), Scene(attackChance: 1_000_000));
        File.WriteAllText(Path.Combine(_folder, "scenes", "Fighting.yaml"), Scene(attackChance: 1));
        _circling = Open("Circling");
        _fighting = Open("Fighting");
        _copying = Open("Circling");
        // The template comes from the copying host's own assets, because Copy instantiates it in
        // that host's world.
        _ichor = _copying.World.Assets.Get<Nightlens.Engine.Scenes.Template>("BossIchor")!;
        // 60 × 20 = 1200 frames play 20 seconds in each battle, so first touches and first-use
        // work fall outside the measurement. It also leaves _circled at 1200, which is five full
        // input cycles, so measuring begins at the start of a cycle.
        for (int i = 0; i < 60 * 20; i++)
        {
            Step(_circling, circle: true);
            Step(_fighting, circle: false);
        }
    }

    /// <summary>
    /// The folder goes last because it is the content root of all three hosts.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        _circling.Dispose();
        _fighting.Dispose();
        _copying.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// As the baseline, this is the case against which the results report the other benchmarks'
    /// ratios.
    /// </summary>
    [Benchmark(Baseline = true)]
    public void Circling() => Step(_circling, circle: true);

    [Benchmark]
    public void Fighting() => Step(_fighting, circle: false);

    /// <summary>One hit effect copied (the Keeper's ichor: particles, a light, two sounds) and removed again.</summary>
    [Benchmark]
    public void Copy()
    {
        var o = _copying.World.Scenes.Instantiate(_ichor, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        _copying.World.Destroy(o);
        // This step is part of the measured operation, so the figure contains a whole frame of the
        // circling scene on top of the copy and its removal. No keys are held here, as the call
        // bypasses the input code in the private Step.
        _copying.Step(Frame);
    }

    /// <summary>
    /// Opens a host on the generated folder and loads one scene. A failed load or any reported
    /// error throws, so a scene with broken parts is not measured as if it were whole.
    /// </summary>
    private HeadlessHost Open(string scene)
    {
        // The shared fixed seed lets repeated runs start from the same random sequence.
        var host = new HeadlessHost(new HostOptions { ContentRoot = _folder, ComponentAssemblies = Nightlens.Game.GameAssemblies.All, RandomSeed = 7 });
        if (!host.LoadScene(scene) || host.Errors.Any())
            throw new InvalidOperationException(string.Join("\n", host.Errors));
        return host;
    }

    private void Step(HeadlessHost host, bool circle)
    {
        // Circling: strafe for 3 s, block for 1 s, over and over. Fighting: hold the attack.
        var input = host.Input;
        // Whole-number division turns frames into seconds and % 4 into a place in the cycle:
        // frames 0 to 179 give 0 to 2, frames 180 to 239 give 3 and add the block, and frame 240
        // is back at 0.
        long phase = (circle ? _circled++ : 0) / 60 % 4;
        // Holds from the previous frame are dropped first; otherwise the block key would stay down
        // once phase 3 had passed.
        input.ReleaseAll();
        if (circle)
        {
            input.Hold(Key.A);
            if (phase == 3) input.Hold(Key.Q);
        }
        else
        {
            input.Hold(Key.F);
        }
        host.Step(Frame);
    }

    /// <summary>
    /// Returns the YAML for one battle. Both fighters have a health of 1,000,000 against blows of
    /// at most 38, so neither should fall during a run and change what a frame does.
    /// </summary>
    private static string Scene(int attackChance)
    {
        var sb = new StringBuilder("objects:\n");
        // The literal is not interpolated because the YAML is full of braces, so the chance goes
        // in through Replace. The closing quotes stand two columns left of the items, which leaves
        // each item two spaces of indent under "objects:"; the blocks appended later must keep the
        // same indent and end in a line break.
        sb.Append("""
              - name: Floor
                position: [0, -0.5, 0]
                components: [{ type: BoxCollider, size: [60, 1, 60] }]
              - name: HUD
                components: [{ type: Canvas }]
                children:
                  - { name: Fighter Health, components: [{ type: UIRect, pivot: [0, 0.5], sizeDelta: [200, 10] }, { type: UIImage, texture: barFill }] }
                  - { name: Fighter Stamina, components: [{ type: UIRect, pivot: [0, 0.5], sizeDelta: [200, 6] }, { type: UIImage, texture: barFill }] }
                  - { name: Boss Health, components: [{ type: UIRect, pivot: [0, 0.5], sizeDelta: [300, 10] }, { type: UIImage, texture: barFill }] }
              - name: Player
                tag: Player
                position: [0, 0.9, -2.5]
                components:
                  - { type: CapsuleCollider, radius: 0.35, height: 1.8 }
                  - { type: Rigidbody, constraints: FreezeRotation, drag: 3 }
                  - { type: BattleHealth, health: 1000000, bar: HUD/Fighter Health, staminaBar: HUD/Fighter Stamina }
                  - type: PlayerBattleMechanics
                    mc: ./Model
                    playerHealth: .
                    attacks:
                      - { animName: Attack1, hitTimes: [0.3], damage: 18, finishDelay: 0.18, sound: ./Swing }
                      - { animName: Attack2, hitTimes: [0.35], damage: 22, finishDelay: 0.18, sound: ./Swing }
                      - { animName: Attack3, hitTimes: [0.55], damage: 38, finishDelay: 0.35, sound: ./Swing }
                children:
                  - name: Model
                    position: [0, -0.9, 0]
                    components: [{ type: SkinnedMeshRenderer, model: Fighter }, { type: Animator, model: Fighter }]
                  - { name: Swing, components: [{ type: AudioSource, clip: swingLight, playOnAwake: false }] }
              - name: Boss
                tag: Monster
                position: [0, 1.6, 1]
                rotation: [0, 180, 0]
                components:
                  - { type: CapsuleCollider, radius: 0.6, height: 3.2 }
                  - { type: Rigidbody, mass: 3, constraints: FreezeRotation, drag: 3 }
                  - { type: AudioSource, playOnAwake: false }
                  - { type: BattleHealth, health: 1000000, bar: HUD/Boss Health }
                  - type: BossMechanics
                    target: Player
                    mc: ./Model
                    bossHealth: .
                    walkSpeed: 1.1
                    runSpeed: 4.2
                    delayBetweenAttacks: 1
                    attackChance: {{CHANCE}}
                    lookBone: ./Model/Hips/Spine/Chest/Neck/Head
                    lookAtRots: [1, 1, 0]
                    attacks:
                      - { animName: Swipe, hitTimes: [0.55], damage: 1, minDistance: 2.3, hitDistance: 2.8, audioClip: clawSwipe, delayBeforeAttack: 0.3, delayAnim: WindUp }
                      - { animName: Flurry, hitTimes: [0.5, 0.9, 1.35], damage: 1, minDistance: 2.2, hitDistance: 2.7, audioClip: clawSwipe }
                children:
                  - name: Model
                    position: [0, -1.6, 0]
                    components: [{ type: SkinnedMeshRenderer, model: Boss }, { type: Animator, model: Boss }]
              - name: Music 1
                components: [{ type: AudioSource, clip: keeperTheme1, loop: true }]
              - name: Music 2
                components: [{ type: AudioSource, playOnAwake: false }]
              - name: Tweak
                components: [{ type: BattleAudioTweak, audioSource: Music 1, endTime: 32, resetTime: 8 }]
              - name: Director
                components: [{ type: BossBattleMechanics, bossHealth: Boss, playerHealth: Player, music1: Music 1, music2: Music 2 }]
              - name: Spawner
                position: [0, 0.3, 0]
                components: [{ type: HealthSpawner, spawnDelay: 1000000, radius: 8 }]

            """.Replace("{{CHANCE}}", attackChance.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
        // Hazards where both stand at the start, so their first touch is in the warm-up; pick-ups out of the way.
        foreach (var (name, x) in (ReadOnlySpan<(string, float)>)[("Cable East", 1.5f), ("Cable West", -1.5f)])
            sb.Append(CultureInfo.InvariantCulture, $$"""
                  - name: {{name}}
                    position: [{{x}}, 0.9, -0.5]
                    components:
                      - { type: BoxCollider, size: [2, 0.2, 5], isTrigger: true }
                      - { type: BattleDamage, constantCheck: true, damage: 1, delayAgain: 1.2 }

                """);
        // The pick-ups stand in a row at x = -9, -7 and so on to 9, with z = -20. That is still
        // over the floor, which reaches 30 each way, but well away from the fighters.
        for (int i = 0; i < 10; i++)
            sb.Append(CultureInfo.InvariantCulture, $$"""
                  - name: Pickup {{i}}
                    position: [{{i * 2 - 9}}, 0.9, -20]
                    components: [{ type: SphereCollider, radius: 0.6, isTrigger: true }, { type: HealPlayer }]

                """);
        return sb.ToString();
    }

    /// <summary>
    /// Finds the repository's content folder by climbing from the running program's directory to
    /// the one that holds the solution file, so the depth of the build output does not matter.
    /// </summary>
    private static string RepoContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Nightlens.sln")))
                return Path.Combine(dir.FullName, "content");
        }
        // Reached when the climb passes the root of the drive, where Parent is null.
        throw new InvalidOperationException("run the bench inside the repository");
    }
}
