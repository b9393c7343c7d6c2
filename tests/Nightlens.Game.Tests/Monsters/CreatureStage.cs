using Nightlens.Engine.Hosting;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.Monsters;

/// <summary>A 40 × 40 floor marked walkable and creatures on it, each with its agent and a model of small looping clips.</summary>
internal static class CreatureStage
{
    public const float Frame = 1f / 60f;

    private const string Floor = """
        - name: Floor
          position: [0, -0.25, 0]
          components:
            - { type: BoxCollider, size: [40, 0.5, 40] }
            - type: NavMeshModifier
        """;

    /// <summary>
    /// A creature at (x, 0, z): its agent, the given component (YAML lines of one list item, at no indent) and a
    /// "Model" child whose clips nod a "Head" bone.
    /// </summary>
    public static string Creature(string name, float x, float z, string component, string defaultClip, params string[] clips)
    {
        var clipText = string.Concat(clips.Select(c => $$"""
            - name: {{c}}
              length: 2
              wrapMode: Loop
              tracks:
                - path: Head
                  property: Rotation
                  keys:
                    - { time: 0, value: [0, 0, 0] }
                    - { time: 1, value: [20, 0, 0] }
                    - { time: 2, value: [0, 0, 0] }

            """));
        string p(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return $$"""
            - name: {{name}}
              tag: Monster
              position: [{{p(x)}}, 0, {{p(z)}}]
              components:
                - { type: NavMeshAgent, speed: 3, acceleration: 30, angularSpeed: 720, radius: 0.4 }
            {{Indent(component, 4)}}
              children:
                - name: Model
                  components:
                    - type: ClipAnimation
                      defaultClip: {{defaultClip}}
                      clips:
            {{Indent(clipText, 12)}}
                  children:
                    - name: Head

            """;
    }

    public static string Indent(string text, int spaces)
    {
        var pad = new string(' ', spaces);
        return string.Join("\n", text.Split('\n').Select(l => l.Length == 0 ? l : pad + l));
    }

    public static HeadlessHost Open(FixtureContent content, string objects, int seed = 1)
    {
        content.Scene("S", "objects:\n" + Indent(Floor, 2) + "\n" + Indent(objects, 2) + "\n");
        var host = new HeadlessHost(new HostOptions { ContentRoot = content.Root, ComponentAssemblies = GameAssemblies.All, RandomSeed = seed });
        Assert.True(host.LoadScene("S"), string.Join("\n", host.Errors) + "\n" + File.ReadAllText(Path.Combine(content.Root, "scenes", "S.yaml")));
        return host;
    }
}
