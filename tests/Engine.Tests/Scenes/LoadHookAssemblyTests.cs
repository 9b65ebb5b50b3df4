/*
 * Checks that the default search for load hooks finds both this test assembly and the engine's,
 * and lists no assembly twice.
 */
using System.Reflection;
using Engine;

namespace Engine.Tests.Scenes;

public class LoadHookAssemblyTests
{
    [Fact]
    public void Assemblies_beside_the_entry_that_use_the_engine_are_searched_even_when_the_entry_never_names_them()
    {
        var entry = Assembly.GetEntryAssembly()!;
        var self = typeof(LoadHookAssemblyTests).Assembly;
        // A precondition: if the entry assembly did reference this one, finding it below would
        // prove nothing about looking beside the entry.
        Assert.DoesNotContain(entry.GetReferencedAssemblies(), r => r.Name == self.GetName().Name);

        var searched = LoadHooks.DefaultAssemblies().ToList();

        Assert.Contains(self, searched);
        Assert.Contains(typeof(Runtime).Assembly, searched);
        Assert.Equal(searched.Count, searched.Distinct().Count());
    }
}
