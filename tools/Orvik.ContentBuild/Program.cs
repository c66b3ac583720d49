/*
 * Command-line entry point that turns the options into a BuildRequest, runs the build and reports
 * the outcome. Success prints a summary and returns 0; an expected failure prints its message to
 * standard error and returns 1. Run decides whether the build is shown with a progress bar.
 */
using System.CommandLine;
using Spectre.Console;

namespace Orvik.ContentBuild;

public static class Program
{
    public static int Main(string[] args)
    {
        var game = new Option<DirectoryInfo>("--game") { Description = "The game folder (with Assets/LuaSrc/).", Required = true };
        var output = new Option<DirectoryInfo>("--out") { Description = "The built-in resources folder to write.", Required = true };
        var plain = new Option<bool>("--plain") { Description = "Pack Lua sources unscrambled." };
        var version = new Option<long>("--content-version") { Description = "Content version recorded in the catalog." };
        var remote = new Option<DirectoryInfo?>("--remote-out") { Description = "The remote folder: remote bundles and catalog_<version>." };
        var root = new RootCommand("Builds the bundles, catalog and settings of a game folder.") { game, output, plain, version, remote };
        root.SetAction(parse =>
        {
            // FullName makes relative folders absolute against the current directory. An omitted
            // content version is 0.
            var request = new BuildRequest(parse.GetValue(game)!.FullName, parse.GetValue(output)!.FullName)
            {
                Plain = parse.GetValue(plain),
                Version = parse.GetValue(version),
                RemoteFolder = parse.GetValue(remote)?.FullName,
            };
            try
            {
                var result = Run(request);
                Console.WriteLine($"{result.Scripts} scripts and {result.Assets} assets in {result.Bundles.Count} bundles: {result.CatalogPath}");
                return 0;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine(e.Message);
                return 1;
            }
        });
        return root.Parse(args).Invoke();
    }

    private static BuildResult Run(BuildRequest request)
    {
        // When the console is not interactive, the build runs without a live progress display.
        if (!AnsiConsole.Profile.Capabilities.Interactive)
        {
            return new ContentBuilder().Build(request);
        }
        BuildResult? result = null;
        AnsiConsole.Progress().Start(ctx =>
        {
            var task = ctx.AddTask("Packing scripts");
            result = new ContentBuilder
            {
                Progress = (_, done, total) =>
                {
                    // Scripts and each group report their own totals, so the bar starts over with
                    // each stage.
                    task.MaxValue = Math.Max(total, 1);
                    task.Value = done;
                },
            }.Build(request);
            // Fills the bar even when nothing was packed and the callback never ran.
            task.Value = task.MaxValue;
        });
        return result!;
    }
}
