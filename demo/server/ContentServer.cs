using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.FileProviders;
using Microsoft.Net.Http.Headers;

namespace Orvik.DemoServer;

/// <summary>
/// Serves a content build's remote folder (catalogs "catalog_N.json" with their ".hash" and the remote bundles) as
/// static files beside the HTTP API, and answers <c>GET /api/version</c> with the newest complete catalog version
/// in the folder, read at each request so a version published while the server runs is seen at once.
/// </summary>
public static class ContentServer
{
    /// <summary>The request path the folder is served under: the path of the content build's remote load path.</summary>
    public const string DefaultRequestPath = "/content";

    private const string CatalogPrefix = "catalog_";

    /// <summary>Adds the folder to the HTTP app the options describe; the folder must exist when the app starts.</summary>
    public static void Attach(DemoServerOptions options, string folder, string requestPath = DefaultRequestPath)
    {
        ArgumentNullException.ThrowIfNull(options);
        var root = Path.GetFullPath(folder);
        var previous = options.ConfigureHttp;
        options.ConfigureHttp = app =>
        {
            previous?.Invoke(app);
            Map(app, root, requestPath);
        };
        options.ContentVersionSource = () => NewestVersion(root)?.ToString(CultureInfo.InvariantCulture) ?? "0";
    }

    /// <summary>The highest N for which both "catalog_N.json" and "catalog_N.hash" lie in <paramref name="folder"/>, or null.</summary>
    public static long? NewestVersion(string folder)
    {
        if (!Directory.Exists(folder))
            return null;
        long? newest = null;
        foreach (var hash in Directory.EnumerateFiles(folder, CatalogPrefix + "*.hash"))
        {
            var digits = Path.GetFileNameWithoutExtension(hash)[CatalogPrefix.Length..];
            if (long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var v)
                && File.Exists(Path.ChangeExtension(hash, ".json")) && (newest is null || v > newest))
            {
                newest = v;
            }
        }
        return newest;
    }

    private static void Map(WebApplication app, string root, string requestPath)
    {
        if (!Directory.Exists(root))
            throw new DirectoryNotFoundException($"Failed to serve content '{root}': the folder does not exist.");
        var types = new FileExtensionContentTypeProvider();
        types.Mappings[".bundle"] = "application/octet-stream";
        types.Mappings[".hash"] = "text/plain; charset=utf-8";
        types.Mappings[".json"] = "application/json; charset=utf-8";
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(root),
            RequestPath = requestPath,
            ContentTypeProvider = types,
            // Bundles are named by their hash and never change; catalogs and hashes are what a new version replaces.
            OnPrepareResponse = ctx => ctx.Context.Response.Headers[HeaderNames.CacheControl] =
                ctx.File.Name.EndsWith(".bundle", StringComparison.Ordinal) ? "public, max-age=31536000, immutable" : "no-cache",
        });
    }
}
