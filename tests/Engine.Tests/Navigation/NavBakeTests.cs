using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

public class NavBakeTests : NavFixture
{
    public static TheoryData<string, bool> Levels => new()
    {
        { "flat floor", true },
        { "wall across the room", false },
        { "wall with a 2 m doorway", true },
        { "wall with a 0.5 m gap", false },
        { "ramp of 20 degrees", true },
        { "stairs as a 40 degree slope", true },
        { "slope of 55 degrees", false },
        { "step of 0.2 m", true },
        { "step of 0.45 m", false },
        { "table top 1 m up", false },
    };

    /// <summary>Builds the level on a floor and answers the goal; the start is always (-4, 0, 0).</summary>
    static Vector3 Build(string level)
    {
        Floor();
        switch (level)
        {
            case "flat floor": return new Vector3(4f, 0f, 0f);
            case "wall across the room": WallAlongZ(0f, -6f, 6f); return new Vector3(4f, 0f, 0f);
            case "wall with a 2 m doorway": WallAlongZ(0f, -6f, 2f); WallAlongZ(0f, 4f, 6f); return new Vector3(4f, 0f, 0f);
            case "wall with a 0.5 m gap": WallAlongZ(0f, -6f, 2f); WallAlongZ(0f, 2.5f, 6f); return new Vector3(4f, 0f, 0f);
            case "ramp of 20 degrees": return RampToPlatform(-1f, 20f, 0.8f);
            case "stairs as a 40 degree slope": return RampToPlatform(-1f, 40f, 1.2f);
            case "slope of 55 degrees": return RampToPlatform(-1f, 55f, 1.2f);
            case "step of 0.2 m": Block("Step", new Vector3(2.5f, 0.1f, 0f), new Vector3(3f, 0.2f, 3f)); return new Vector3(2.5f, 0.2f, 0f);
            case "step of 0.45 m": Block("Step", new Vector3(2.5f, 0.225f, 0f), new Vector3(3f, 0.45f, 3f)); return new Vector3(2.5f, 0.45f, 0f);
            case "table top 1 m up": Block("Table", new Vector3(2.5f, 0.5f, 0f), new Vector3(1.6f, 1f, 1.2f)); return new Vector3(2.5f, 1f, 0f);
        }
        throw new ArgumentException(level);
    }

    [Theory, MemberData(nameof(Levels))]
    public void Reachability_follows_the_agent_settings(string level, bool reachable)
    {
        var goal = Build(level);
        Bake();
        Assert.Equal(reachable, Reachable(new Vector3(-4f, 0f, 0f), goal));
    }
}
