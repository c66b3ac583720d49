using System.Diagnostics;
using System.Text;

namespace Orvik.EndToEnd.Tests.Support;

/// <summary>Runs the player program as its own process, the way a user starts it.</summary>
public static class PlayerProcess
{
    /// <summary>What one run printed and returned.</summary>
    public sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>The dotnet host running these tests, so the player runs on the same runtime.</summary>
    private static string DotnetHost()
    {
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host)
            return host;
        var self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    /// <summary>
    /// Runs the player with <paramref name="args"/>. The limit only stops a hung run from hanging the test run;
    /// it asserts nothing about speed.
    /// </summary>
    public static Result Run(IEnumerable<string> args, IDictionary<string, string>? environment = null, int limitSeconds = 120)
    {
        var player = Path.Combine(AppContext.BaseDirectory, "Orvik.Player.dll");
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(player);
        foreach (var a in args)
            info.ArgumentList.Add(a);
        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
            info.Environment[key] = value;

        using var process = Process.Start(info)!;
        process.StandardInput.Close();
        var output = new StringBuilder();
        var error = new StringBuilder();
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (error) error.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(TimeSpan.FromSeconds(limitSeconds)))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"The player did not end within {limitSeconds} s. Error output:\n{error}");
        }
        process.WaitForExit();
        lock (output)
        lock (error)
            return new Result(process.ExitCode, output.ToString(), error.ToString());
    }
}
