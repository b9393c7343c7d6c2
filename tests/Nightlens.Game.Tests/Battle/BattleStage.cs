using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Hosting;
using Nightlens.Game.Battle;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.Battle;

/// <summary>Hears the fighter's blows on a stand-in for the boss.</summary>
public sealed class BlowLog : Behaviour
{
    public readonly List<(double Time, int Damage)> Blows = [];
    public void DoPlayerDamage(int damage) => Blows.Add((World.Clock.Time, damage));
}

/// <summary>Hears "DoDamage" on a stand-in for the fighter.</summary>
public sealed class HitLog : Behaviour
{
    public readonly List<(double Time, int Damage, float ClipTime)> Hits = [];
    /// <summary>When set, each hit also notes how far this animator's current clip had played.</summary>
    public Engine.Animation.Animator? Watch;
    public void DoDamage(int damage) => Hits.Add((World.Clock.Time, damage, Watch?.CurrentClipTime ?? 0f));
}

/// <summary>Counts the trigger contacts forwarded to its object.</summary>
public sealed class TriggerLog : Behaviour
{
    public readonly List<string> Entered = [];
    protected override void OnTriggerEnter(Engine.Physics.Collider other) => Entered.Add(other.Name);
}

/// <summary>
/// An arena for the battle's components: a floor, a fighter or a stand-in for it, the boss or a stand-in, bars on a
/// canvas and effect templates that mark where they were copied. The real characters (their rigs and clips) come
/// from the shipped recipes.
/// </summary>
internal static class BattleStage
{
    public const float Frame = 1f / 60f;

    public const string Floor = """
          - name: Floor
            position: [0, -0.5, 0]
            components: [{ type: BoxCollider, size: [80, 1, 80] }]
        """;

    public const string Hud = """
          - name: HUD
            components: [{ type: Canvas }]
            children:
              - { name: Player Health, components: [{ type: UIRect, pivot: [0, 0.5] }, { type: UIImage }] }
              - { name: Player Stamina, components: [{ type: UIRect, pivot: [0, 0.5] }, { type: UIImage }] }
              - { name: Boss Health, components: [{ type: UIRect, pivot: [0, 0.5] }, { type: UIImage }] }
        """;

    public const string Attacks = """
                  - { animName: Attack1, hitTimes: [0.3], damage: 20, finishDelay: 0.2, sound: ./Swing }
                  - { animName: Attack2, hitTimes: [0.35], damage: 25, finishDelay: 0.2, sound: ./Swing }
                  - { animName: Attack3, hitTimes: [0.55], damage: 40, finishDelay: 0.3, sound: ./Swing }
        """;

    /// <summary>The fighter at the origin facing +z; <paramref name="health"/> and <paramref name="attacks"/> as the tests need.</summary>
    public static string Fighter(string attacks = Attacks, string health = "health: 100, stamina: 100", string extra = "") => $$"""
          - name: Player
            tag: Player
            position: [0, 0.9, 0]
            components:
              - { type: CapsuleCollider, radius: 0.35, height: 1.8 }
              - { type: Rigidbody, constraints: FreezeRotation, drag: 4 }
              - { type: BattleHealth, {{health}}, bar: HUD/Player Health, staminaBar: HUD/Player Stamina }
              - type: PlayerBattleMechanics
                mc: ./Model
                playerHealth: .
                blockImpact: Spark
                blockPos: ./Guard
        {{extra}}
                attacks:
        {{attacks}}
            children:
              - name: Model
                position: [0, -0.9, 0]
                components:
                  - { type: SkinnedMeshRenderer, model: Fighter }
                  - { type: Animator, model: Fighter }
              - { name: Guard, position: [0, 0.3, 0.5] }
              - { name: Swing, components: [{ type: AudioSource, clip: blip, playOnAwake: false }] }
        """;

    /// <summary>A stand-in for the boss that only hears the fighter's blows, <paramref name="z"/> ahead.</summary>
    public static string Dummy(float z = 6f) => $$"""
          - name: Dummy
            tag: Monster
            position: [0, 0.9, {{z.ToString(System.Globalization.CultureInfo.InvariantCulture)}}]
            components: [{ type: BlowLog }]
        """;

    /// <summary>A stand-in for the fighter that only hears "DoDamage".</summary>
    public const string Target = """
          - name: Player
            tag: Player
            position: [0, 0.9, 0]
            components: [{ type: HitLog }]
        """;

    public const string Moves = """
                  - { animName: Swipe, hitTimes: [0.55], damage: 14, minDistance: 2.2, hitDistance: 2.6 }
        """;

    /// <summary>The boss <paramref name="z"/> ahead of the origin, facing it.</summary>
    public static string Boss(string settings = "", string moves = Moves, float z = 6f, string health = "health: 400", string body = "mass: 3, constraints: FreezeRotation, drag: 4", string speeds = "        walkSpeed: 1\n        runSpeed: 4") => $$"""
          - name: Boss
            tag: Monster
            position: [0, 1.6, {{z.ToString(System.Globalization.CultureInfo.InvariantCulture)}}]
            rotation: [0, 180, 0]
            components:
              - { type: CapsuleCollider, radius: 0.6, height: 3.2 }
              - { type: Rigidbody, {{body}} }
              - { type: AudioSource, playOnAwake: false }
              - { type: BattleHealth, {{health}}, bar: HUD/Boss Health }
              - type: BossMechanics
                target: Player
                mc: ./Model
                bossHealth: .
                hurtObj: [Ichor]
        {{speeds}}
        {{settings}}
                attacks:
        {{moves}}
            children:
              - name: Model
                position: [0, -1.6, 0]
                components:
                  - { type: SkinnedMeshRenderer, model: Boss }
                  - { type: Animator, model: Boss }
        """;

    private const string Sounds = """
        sounds:
          - { name: blip, type: beep, duration: 0.1 }
          - { name: song, type: tone, duration: 40 }
          - { name: longSong, type: tone, duration: 120 }
        """;

    private static string Marker(string name) => $$"""
        name: {{name}}
        components: [{ type: EffectLifetime, seconds: 0.5 }]
        """;

    public static FixtureContent Arena(params string[] objects)
    {
        var content = new FixtureContent("Arena")
            .Scene("Arena", "objects:\n" + string.Join("\n", objects))
            .WriteFile("assets/characters.yaml", File.ReadAllText(Path.Combine(RepoPaths.Content, "assets", "characters.yaml")))
            .WriteFile("assets/sounds.yaml", Sounds);
        foreach (var effect in (string[])["Spark", "Ichor", "Alert", "Chime", "Impact"])
            content.Template(effect, Marker(effect));
        return content;
    }

    public static HeadlessHost Open(FixtureContent content, Action<HeadlessHost>? before = null)
    {
        var host = new HeadlessHost(new HostOptions
        {
            ContentRoot = content.Root,
            ComponentAssemblies = [.. GameAssemblies.All, typeof(BattleStage).Assembly],
        });
        before?.Invoke(host);
        Assert.True(host.LoadScene("Arena"), string.Join("\n", host.Errors));
        return host;
    }

    public static T Get<T>(HeadlessHost host, string name) where T : class =>
        host.World.FindIncludingInactive(name)?.GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} on \"{name}\"");

    public static void Hold(HeadlessHost host, Engine.Input.Key key, double seconds)
    {
        host.Input.Hold(key);
        host.RunSeconds(seconds, Frame);
        host.Input.Release(key);
    }

    /// <summary>How many copies of an effect template are in the world now.</summary>
    public static int Copies(HeadlessHost host, string name) =>
        host.World.Roots.Count(o => o.Name == name) + host.World.FindAll<EffectLifetime>().Count(e => e.Name == name && e.Transform.Parent != null);

    public static Vector3 Flat(Vector3 v) => v with { Y = 0f };
}
