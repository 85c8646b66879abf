/*
 * Reflects over this test assembly and compares each test class's Covers attribute with the
 * folders under src/MilkBrawl, so a missing or mistyped folder name fails a test.
 */
using System.Reflection;

namespace MilkBrawl.Tests.Support;

public class CoversTests
{
    private static readonly string Library = Path.Combine(RepoRoot(), "src", "MilkBrawl");

    /// <summary>
    /// Climbs from the test binaries to the nearest folder holding stryker-config.json; moving that
    /// file moves Library with it.
    /// </summary>
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "stryker-config.json"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("no repository above the test binaries");
    }

    /// <summary>
    /// Theories count too, since TheoryAttribute derives from FactAttribute.
    /// </summary>
    private static IEnumerable<Type> TestClasses() =>
        typeof(CoversTests).Assembly.GetTypes().Where(t => t.IsClass && !t.IsAbstract && t.GetMethods()
            .Any(m => m.GetCustomAttributes<FactAttribute>().Any()));

    /// <summary>
    /// Looks at the trait's name alone, as passed to its constructor: any "Runs" value counts.
    /// </summary>
    private static bool LeftOut(MemberInfo m) =>
        m.GetCustomAttributes<TraitAttribute>().Any() && m.CustomAttributes
            .Any(a => a.AttributeType == typeof(TraitAttribute) && (string?)a.ConstructorArguments[0].Value == Runs.Trait);

    // A class with neither would silently drop out of every mutation run.
    [Fact]
    public void Every_test_class_names_the_folders_it_covers_or_why_mutation_runs_leave_it_out()
    {
        // This class carries neither mark, so it exempts itself.
        var unnamed = TestClasses().Where(t => t != typeof(CoversTests) && t.GetCustomAttribute<CoversAttribute>() == null
            && !LeftOut(t)).Select(t => t.FullName).ToList();
        Assert.Empty(unnamed);
    }

    [Fact]
    public void Every_folder_a_test_class_covers_is_a_folder_of_the_library()
    {
        // "engine/text" must exist as src/MilkBrawl/engine/text; classes without the attribute add
        // nothing.
        var wrong = TestClasses().SelectMany(t => t.GetCustomAttribute<CoversAttribute>()?.Folders ?? [])
            .Distinct().Where(f => !Directory.Exists(Path.Combine(Library, f))).ToList();
        Assert.Empty(wrong);
    }
}
