using System.Reflection;

namespace Game.Tests;

// C# binds a global-namespace type before one brought in by `using`, so a game type of the global namespace
// silently replaces an engine type of the same simple name in every file that uses both.
public class NameClashTests
{
    static IEnumerable<Assembly> GameAssemblies() => new[] { typeof(Bootstrap).Assembly }.Distinct();

    [Fact]
    public void No_public_engine_type_shares_its_simple_name_with_a_global_namespace_game_type()
    {
        var engineNames = typeof(Engine.GameObject).Assembly.GetExportedTypes()
            .GroupBy(t => SimpleName(t))
            .ToDictionary(g => g.Key, g => g.First().FullName);

        var clashes = GameAssemblies()
            .SelectMany(a => a.GetTypes())
            .Where(t => t.Namespace is null && !t.IsNested && !t.Name.StartsWith('<'))
            .Where(t => engineNames.ContainsKey(SimpleName(t)))
            .Select(t => $"{t.Name} ({t.Assembly.GetName().Name}) hides {engineNames[SimpleName(t)]}")
            .OrderBy(s => s, StringComparer.Ordinal)
            .ToList();

        Assert.True(clashes.Count == 0, "Name clashes:\n" + string.Join("\n", clashes));
    }

    [Fact]
    public void The_check_sees_global_namespace_game_types()
    {
        // Guards the reflection above: if it stopped finding global types the clash test would pass vacuously.
        var globals = GameAssemblies().SelectMany(a => a.GetTypes()).Where(t => t.Namespace is null && !t.IsNested).Select(t => t.Name);
        Assert.Contains(nameof(Bootstrap), globals);
    }

    static string SimpleName(Type t) => t.Name.Split('`')[0];
}
