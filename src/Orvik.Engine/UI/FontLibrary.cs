using System.Diagnostics;

namespace Orvik.Engine.UI;

/// <summary>
/// Finds fonts: a family name through fontconfig, or a file named in settings. The default font ships with the
/// program (<see cref="ShippedFontFile"/>), so layout is the same on every machine and text draws where no font is
/// installed. A family that is not installed gives the default font, with one warning per family. Fonts are
/// immutable, so they are shared process-wide.
/// </summary>
public static class FontLibrary
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Font> ByFamily = new(StringComparer.OrdinalIgnoreCase);
    private static readonly Dictionary<string, Font> ByFile = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Warned = new(StringComparer.OrdinalIgnoreCase);
    private static readonly List<Font> Fallbacks = new();
    private static readonly Dictionary<int, Font?> FallbackByCodepoint = new();
    private static string? _defaultFontFile;
    private static Font? _default;

    /// <summary>Family the default font is looked up by when no default file is set.</summary>
    public const string DefaultFamily = "sans-serif";

    /// <summary>The open-licensed font shipped in the program's "fonts" folder, with its licence beside it.</summary>
    public static string ShippedFontFile => Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans.ttf");

    /// <summary>A font file that replaces the shipped default (from the program's settings).</summary>
    public static string? DefaultFontFile
    {
        get => _defaultFontFile;
        set
        {
            lock (Gate)
            {
                _defaultFontFile = value;
                _default = null;
            }
        }
    }

    /// <summary>
    /// The default font: the settings' file, else the shipped font, else fontconfig's sans-serif, else a built-in
    /// box font.
    /// </summary>
    public static Font Default
    {
        get
        {
            lock (Gate)
            {
                return _default ??= LoadDefault();
            }
        }
    }

    /// <summary>The font of an installed family, or the default font (warning once) when it is not installed.</summary>
    public static Font GetFont(string? family)
    {
        if (string.IsNullOrWhiteSpace(family))
        {
            return Default;
        }

        lock (Gate)
        {
            if (ByFamily.TryGetValue(family, out var cached))
            {
                return cached;
            }
        }

        Font font;
        string? file = Match(family, requireFamily: true);
        if (file is not null && TryLoad(file, out var loaded))
        {
            font = loaded;
        }
        else
        {
            WarnOnce(family, $"Failed to find font '{family}': it is not installed; using the default font.");
            font = Default;
        }

        lock (Gate)
        {
            ByFamily[family] = font;
        }

        return font;
    }

    /// <summary>
    /// A font that has the codepoint, for characters the text's font lacks: one already in use when it has it,
    /// otherwise fontconfig's choice for that character; null when no installed font has it.
    /// </summary>
    public static Font? FallbackFor(int codepoint)
    {
        lock (Gate)
        {
            if (FallbackByCodepoint.TryGetValue(codepoint, out var known))
            {
                return known;
            }

            foreach (var font in Fallbacks)
            {
                if (font.Metrics.HasGlyph(codepoint))
                {
                    FallbackByCodepoint[codepoint] = font;
                    return font;
                }
            }
        }

        Font? found = null;
        string? file = Match(":charset=" + codepoint.ToString("x", System.Globalization.CultureInfo.InvariantCulture), requireFamily: false);
        if (file is not null && TryLoad(file, out var loaded) && loaded.Metrics.HasGlyph(codepoint))
        {
            found = loaded;
        }

        lock (Gate)
        {
            if (found is not null && !Fallbacks.Contains(found))
            {
                Fallbacks.Add(found);
            }

            FallbackByCodepoint[codepoint] = found;
        }

        if (found is null)
        {
            WarnNoGlyph(codepoint);
        }

        return found;
    }

    /// <summary>Whether fontconfig has the family itself installed (a substitute does not count).</summary>
    public static bool IsInstalled(string family) => Match(family, requireFamily: true) is not null;

    /// <summary>Loads a font file once; null (with a warning once) when it cannot be read.</summary>
    public static Font? GetFontFile(string path)
    {
        lock (Gate)
        {
            if (ByFile.TryGetValue(path, out var cached))
            {
                return cached;
            }
        }

        if (!TryLoad(path, out var font))
        {
            return null;
        }

        return font;
    }

    /// <summary>Forgets cached fonts and warnings (for tests).</summary>
    internal static void Reset()
    {
        lock (Gate)
        {
            ByFamily.Clear();
            ByFile.Clear();
            Warned.Clear();
            Fallbacks.Clear();
            FallbackByCodepoint.Clear();
            _default = null;
            _defaultFontFile = null;
        }
    }

    private static Font LoadDefault()
    {
        if (_defaultFontFile is not null && TryLoad(_defaultFontFile, out var fromSettings))
        {
            return fromSettings;
        }

        if (File.Exists(ShippedFontFile) && TryLoad(ShippedFontFile, out var shipped))
        {
            return shipped;
        }

        string? file = Match(DefaultFamily, requireFamily: false);
        if (file is not null && TryLoad(file, out var system))
        {
            return system;
        }

        WarnOnce("<default>", $"Failed to find a default font: neither '{ShippedFontFile}' nor an installed font was found; text draws as boxes.");
        return Font.CreateFallback();
    }

    private static bool TryLoad(string path, out Font font)
    {
        lock (Gate)
        {
            if (ByFile.TryGetValue(path, out font!))
            {
                return true;
            }
        }

        try
        {
            font = Font.FromFile(path);
            lock (Gate)
            {
                ByFile[path] = font;
            }

            return true;
        }
        catch (FontException e)
        {
            WarnOnce(path, e.Message);
            font = null!;
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WarnOnce(path, $"Failed to load font '{path}': {e.Message}.");
            font = null!;
            return false;
        }
    }

    /// <summary>Asks fontconfig for the file of a family; with requireFamily, a substitute does not count.</summary>
    private static string? Match(string family, bool requireFamily)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("--format=%{file}\n%{family}\n");
            // The family goes in as one argument; a leading '-' cannot turn it into an option.
            start.ArgumentList.Add("--");
            start.ArgumentList.Add(family);
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            string output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(5000) || process.ExitCode != 0)
            {
                return null;
            }

            var lines = output.Split('\n');
            if (lines.Length < 2 || lines[0].Length == 0)
            {
                return null;
            }

            if (requireFamily && !IsGeneric(family) && !lines[1].Split(',').Any(f => f.Trim().Equals(family.Trim(), StringComparison.OrdinalIgnoreCase)))
            {
                return null;
            }

            return lines[0];
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>One line for the whole run: characters without any font draw blank, and what would give them glyphs.</summary>
    private static void WarnNoGlyph(int codepoint)
    {
        string u = "U+" + codepoint.ToString("X4", System.Globalization.CultureInfo.InvariantCulture);
        WarnOnce(IsCjk(codepoint) ? "<no-glyph-cjk>" : "<no-glyph>", IsCjk(codepoint)
            ? $"Failed to find a font for CJK text ({u} and others): no installed font has its glyphs, so it draws blank; install a CJK font (for example fonts-noto-cjk)."
            : $"Failed to find a font for {u}: no installed font has its glyph, so it draws blank (further ones are not reported).");
    }

    private static bool IsCjk(int cp) =>
        cp is (>= 0x2E80 and <= 0x9FFF) or (>= 0xAC00 and <= 0xD7AF) or (>= 0xF900 and <= 0xFAFF)
            or (>= 0xFF00 and <= 0xFFEF) or (>= 0x20000 and <= 0x3FFFF);

    private static bool IsGeneric(string family) =>
        family.Equals("sans-serif", StringComparison.OrdinalIgnoreCase) || family.Equals("serif", StringComparison.OrdinalIgnoreCase)
        || family.Equals("monospace", StringComparison.OrdinalIgnoreCase) || family.Equals("sans", StringComparison.OrdinalIgnoreCase);

    private static void WarnOnce(string key, string message)
    {
        lock (Gate)
        {
            if (!Warned.Add(key))
            {
                return;
            }
        }

        UILog.Warning(message);
    }
}
