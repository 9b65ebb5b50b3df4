using System.Text.RegularExpressions;

namespace Engine.Tests;

// A reader finds a public engine type by its file name: one public type a file, the file named after it
// (partial files add a concern after a dot, as Runtime.Lifecycle.cs; a generic twin adds its arity, as
// EngineEvent2.cs).
public class SourceLayoutTests
{
    static readonly Regex PublicType = new(
        @"^public (?:(?:sealed|static|abstract|readonly|partial|ref|unsafe) )*(?:class|struct|enum|interface|record struct|record|delegate [\w<>\[\], ?.]+) +(\w+)",
        RegexOptions.Multiline);

    [Fact]
    public void Every_engine_source_file_holds_one_public_type_named_like_the_file()
    {
        var engine = Path.GetFullPath(Path.Combine(TestSupport.TestProduct.ContentPath, "..", "src", "Engine"));
        var problems = new List<string>();
        foreach (var file in Directory.EnumerateFiles(engine, "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")) continue;
            var names = PublicType.Matches(File.ReadAllText(file)).Select(m => m.Groups[1].Value).ToList();
            var stem = Path.GetFileNameWithoutExtension(file).Split('.')[0];
            string relative = Path.GetRelativePath(engine, file);
            if (names.Count > 1) problems.Add($"{relative}: {string.Join(", ", names)}");
            else if (names.Count == 1 && names[0] != stem.TrimEnd("0123456789".ToCharArray())) problems.Add($"{relative}: holds {names[0]}");
        }
        Assert.True(problems.Count == 0, "Files to split or rename:\n" + string.Join("\n", problems.OrderBy(p => p, StringComparer.Ordinal)));
    }
}
