/*
 * Runs the same small game several times through GameHost.Run and compares the random numbers its
 * scene drew. Picker collects them in a static list, one per update, which Run clears before the
 * game and copies after it.
 */
namespace Engine.Tests.Platform;

public class RepeatableRunTests : EngineFixture
{
    sealed class Picker : Behaviour
    {
        public static readonly List<int> picks = new();
        protected override void Update() { if (picks.Count < 20) picks.Add(RandomSource.Range(0, 1_000_000)); }
    }

    static readonly List<SceneDefinition> scenes = new() { new("Only", _ => new GameObject("Only").AddComponent<Picker>()) };

    List<int> Run(params string[] args)
    {
        Picker.picks.Clear();
        var options = new EngineOptions { ProductName = "Sandbox", LogToFile = false, RunLoadHooks = false };
        int code = GameHost.Run(args.Concat(new[] { "--frames", "20", "--data-dir", Path.Combine(DataDir, "run") }).ToArray(), scenes, new StringWriter(), options);
        Assert.Equal(GameHost.ExitOk, code);
        // A copy is needed: the next run clears this same list, and comparing a list with itself
        // would prove nothing.
        return Picker.picks.ToList();
    }

    [Fact]
    public void Runs_on_a_fixed_clock_make_the_same_random_picks()
    {
        // No --fixed-dt is given here, yet the picks must match the runs that set it.
        var first = Run("--headless");
        var second = Run("--headless", "--fixed-dt", "0.0166667");
        var third = Run("--headless", "--fixed-dt", "0.0166667");

        Assert.Equal(20, first.Count);
        Assert.Equal(first, second);
        Assert.Equal(second, third);
        Assert.True(first.Distinct().Count() > 1, "the picks are random, not one value");
    }
}
