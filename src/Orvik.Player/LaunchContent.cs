using Orvik.DemoServer;
using Orvik.Engine;

namespace Orvik.Player;

/// <summary>
/// Where this run's content comes from. <c>--content URL</c> names a content server the scripts download from;
/// <c>--content DIR</c> is served by the embedded demo servers; without the option they serve the "remote" folder
/// the build wrote beside the program. A served folder's address becomes the launch setting "content.url".
/// </summary>
internal static class LaunchContent
{
    /// <summary>The folder beside the program that the build fills with the content tool's remote output.</summary>
    public const string RemoteFolderName = "remote";

    /// <summary>True when <paramref name="content"/> is a web address rather than a folder.</summary>
    public static bool IsUrl(string content) =>
        Uri.TryCreate(content, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>The folder the embedded servers should serve, or null (a URL was given, or there is nothing to serve).</summary>
    public static string? FolderToServe(PlayerOptions options, EngineLog log)
    {
        if (options.Content is { } content)
        {
            if (IsUrl(content))
                return null;
            var dir = Path.GetFullPath(content);
            if (Directory.Exists(dir))
                return dir;
            log.Error($"Failed to serve content '{dir}': the folder does not exist.");
            return null;
        }
        var beside = Path.Combine(AppContext.BaseDirectory, RemoteFolderName);
        return Directory.Exists(beside) ? beside : null;
    }

    /// <summary>Adds the folder's content to the embedded servers' HTTP app.</summary>
    public static void Serve(DemoServerOptions serverOptions, string folder) => ContentServer.Attach(serverOptions, folder);

    /// <summary>A folder named on the command line needs the embedded servers; without them it stays unserved.</summary>
    public static void ReportUnserved(PlayerOptions options, EngineLog log)
    {
        if (options.Content is { } content && !IsUrl(content))
            log.Error($"Failed to serve content '{content}': a content folder is served by the embedded demo servers, which this run does not start.");
    }
}
