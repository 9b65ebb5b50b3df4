/*
 * Bakes the fixture's floor and writes the mesh counts, up to 20 polygons and one path from x = -4
 * to x = 4 to the test output; it asserts nothing, so only an exception fails it.
 */
using System.Numerics;
using Engine.Navigation;
using Xunit.Abstractions;

namespace Engine.Tests.Navigation;

public class ScratchTests(ITestOutputHelper o) : NavFixture
{
    [Fact]
    public void Dump()
    {
        Floor();
        var s = Bake();
        var d = s.navMeshData!;
        o.WriteLine($"polys {d.polygonCount} tiles {d.tileCount} links {d.Links.Length} bounds {d.bounds}");
        for (int i = 0; i < System.Math.Min(d.polygonCount, 20); i++) o.WriteLine(d.Polys[i].ToString());
        var p = Path(new Vector3(-4, 0, 0), new Vector3(4, 0, 0));
        o.WriteLine($"{p.status} {string.Join(" ", p.corners)}");
    }
}
