/*
 * Tests the demo server when a content folder is attached to it. InitializeAsync fills a temporary
 * folder with two complete catalogs, one without a hash and a bundle, then starts the server and
 * points an HttpClient at it. The tests request the version, whole files, a byte range and paths
 * that must not resolve. Some tests add files while the server runs, so they depend on the folder
 * being read per request.
 */
using System.Net;
using System.Net.Http.Headers;
using Orvik.DemoServer;

namespace Orvik.Tests.Update;

/// <summary>The demo servers serving a content build's remote folder beside their HTTP API.</summary>
public sealed class ContentServerTests : IAsyncLifetime
{
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("orvik-content-server-");
    private DirectoryInfo _folder = null!;
    /// <summary>
    /// The bytes depend on their position, repeating after 256, so a range cut at a wrong offset is
    /// noticed: index 1000 holds 7000 mod 256 = 88.
    /// </summary>
    private readonly byte[] _bundle = Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray();
    private DemoServers _servers = null!;
    private HttpClient _http = null!;

    public async Task InitializeAsync()
    {
        _folder = _root.CreateSubdirectory("remote");
        File.WriteAllText(Path.Combine(_folder.FullName, "catalog_1.json"), "{}");
        File.WriteAllText(Path.Combine(_folder.FullName, "catalog_1.hash"), "aa");
        File.WriteAllText(Path.Combine(_folder.FullName, "catalog_2.json"), "{}");
        File.WriteAllText(Path.Combine(_folder.FullName, "catalog_2.hash"), "bb");
        // A catalog without its hash is not published yet.
        File.WriteAllText(Path.Combine(_folder.FullName, "catalog_7.json"), "{}");
        File.WriteAllBytes(Path.Combine(_folder.FullName, "ui_0123456789abcdef.bundle"), _bundle);
        var options = new DemoServerOptions();
        ContentServer.Attach(options, _folder.FullName);
        // The server is started before the client is made, because the client needs the address it
        // reports.
        _servers = await DemoServers.StartAsync(options);
        _http = new HttpClient { BaseAddress = _servers.HttpBaseUri };
    }

    public async Task DisposeAsync()
    {
        // The client and server go first, so that no file in the folder is still being served when
        // it is deleted.
        _http.Dispose();
        await _servers.DisposeAsync();
        _root.Delete(recursive: true);
    }

    [Fact]
    public async Task VersionIsTheNewestCatalogWithItsHashReadAtEachRequest()
    {
        // Catalog 7 is the highest number but has no hash yet, so 2 is reported. Writing the
        // missing hash changes the answer to 7 without a restart.
        Assert.Equal("2", await _http.GetStringAsync("api/version"));
        File.WriteAllText(Path.Combine(_folder.FullName, "catalog_7.hash"), "cc");
        Assert.Equal("7", await _http.GetStringAsync("api/version"));
        // The API beside the content stays as it was.
        Assert.Equal(new DemoServerOptions().Notice, await _http.GetStringAsync("api/notice"));
    }

    /// <summary>
    /// Catalog files must be revalidated by clients, since the newest one is looked up again. The
    /// bundle, whose name carries a hash, may be kept as immutable.
    /// </summary>
    [Theory]
    [InlineData("content/catalog_2.json", "application/json", "no-cache")]
    [InlineData("content/catalog_2.hash", "text/plain", "no-cache")]
    [InlineData("content/ui_0123456789abcdef.bundle", "application/octet-stream", "immutable")]
    public async Task FilesGoOutWithTheirContentTypeAndCachePolicy(string path, string type, string cache)
    {
        using var response = await _http.GetAsync(path);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(type, response.Content.Headers.ContentType!.MediaType);
        Assert.Contains(cache, response.Headers.CacheControl!.ToString(), StringComparison.Ordinal);
        Assert.Equal("bytes", Assert.Single(response.Headers.AcceptRanges));
    }

    [Fact]
    public async Task ARangeRequestGetsThePartAskedFor()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "content/ui_0123456789abcdef.bundle");
        // An open-ended range from 1000 asks for the remaining 4000 of the 5000 bytes.
        request.Headers.Range = new RangeHeaderValue(1000, null);
        using var response = await _http.SendAsync(request);

        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        Assert.Equal(1000, response.Content.Headers.ContentRange!.From);
        Assert.Equal(_bundle[1000..], await response.Content.ReadAsByteArrayAsync());
    }

    [Theory]
    [InlineData("content/missing.bundle")]
    [InlineData("content/..%2Fsecret.txt")]
    [InlineData("content/%2E%2E/secret.txt")]
    public async Task NothingOutsideTheFolderOrMissingIsServed(string path)
    {
        // The file really exists one level above the served folder, so a 404 for the encoded
        // parent paths means they were refused and not that the target was absent. The first case
        // covers a plainly missing file.
        File.WriteAllText(Path.Combine(_root.FullName, "secret.txt"), "outside");
        using var response = await _http.GetAsync(path);
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }
}
