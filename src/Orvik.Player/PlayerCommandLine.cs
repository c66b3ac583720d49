using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Orvik.Player;

/// <summary>
/// The player's options, all in one place: each option is declared here and copied into
/// <see cref="PlayerOptions"/> in <see cref="Bind"/>.
/// </summary>
internal sealed class PlayerCommandLine
{
    private readonly Option<bool> _headless = new("--headless")
    {
        Description = "Run without a window; frames of 1/60 s paced to real time.",
    };

    private readonly Option<bool> _fast = new("--fast")
    {
        Description = "Run headless without pacing: frames are stepped back to back.",
    };

    private readonly Option<int?> _frames = new("--frames")
    {
        Description = "Quit after N frames.",
        HelpName = "N",
    };

    private readonly Option<string?> _resources = new("--resources")
    {
        Description = "Folder of built-in resources (builtin_const.lua, bootstrap.lua, the shipped-bundle list).",
        HelpName = "DIR",
    };

    private readonly Option<string?> _data = new("--data")
    {
        Description = "Persistent data folder.",
        HelpName = "DIR",
    };

    private readonly Option<(int Width, int Height)?> _size = new("--size")
    {
        Description = "Window or screen size in pixels.",
        HelpName = "WxH",
        CustomParser = ParseSize,
    };

    private readonly Option<string?> _screenshot = new("--screenshot")
    {
        Description = "Window only: save the last frame to this PNG file.",
        HelpName = "FILE",
    };

    private readonly RootCommand _root;

    public PlayerCommandLine()
    {
        _frames.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int?>() is < 0)
                r.AddError("--frames must not be negative.");
        });
        _root = new RootCommand("Orvik player: runs the game in a window, or headless.")
        {
            _headless, _fast, _frames, _resources, _data, _size, _screenshot,
        };
    }

    /// <summary>Parses <paramref name="args"/> and runs <paramref name="run"/> with the options; usage errors print the usage and return non-zero.</summary>
    public int Invoke(string[] args, Func<PlayerOptions, int> run, TextWriter? output = null, TextWriter? error = null)
    {
        _root.SetAction(result => run(Bind(result)));
        var config = new InvocationConfiguration();
        if (output is not null)
            config.Output = output;
        if (error is not null)
            config.Error = error;
        return _root.Parse(args).Invoke(config);
    }

    private PlayerOptions Bind(ParseResult r)
    {
        var fast = r.GetValue(_fast);
        var size = r.GetValue(_size);
        var options = new PlayerOptions
        {
            Headless = r.GetValue(_headless) || fast,
            Fast = fast,
            Frames = r.GetValue(_frames),
            ResourcesDir = r.GetValue(_resources),
            DataDir = r.GetValue(_data),
            ScreenshotFile = r.GetValue(_screenshot),
        };
        return size is { } s ? options with { Width = s.Width, Height = s.Height } : options;
    }

    private static (int Width, int Height)? ParseSize(ArgumentResult result)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is > 0 and <= 16384 && h is > 0 and <= 16384)
        {
            return (w, h);
        }
        result.AddError($"Failed to parse size '{text}': expected WxH, for example 960x540.");
        return null;
    }
}
