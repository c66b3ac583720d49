/*
 * Publishes the player with the dotnet command into a temporary folder and checks the result. The
 * Linux build is also started, in a stripped environment, while the Windows build is only checked
 * for the files it needs. Both tests go through Run, which returns the exit code and both output
 * streams, and both delete their folder afterwards.
 */
using System.Diagnostics;

namespace Orvik.EndToEnd.Tests;

/// <summary>The release: a self-contained published player runs with no .NET on the machine's path.</summary>
public class ReleaseTests
{
    private static (int Code, string Out, string Err) Run(string file, string args, string workDir, IDictionary<string, string>? env = null, bool clearEnv = false)
    {
        var info = new ProcessStartInfo(file, args) { WorkingDirectory = workDir, RedirectStandardOutput = true, RedirectStandardError = true };
        // The start info begins with a copy of this process's environment, so clearing it also
        // removes variables that could point to an installed .NET. Entries in env are applied
        // afterwards and can override the ones set here.
        if (clearEnv)
        {
            info.Environment.Clear();
            info.Environment["PATH"] = "/usr/bin:/bin";
            info.Environment["HOME"] = workDir;
        }
        foreach (var (k, v) in env ?? new Dictionary<string, string>())
            info.Environment[k] = v;
        using var p = Process.Start(info)!;
        // Both streams are read while the process runs. If they were read only after the wait, a
        // full pipe would block the child and the wait would time out.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            // The command may have started processes of its own, so the whole tree is killed.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"'{file} {args}' did not finish in 5 minutes.");
        }
        return (p.ExitCode, output.Result, error.Result);
    }

    [Fact]
    public void ThePublishedLinuxFolderStartsTheGameWithoutTheSdk()
    {
        // On other systems the test passes without checking anything; it is not reported as
        // skipped.
        if (!OperatingSystem.IsLinux())
            return;
        var root = Orvik.TestSupport.Checkout.Root();
        var work = Directory.CreateTempSubdirectory("orvik-release-");
        try
        {
            var folder = Path.Combine(work.FullName, "linux-x64");
            // The project path is relative, so the command has to run from the checkout root.
            var publish = Run("dotnet", $"publish src/Orvik.Player -c Release -r linux-x64 --self-contained -o \"{folder}\"", root);
            Assert.True(publish.Code == 0, publish.Out + publish.Err);
            Assert.True(File.Exists(Path.Combine(folder, "resources", "bootstrap.lua")), "the built-in content ships in the folder");

            var data = Path.Combine(work.FullName, "data");
            // Runs outside the checkout, so the player cannot find its content through the working
            // directory.
            var run = Run(Path.Combine(folder, "Orvik.Player"), $"--headless --frames 300 --data \"{data}\"", work.FullName, clearEnv: true);
            Assert.True(run.Code == 0, run.Out + run.Err);
            Assert.Contains("game started", run.Out);
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    /// <summary>The Windows folder cannot run here: it must hold the program, its natives and the built content.</summary>
    [Fact]
    public void ThePublishedWindowsFolderHoldsTheProgramItsNativesAndTheContent()
    {
        var root = Orvik.TestSupport.Checkout.Root();
        var work = Directory.CreateTempSubdirectory("orvik-release-win-");
        try
        {
            var folder = Path.Combine(work.FullName, "win-x64");
            var publish = Run("dotnet", $"publish src/Orvik.Player -c Release -r win-x64 --self-contained -o \"{folder}\"", root);
            Assert.True(publish.Code == 0, publish.Out + publish.Err);
            string[] needed =
            [
                "Orvik.Player.exe", "coreclr.dll", "lua54.dll", "raylib.dll", "fonts/DejaVuSans.ttf", "fonts/DejaVuSans.LICENSE.txt",
                "resources/bootstrap.lua", "resources/local_asset_bundles.txt", "resources/bundles/catalog.json",
            ];
            // Collects the absent files first, so one failure names them all.
            var missing = needed.Where(f => !File.Exists(Path.Combine(folder, f))).ToArray();
            Assert.True(missing.Length == 0, "missing from the Windows folder: " + string.Join(", ", missing));
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }
}
