using System.Numerics;
using Nightlens.Engine.Navigation;
using Nightlens.Game.Tests.Content;
using Xunit.Abstractions;
namespace Nightlens.Game.Tests.Walkthrough;
static class Router2 { public static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z); }
public class ProbeTests
{
    private readonly ITestOutputHelper _o;
    public ProbeTests(ITestOutputHelper o) => _o = o;
    [Fact]
    public void Probe()
    {
        using var host = Shipped.Load("Chapter 0_0");
        host.RunSeconds(6, 1/30f);
        var nav = host.World.Navigation;
        var mesh = nav.Mesh;
        _o.WriteLine($"bake {nav.LastBakeMilliseconds} ms cells {mesh.CellCount} regions {mesh.RegionCount} settings {mesh.Settings}");
        var path = new NavMeshPath();
        foreach (var (a, b) in new[] { (new Vector3(2.6f,0,0.7f), new Vector3(2.1f,0,0.55f)), (new Vector3(2.6f,0,0.7f), new Vector3(-2f,0,2f)), (new Vector3(0,0,0), new Vector3(-6f,0,0f)) })
        {
            bool ok = nav.CalculatePath(a, b, path);
            _o.WriteLine($"{a} -> {b}: {ok} {string.Join(" ", path.Corners.ToArray())}");
        }
        for (float z = 13f; z >= -4.5f; z -= 0.4f)
        {
            var sb = new System.Text.StringBuilder();
            for (float x = -10.5f; x <= 4.5f; x += 0.2f)
            {
                var h = nav.SamplePosition(new Vector3(x, 0.3f, z), 0.6f); if (h.Hit && Router2.Flat(h.Position - new Vector3(x, 0, z)) > 0.1f) h = default;
                sb.Append(!h.Hit ? '.' : h.Position.Y > 0.2f ? '^' : '#');
            }
            _o.WriteLine($"{z,5:0.0} {sb}");
        }
        foreach (var p in new[] { new Vector3(2.6f,0,0.7f), new Vector3(2.1f,0.8f,0.55f), new Vector3(0,0,0) })
            _o.WriteLine($"sample {p}: {nav.SamplePosition(p, 2f).Hit} {nav.SamplePosition(p, 2f).Position}");
    }
}
