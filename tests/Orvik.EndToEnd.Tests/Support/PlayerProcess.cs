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
    public static Result Run(IEnumerable<string> args, IDictionary<string, string>? environment = null, int limitSeconds = 120, string? programFolder = null)
    {
        using var running = Start(args, environment, programFolder);
        return running.WaitForExit(limitSeconds);
    }

    /// <summary>Starts the player and returns at once; read its output while it runs.</summary>
    private static readonly Lazy<string> s_userData = new(() =>
    {
        var dir = Directory.CreateTempSubdirectory("orvik-user-data-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        };
        return dir;
    });

    /// <summary>Starts the player (from <paramref name="programFolder"/>, by default the one built beside the tests).</summary>
    public static Running Start(IEnumerable<string> args, IDictionary<string, string>? environment = null, string? programFolder = null)
    {
        var folder = programFolder ?? AppContext.BaseDirectory;
        var player = Path.Combine(folder, "Orvik.Player.dll");
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            // Elsewhere than the program: it must find what it ships by its own folder.
            WorkingDirectory = programFolder is null ? folder : Path.GetTempPath(),
        };
        info.ArgumentList.Add(player);
        foreach (var a in args)
            info.ArgumentList.Add(a);
        // A run without --data keeps its data in the user's folder: give every run of this test process its own.
        info.Environment["XDG_DATA_HOME"] = s_userData.Value;
        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
            info.Environment[key] = value;

        return new Running(Process.Start(info)!);
    }

    /// <summary>A player process that is still running.</summary>
    public sealed class Running : IDisposable
    {
        private readonly Process _process;
        private readonly StringBuilder _output = new();
        private readonly StringBuilder _error = new();
        private readonly List<string> _lines = [];

        internal Running(Process process)
        {
            _process = process;
            process.StandardInput.Close();
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is null)
                    return;
                lock (_lines)
                {
                    _output.AppendLine(e.Data);
                    _lines.Add(e.Data);
                    Monitor.PulseAll(_lines);
                }
            };
            process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_error) _error.AppendLine(e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        /// <summary>Waits until the player printed <paramref name="line"/>; false if it ended or the limit passed first.</summary>
        public bool WaitForLine(string line, int limitSeconds = 60)
        {
            var deadline = DateTime.UtcNow.AddSeconds(limitSeconds);
            lock (_lines)
            {
                while (!_lines.Contains(line))
                {
                    var left = deadline - DateTime.UtcNow;
                    if (left <= TimeSpan.Zero || _process.HasExited)
                        return _lines.Contains(line);
                    Monitor.Wait(_lines, TimeSpan.FromMilliseconds(Math.Min(200, left.TotalMilliseconds)));
                }
                return true;
            }
        }

        /// <summary>Sends the player a signal by name ("INT", "TERM"), as a terminal or a supervisor would.</summary>
        public void Signal(string name)
        {
            using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-s", name, _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) } })!;
            kill.WaitForExit();
        }

        public string Error
        {
            get
            {
                lock (_error)
                    return _error.ToString();
            }
        }

        /// <summary>Waits for the end; the limit only keeps a hung run from hanging the tests.</summary>
        public Result WaitForExit(int limitSeconds = 120)
        {
            if (!_process.WaitForExit(TimeSpan.FromSeconds(limitSeconds)))
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit();
                throw new TimeoutException($"The player did not end within {limitSeconds} s. Error output:\n{Error}");
            }
            _process.WaitForExit();
            lock (_lines)
                return new Result(_process.ExitCode, _output.ToString(), Error);
        }

        public void Dispose()
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit();
            }
            _process.Dispose();
        }
    }
}
