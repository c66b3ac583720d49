/*
 * Replays the stored fuzz inputs as ordinary tests, one case per target name, reading them from
 * the repository's fuzz folder found above the test binaries. A second test checks that each
 * target has seeds.
 */
namespace Orvik.Fuzz.Tests;

/// <summary>
/// Every seed and every input the fuzzer once crashed on goes through its target in-process: the reader may
/// reject it, but only with its own error and within its memory allowance.
/// </summary>
[Collection("Process-wide state")]
public class CorpusTests
{
    private static readonly string FuzzRoot = FindFuzzRoot();

    public static TheoryData<string> Targets() => [.. FuzzTargets.All.Select(t => t.Name)];

    [Theory]
    [MemberData(nameof(Targets))]
    public void EveryKeptInputEndsInTheReadersOwnError(string name)
    {
        var target = FuzzTargets.Find(name)!;
        // A target may lack one of the two folders, so missing ones are skipped; ordinal sorting
        // keeps the fault report in a stable order.
        string[] files = [.. new[] { "corpus", "regressions" }
            .Select(kind => Path.Combine(FuzzRoot, kind, name))
            .Where(Directory.Exists)
            .SelectMany(Directory.GetFiles)
            .Order(StringComparer.Ordinal)];
        // Without this, a misnamed folder would let the test pass having run nothing.
        Assert.NotEmpty(files);
        // Faults are gathered so one run lists each failing file; other exceptions end the test at
        // once.
        var faults = new List<string>();
        foreach (string file in files)
        {
            try
            {
                target.Run(File.ReadAllBytes(file));
            }
            catch (ReaderFault e)
            {
                faults.Add($"{Path.GetRelativePath(FuzzRoot, file)}: {e.Message}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Looks at corpus alone, since the test above would also pass with only regressions present. A
    /// missing folder throws and fails too.
    /// </summary>
    [Fact]
    public void EveryTargetHasSeeds() =>
        Assert.All(FuzzTargets.All, t => Assert.NotEmpty(Directory.GetFiles(Path.Combine(FuzzRoot, "corpus", t.Name))));

    private static string FindFuzzRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            // Looks for fuzz/corpus rather than just fuzz, so an unrelated folder named fuzz
            // higher up is not taken.
            string candidate = Path.Combine(dir.FullName, "fuzz", "corpus");
            if (Directory.Exists(candidate))
            {
                return Path.Combine(dir.FullName, "fuzz");
            }
        }
        throw new DirectoryNotFoundException("Failed to find 'fuzz/corpus': it is not above the test's folder.");
    }
}
