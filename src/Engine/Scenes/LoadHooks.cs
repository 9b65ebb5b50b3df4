/*
 * Finds the methods marked with LoadHookAttribute by reflection and invokes those meant for one
 * load time. Find scans the given assemblies, or DefaultAssemblies when given null, and returns
 * the pairs of method and time that Run filters and calls. DefaultAssemblies walks references
 * breadth first, starting from the entry assembly and the engine-referencing DLLs in its folder.
 */
using System.Reflection;

namespace Engine;

internal static class LoadHooks
{
    internal static List<(MethodInfo method, LoadHookTime when)> Find(IReadOnlyList<Assembly>? assemblies)
    {
        var list = new List<(MethodInfo, LoadHookTime)>();
        foreach (var asm in assemblies ?? DefaultAssemblies())
        {
            Type[] types;
            // When some types can't be loaded, the rest of the assembly is still searched.
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
                foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var a = m.GetCustomAttribute<LoadHookAttribute>();
                    if (a is null) continue;
                    // ContainsGenericParameters also rejects methods of open generic types, which
                    // can't be invoked without type arguments.
                    if (m.GetParameters().Length != 0 || m.ContainsGenericParameters)
                    {
                        EngineLog.LogError($"Load hook {t.FullName}.{m.Name} must be static and take no arguments");
                        continue;
                    }
                    list.Add((m, a.When));
                }
        }
        return list;
    }

    /// <summary>The entry assembly and every assembly it references that references the engine.</summary>
    internal static IEnumerable<Assembly> DefaultAssemblies()
    {
        var entry = Assembly.GetEntryAssembly();
        if (entry is null) yield break;
        var engineName = typeof(LoadHooks).Assembly.GetName().Name;
        var seen = new HashSet<string>();
        var queue = new Queue<Assembly>();
        queue.Enqueue(entry);
        // The compiler drops a project reference the entry assembly never names in code, so the game's own
        // assemblies beside it are searched as well.
        foreach (var sibling in SiblingAssemblies(entry, engineName)) queue.Enqueue(sibling);
        while (queue.Count > 0)
        {
            var a = queue.Dequeue();
            // An assembly can be queued by several referrers; this yields it once and ends
            // reference cycles.
            if (!seen.Add(a.FullName!)) continue;
            yield return a;
            foreach (var r in a.GetReferencedAssemblies())
            {
                if (seen.Contains(r.FullName)) continue;
                Assembly loaded;
                try { loaded = Assembly.Load(r); }
                catch { continue; }
                // Following just the engine and its direct users keeps framework libraries out,
                // but the walk also stops at a library that doesn't reference the engine itself.
                if (loaded == typeof(LoadHooks).Assembly || loaded.GetReferencedAssemblies().Any(x => x.Name == engineName))
                    queue.Enqueue(loaded);
            }
        }
    }

    static List<Assembly> SiblingAssemblies(Assembly entry, string? engineName)
    {
        var found = new List<Assembly>();
        var dir = Path.GetDirectoryName(entry.Location);
        // Location is empty for an assembly bundled into a single file, which leaves no folder to
        // search.
        if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return found;
        // Sorting makes the search order independent of how the file system lists files.
        foreach (var file in Directory.GetFiles(dir, "*.dll").Order(StringComparer.Ordinal))
        {
            try
            {
                var a = Assembly.Load(AssemblyName.GetAssemblyName(file));
                if (a.GetReferencedAssemblies().Any(x => x.Name == engineName)) found.Add(a);
            }
            catch (Exception e) when (e is BadImageFormatException or FileLoadException or FileNotFoundException) { }
        }
        return found;
    }

    internal static void Run(List<(MethodInfo method, LoadHookTime when)> hooks, LoadHookTime when)
    {
        foreach (var (m, w) in hooks)
        {
            if (w != when) continue;
            // Reflection wraps what a hook throws, so the inner exception is logged, and the
            // remaining hooks still run.
            try { m.Invoke(null, null); }
            catch (TargetInvocationException e) { EngineLog.LogException(e.InnerException ?? e); }
        }
    }
}
