namespace Orvik.Content;

/// <summary>Path and address rules shared by the providers.</summary>
public static class ContentPaths
{
    /// <summary>True for identifiers fetched by web request (the secure scheme shares the prefix).</summary>
    public static bool IsWebAddress(string id) => id.StartsWith("http", StringComparison.Ordinal);

    /// <summary>Replaces <c>{Name}</c> by the variable's value; unknown names stay as written.</summary>
    public static string Expand(string text, IReadOnlyDictionary<string, string> variables)
    {
        var open = text.IndexOf('{');
        if (open < 0)
        {
            return text;
        }
        var sb = new System.Text.StringBuilder(text.Length + 64);
        var i = 0;
        while (open >= 0)
        {
            var close = text.IndexOf('}', open + 1);
            if (close < 0)
            {
                break;
            }
            sb.Append(text, i, open - i);
            var name = text.Substring(open + 1, close - open - 1);
            if (variables.TryGetValue(name, out var value))
            {
                sb.Append(value);
            }
            else
            {
                sb.Append(text, open, close - open + 1);
            }
            i = close + 1;
            open = text.IndexOf('{', i);
        }
        sb.Append(text, i, text.Length - i);
        return sb.ToString();
    }

    /// <summary>Forward slashes, so ids and paths compare the same on every platform.</summary>
    public static string Slashes(string path) => path.Replace('\\', '/');
}
