/*
 * Turns the program's arguments into one PlayerOptions and hands it to a callback whose result
 * becomes the exit code. The constructor registers the options on a root command; Invoke parses,
 * then either prints the errors with the usage or lets Bind copy the parsed values across. The
 * static parsers check the form of a value and report a bad one through AddError, so the callback
 * never sees a value they refused. A new option needs its field, its place in the root command's
 * list and its line in Bind.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Orvik.Desktop;
using Orvik.Engine;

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
        CustomParser = ParseFrames,
    };

    private readonly Option<string?> _resources = new("--resources")
    {
        Description = "Folder of built-in resources (builtin_const.lua, bootstrap.lua, the shipped-bundle list).",
        HelpName = "DIR",
    };

    private readonly Option<string?> _data = new("--data")
    {
        Description = "Persistent data folder (default: Orvik in the user's local application data folder).",
        HelpName = "DIR",
    };

    /// <summary>
    /// A folder reaches the scripts only through the embedded servers. Combined with --no-servers
    /// or a named server it still parses, but LaunchServers then logs that it stays unserved.
    /// </summary>
    private readonly Option<string?> _content = new("--content")
    {
        Description = "Where the game's content comes from: a server URL or a local folder.",
        HelpName = "URL|DIR",
        CustomParser = ParseContent,
    };

    /// <summary>
    /// Building this text reads FirstScenes.All, so creating a PlayerCommandLine runs the
    /// constructor of each scene class, whichever scene is chosen later. The sort is stable over a
    /// list already in name order, so the first scene shown is the one Select returns for null.
    /// </summary>
    private readonly Option<string?> _scene = new("--scene")
    {
        Description = "The first scene to build instead of the default: "
            + string.Join("; ", FirstScenes.All.OrderByDescending(s => s.DefaultRank).Select(s => $"{s.Name} ({s.Description})")) + ".",
        HelpName = "NAME",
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

    private readonly Option<bool> _noServers = new("--no-servers")
    {
        Description = "Do not start the demo servers on loopback.",
    };

    /// <summary>
    /// Naming any one of the three servers turns all the embedded ones off (LaunchServers.Embeds).
    /// With --server alone, the UDP and HTTP launch settings stay unset.
    /// </summary>
    private readonly Option<string?> _server = new("--server")
    {
        Description = "The game server's TCP address instead of the embedded demo servers.",
        HelpName = "HOST:PORT",
        CustomParser = ParseHostPort,
    };

    private readonly Option<string?> _udpServer = new("--udp-server")
    {
        Description = "The UDP endpoint instead of the embedded demo servers.",
        HelpName = "HOST:PORT",
        CustomParser = ParseHostPort,
    };

    private readonly Option<string?> _httpServer = new("--http-server")
    {
        Description = "The HTTP API's base URL instead of the embedded demo servers.",
        HelpName = "URL",
        CustomParser = ParseHttpBase,
    };

    private readonly Option<bool> _netPanel = new("--net-panel")
    {
        Description = "Open the network panel once the game has started.",
    };

    private readonly Option<bool> _editor = new("--editor")
    {
        Description = "Run as the development editor: the SDK modules (login, attribution, push) do not start.",
    };

    private readonly Option<ScreenOrientation?> _orientation = new("--orientation")
    {
        Description = "How the simulated phone is held: portrait, portrait-upside-down, landscape-left or landscape-right.",
        HelpName = "NAME",
        CustomParser = ParseOrientation,
    };

    private readonly Option<bool> _rotate = new("--rotate")
    {
        Description = "Turn the simulated phone a quarter clockwise before the first frame (F6 turns it while playing).",
    };

    /// <summary>
    /// Each occurrence takes one value, so two notches are written --notch top --notch left:60, and
    /// ParseCutouts receives the values of all occurrences together.
    /// </summary>
    private readonly Option<(PhoneSide Side, int Pixels)[]> _notch = new("--notch")
    {
        Description = "A notch on a side of the screen: top, bottom, left or right, with its depth (default 44 px).",
        HelpName = "SIDE[:PX]",
        CustomParser = r => ParseCutouts(r, 44),
        AllowMultipleArgumentsPerToken = false,
    };

    private readonly Option<(PhoneSide Side, int Pixels)[]> _corners = new("--corners")
    {
        Description = "Rounded corners at both ends of a side of the screen, with their radius (default 40 px).",
        HelpName = "SIDE[:PX]",
        CustomParser = r => ParseCutouts(r, 40),
        AllowMultipleArgumentsPerToken = false,
    };

    /// <summary>
    /// The value is 0 when the option is absent. ParseKeyboard refuses a typed 0, so 0 in the
    /// options means that no keyboard was asked for.
    /// </summary>
    private readonly Option<int> _keyboard = new("--keyboard")
    {
        Description = "An on-screen keyboard of this height in pixels, up while a field is edited (F7 shows or hides it).",
        HelpName = "PX",
        CustomParser = ParseKeyboard,
    };

    private readonly Option<int?> _debugPort = new("--debug-port")
    {
        Description = "Listen for a Lua debugger (Debug Adapter Protocol) on this loopback port.",
        HelpName = "N",
        CustomParser = ParsePort,
    };

    private readonly Option<bool> _debugWait = new("--debug-wait")
    {
        Description = "With --debug-port: wait for the debugger to attach before the scripts boot.",
    };

    private readonly RootCommand _root;

    public PlayerCommandLine()
    {
        // An option missing from this list is refused as unknown on the command line, even though
        // its field exists and Bind reads it.
        _root = new RootCommand("Orvik player: runs the game in a window, or headless.")
        {
            _headless, _fast, _frames, _resources, _data, _content, _size, _screenshot, _scene,
            _noServers, _server, _udpServer, _httpServer, _netPanel,
            _editor,
            _orientation, _rotate, _notch, _corners, _keyboard,
            _debugPort, _debugWait,
        };
        // This check spans two options, so it sits on the command and not in a parser. LuaDevTools
        // looks at DebugWait only after a port was given; without the error, --debug-wait alone
        // would be silently ignored.
        _root.Validators.Add(r =>
        {
            if (r.GetValue(_debugWait) && r.GetValue(_debugPort) is null)
                r.AddError("Failed to wait for a Lua debugger: --debug-wait needs --debug-port N.");
        });
    }

    /// <summary>Exit code of a run whose command line could not be understood.</summary>
    public const int UsageExitCode = 2;

    /// <summary>
    /// Parses <paramref name="args"/> and runs <paramref name="run"/> with the options. A command line that cannot be
    /// understood prints what is wrong and the usage on the error output and returns <see cref="UsageExitCode"/>.
    /// </summary>
    public int Invoke(string[] args, Func<PlayerOptions, int> run, TextWriter? output = null, TextWriter? error = null)
    {
        output ??= Console.Out;
        error ??= Console.Error;
        // The custom parsers and the validator report into this result, so one bad command line
        // can list several errors at once.
        var result = _root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors)
                error.WriteLine(e.Message);
            error.WriteLine();
            // The usage comes from a second parse of --help on the same root command, with both
            // writers set to the error output so that nothing lands on the normal output.
            _root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = error, Error = error });
            return UsageExitCode;
        }
        // The action is set on each call and replaces the one before, so the same object can be
        // invoked again with another callback. When the user asks for --help, the built-in help
        // action runs instead and the callback does not.
        _root.SetAction(r => run(Bind(r)));
        return result.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    /// <summary>
    /// Runs only for a command line without errors, so a null here means that the option was not
    /// given, not that its value was bad.
    /// </summary>
    private PlayerOptions Bind(ParseResult r)
    {
        // Read once because it feeds two settings: --fast alone also makes the run headless, while
        // --headless alone keeps the pacing.
        var fast = r.GetValue(_fast);
        var size = r.GetValue(_size);
        // Cutouts holds the notches first and then the corners, each group in command-line order,
        // whichever option was typed first.
        var options = new PlayerOptions
        {
            Headless = r.GetValue(_headless) || fast,
            Fast = fast,
            Frames = r.GetValue(_frames),
            ResourcesDir = r.GetValue(_resources),
            DataDir = r.GetValue(_data) ?? DefaultDataDir(),
            Content = r.GetValue(_content),
            SceneName = r.GetValue(_scene),
            ScreenshotFile = r.GetValue(_screenshot),
            NoServers = r.GetValue(_noServers),
            Server = r.GetValue(_server),
            UdpServer = r.GetValue(_udpServer),
            HttpServer = r.GetValue(_httpServer),
            OpenNetPanel = r.GetValue(_netPanel),
            Editor = r.GetValue(_editor),
            Orientation = r.GetValue(_orientation),
            Rotate = r.GetValue(_rotate),
            Cutouts =
            [
                .. (r.GetValue(_notch) ?? []).Select(c => (PhoneCutoutKind.Notch, c.Side, c.Pixels)),
                .. (r.GetValue(_corners) ?? []).Select(c => (PhoneCutoutKind.Corners, c.Side, c.Pixels)),
            ],
            KeyboardHeight = r.GetValue(_keyboard),
            DebugPort = r.GetValue(_debugPort),
            DebugWait = r.GetValue(_debugWait),
        };
        // Width and Height are replaced only when --size was given; otherwise the defaults of
        // PlayerOptions stand.
        return size is { } s ? options with { Width = s.Width, Height = s.Height } : options;
    }

    /// <summary>
    /// Where the game keeps what it writes (cached content, versions, the development folder) from one run to the
    /// next; null, when the user has no such folder, leaves the engine to a temporary one.
    /// </summary>
    private static string? DefaultDataDir()
    {
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        // GetFolderPath returns an empty string when the folder is not available. Combining that
        // with the name would give a relative path, and the data would land in the current
        // directory.
        return string.IsNullOrEmpty(local) ? null : Path.Combine(local, "Orvik");
    }

    /// <summary>
    /// NumberStyles.None takes digits only, so "-1", "+5" and "1,000" are refused, as is a number
    /// too large for an int. "0" is accepted.
    /// </summary>
    private static int? ParseFrames(ArgumentResult result)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var frames))
            return frames;
        result.AddError($"Failed to parse frame count '{text}': expected a whole number of frames, 0 or more.");
        return null;
    }

    /// <summary>A web address as given, or a folder that exists.</summary>
    private static string? ParseContent(ArgumentResult result)
    {
        // The token is read only when there is exactly one; otherwise the empty text falls through
        // to the error. The other single-value parsers start the same way.
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        // The folder is returned as typed, so a relative path is made absolute only later, in
        // LaunchContent.FolderToServe, against the directory that is current then.
        if (LaunchContent.IsUrl(text) || (text.Length > 0 && Directory.Exists(text)))
            return text;
        result.AddError($"Failed to find content '{text}': it is neither an http(s) URL nor an existing folder.");
        return null;
    }

    /// <summary>
    /// Accepts 1 to 65535; "0" and "65536" both parse as numbers but fail the range check.
    /// </summary>
    private static int? ParsePort(ArgumentResult result)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port is > 0 and <= 65535)
            return port;
        result.AddError($"Failed to parse port '{text}': expected a number from 1 to 65535.");
        return null;
    }

    private static string? ParseHostPort(ArgumentResult result)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        // The last colon separates the port, so a bracketed IPv6 host works: in "[::1]:7301" it is
        // at index 5, and the port is 7301. An index of 0 would mean an empty host, as in ":7301",
        // and is refused.
        var colon = text.LastIndexOf(':');
        if (colon > 0
            && int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var port)
            && port is > 0 and <= 65535)
        {
            // Only the port is checked. The host is passed on unresolved, so a wrong name shows up
            // when something connects.
            return text;
        }
        result.AddError($"Failed to parse address '{text}': expected HOST:PORT, for example 127.0.0.1:7301.");
        return null;
    }

    private static string? ParseHttpBase(ArgumentResult result)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            return text.EndsWith('/') ? text : text + "/";
        }
        result.AddError($"Failed to parse URL '{text}': expected an http or https base URL, for example http://127.0.0.1:7303/.");
        return null;
    }

    private static (int Width, int Height)? ParseSize(ArgumentResult result)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        var parts = text.Split('x', 'X');
        // "960x540" splits into two parts and gives (960, 540). "960" has one part, "1x2x3" has
        // three and "x540" has an empty first part, so each is refused. Both sides must be from 1
        // to 16384.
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

    private static ScreenOrientation? ParseOrientation(ArgumentResult result)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        ScreenOrientation? orientation = text.ToLowerInvariant() switch
        {
            "portrait" or "1" => ScreenOrientation.Portrait,
            "portrait-upside-down" or "2" => ScreenOrientation.PortraitUpsideDown,
            "landscape-left" or "3" => ScreenOrientation.LandscapeLeft,
            "landscape-right" or "4" => ScreenOrientation.LandscapeRight,
            _ => null,
        };
        if (orientation is null)
            result.AddError($"Failed to parse orientation '{text}': expected portrait, portrait-upside-down, landscape-left or landscape-right.");
        return orientation;
    }

    /// <summary>
    /// Shared by --notch and --corners, which differ only in the depth used when a value has no
    /// ":PX" part.
    /// </summary>
    private static (PhoneSide Side, int Pixels)[] ParseCutouts(ArgumentResult result, int defaultPixels)
    {
        var cutouts = new List<(PhoneSide, int)>();
        foreach (var token in result.Tokens)
        {
            var text = token.Value;
            var parts = text.Split(':');
            PhoneSide? side = parts[0].ToLowerInvariant() switch
            {
                "top" => PhoneSide.Top,
                "bottom" => PhoneSide.Bottom,
                "left" => PhoneSide.Left,
                "right" => PhoneSide.Right,
                _ => null,
            };
            var pixels = defaultPixels;
            // With a default of 44, "top" gives (Top, 44) and "left:60" gives (Left, 60). "left:"
            // and "left:60:1" are refused, while "left:0" passes. TryParse overwrites pixels even
            // when it fails, which does no harm because that path returns at once.
            if (side is null || parts.Length > 2
                || parts.Length == 2 && !(int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out pixels) && pixels <= 16384))
            {
                result.AddError($"Failed to parse side '{text}': expected top, bottom, left or right, optionally with :PX, for example left:60.");
                // One bad value drops the whole list, including the sides already read; the error
                // stops the run anyway.
                return [];
            }
            cutouts.Add((side.Value, pixels));
        }
        return [.. cutouts];
    }

    private static int ParseKeyboard(ArgumentResult result)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        // The upper limit of 16384 is the same as for a side of --size, so "16385" is refused as
        // well as "0".
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var height) && height is > 0 and <= 16384)
            return height;
        result.AddError($"Failed to parse keyboard height '{text}': expected a whole number of pixels above 0.");
        return 0;
    }
}
