using Tovarin.Fuzz;
using Tovarin.Tests.Storage;

namespace Tovarin.Tests.Fuzz;

/// <summary>
/// Every file of the fuzzing corpus and every input that once broke a reader goes through the same entry
/// points as under AFL: the reader may refuse it, but nothing else may escape.
/// </summary>
public sealed class FuzzCorpusTests : IDisposable
{
    private readonly TempFolder _scratch = new();

    public void Dispose() => _scratch.Dispose();

    public static TheoryData<string> Targets => new(FuzzTargets.Names);

    [Theory]
    [MemberData(nameof(Targets))]
    public void Corpus_and_past_findings_replay_without_escaping(string target)
    {
        string root = RepoRoot();
        var files = new[] { Path.Combine(root, "fuzz", "corpus", target), Path.Combine(root, "tests", "Tovarin.Tests", "Fixtures", "Fuzz", target) }
            .Where(Directory.Exists)
            .SelectMany(Directory.GetFiles)
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(files.Count > 0, $"no corpus for {target} under {root}");
        var run = FuzzTargets.For(target, _scratch.Combine(target));

        var escaped = new List<string>();
        foreach (string file in files)
        {
            try
            {
                run(File.ReadAllBytes(file));
            }
            catch (Exception e)
            {
                escaped.Add($"{Path.GetRelativePath(root, file)}: {e.GetType().Name}: {e.Message}");
            }
        }

        Assert.True(escaped.Count == 0, string.Join("\n", escaped));
    }

    /// <summary>An input that once broke a reader, kept for the tests of its fix.</summary>
    internal static string Fixture(string target, string name) =>
        Path.Combine(RepoRoot(), "tests", "Tovarin.Tests", "Fixtures", "Fuzz", target, name);

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tovarin.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException("the test runs outside the repository");
    }
}
