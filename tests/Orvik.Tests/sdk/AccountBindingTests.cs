/*
 * Checks how a bind path and a signed token become an accepted or refused account, first by
 * calling AccountBinding.Check directly, then through a login over TCP to a running demo server.
 * Tokens come from the Token helper, which signs with the options instance it is given, so a token
 * and its check must share one instance to agree. The TCP test writes and reads its frames by hand
 * with SendLoginAsync and ReadAckAsync.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using System.Text;
using Orvik.DemoServer;
using Orvik.Tests.Net;

namespace Orvik.Tests.Sdk;

/// <summary>The demo game server trusts a bound account only as far as its signed token proves it.</summary>
public sealed class AccountBindingTests
{
    private const string Uid = "108601234567890123456";
    /// <summary>
    /// Read once and used for both issuing and direct checking, so the outcome of those checks does
    /// not depend on how long the tests take.
    /// </summary>
    private static readonly DateTimeOffset Now = DateTimeOffset.UtcNow;
    private static readonly string Path = "/account_bind?bind_type=main&account_type=google&account_uid=" + Uid;

    /// <summary>
    /// Without an explicit audience the token gets the one configured for its provider. Changing
    /// only the provider therefore still passes the audience check and fails later, as "another
    /// account".
    /// </summary>
    private static string Token(SdkServerOptions options, string provider = "google", string? audience = null, string uid = Uid, DateTimeOffset? at = null) =>
        IdentityTokens.Issue(options, provider, audience ?? options.Audiences[provider], uid, "Ann Example", at ?? Now);

    [Fact]
    public void AValidTokenBindsItsAccount()
    {
        var options = new SdkServerOptions();
        var (binding, error) = AccountBinding.Check(options, Path, Token(options), Now);
        Assert.Null(error);
        Assert.Equal(new AccountBinding("main", "google", Uid, "Ann Example"), binding);
    }

    /// <summary>
    /// Each row spoils one property of a token and names the refusal it must cause. The rows are
    /// functions of the options because the test creates its own instance, and a token signed with
    /// any other would fail on its signature before the property under test is reached.
    /// </summary>
    public static TheoryData<string, Func<SdkServerOptions, string?>, string> Refusals => new()
    {
        { "no token", _ => null, "no token" },
        { "signed with another key", _ => Token(new SdkServerOptions()), "bad signature" },
        { "signature cut", o => Token(o)[..^4], "bad signature" },
        { "payload swapped", o => Swap(Token(o), Token(o, uid: "108609876543210987654")), "bad signature" },
        { "another client id", o => Token(o, audience: "999"), "wrong audience" },
        { "expired", o => Token(o, at: Now - TimeSpan.FromHours(1)), "expired" },
        { "another account", o => Token(o, uid: "108609876543210987654"), "another account" },
        { "another provider", o => Token(o, provider: "facebook", uid: Uid), "another account" },
        { "garbage", _ => "a.b.c", "malformed token" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void AnUncheckedTokenIsRefused(string why, Func<SdkServerOptions, string?> token, string reason)
    {
        var options = new SdkServerOptions();
        var (binding, error) = AccountBinding.Check(options, Path, token(options), Now);
        // The row's label is passed as the failure message, so a failing case can be told apart.
        Assert.True(binding is null, why);
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// The token is null in these cases, yet the path is what gets reported, so the path is judged
    /// before the token. A repeated account_uid is refused instead of one of the two values being
    /// picked.
    /// </summary>
    [Theory]
    [InlineData("/other?bind_type=main&account_type=google&account_uid=1")]
    [InlineData("/account_bind?bind_type=main&account_type=google")]
    [InlineData("/account_bind?bind_type=main&account_type=google&account_uid=1&account_uid=2")]
    public void APathThatIsNoBindingPathIsRefused(string path) =>
        Assert.Equal("not an account binding path", AccountBinding.Check(new SdkServerOptions(), path, null, Now).Error);

    [Fact]
    public async Task TheGameServerChecksTheTokenAtLogin()
    {
        var options = new DemoServerOptions();
        await using var servers = await DemoServers.StartAsync(options);
        using var client = new System.Net.Sockets.TcpClient();
        await client.ConnectAsync(servers.TcpEndPoint);
        var stream = client.GetStream();

        await SendLoginAsync(stream, "ann", Path, Token(options.Sdk));
        var ok = await ReadAckAsync(stream);
        Assert.Contains("google:" + Uid, ok);

        // This token is signed with fresh options, whose key differs from the server's. It goes
        // over the same connection, so the reply also shows that an earlier accepted login does
        // not excuse a later one from the check.
        await SendLoginAsync(stream, "ann", Path, Token(new SdkServerOptions()));
        var refused = await ReadAckAsync(stream);
        Assert.Contains("account token rejected: bad signature", refused);
    }

    /// <summary>
    /// Keeps the header and signature of the first token around the payload of the second, so the
    /// signature no longer covers what the token says.
    /// </summary>
    private static string Swap(string token, string other)
    {
        var a = token.Split('.');
        var b = other.Split('.');
        return a[0] + "." + b[1] + "." + a[2];
    }

    private static async Task SendLoginAsync(NetworkStream stream, string name, string bindUri, string token)
    {
        var body = new List<byte>();
        foreach (var (field, text) in new[] { (1, name), (2, bindUri), (3, token) })
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            // A protobuf tag: the field number shifted left by three, plus wire type 2 for
            // length-delimited data. Field 1 gives 10, field 2 gives 18 and field 3 gives 26.
            body.Add((byte)(field << 3 | 2));
            // Writes the length as a varint, low seven bits first, with the high bit set on each
            // byte but the last. A length of 300 becomes 0xAC 0x02, and an empty text still writes
            // one zero byte.
            for (var n = (uint)bytes.Length; ; n >>= 7)
            {
                if (n < 0x80)
                {
                    body.Add((byte)n);
                    break;
                }
                body.Add((byte)(n & 0x7F | 0x80));
            }
            body.AddRange(bytes);
        }
        var frame = new byte[11 + body.Count];
        // The header is 11 bytes: a 4-byte length, 5 bytes left at zero here, and the 2-byte
        // message id at offset 9. The length excludes its own 4 bytes, hence the body plus 7.
        BinaryPrimitives.WriteUInt32BigEndian(frame, (uint)(body.Count + 7));
        BinaryPrimitives.WriteUInt16BigEndian(frame.AsSpan(9), MsgIds.LoginReq);
        body.CopyTo(frame, 11);
        await stream.WriteAsync(frame);
    }

    /// <summary>The next login reply's body as text (its strings are readable in it).</summary>
    private static async Task<string> ReadAckAsync(NetworkStream stream)
    {
        // One limit covers the whole search for the reply, not each read. When it runs out, the
        // pending read throws instead of hanging the test.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        var header = new byte[11];
        while (true)
        {
            await stream.ReadExactlyAsync(header, limit.Token);
            var body = new byte[BinaryPrimitives.ReadUInt32BigEndian(header) - 7];
            // The body is read even when the message is not the awaited one, because the next
            // header starts right after it.
            await stream.ReadExactlyAsync(body, limit.Token);
            if (BinaryPrimitives.ReadUInt16BigEndian(header.AsSpan(9)) == MsgIds.LoginAck)
                return Encoding.UTF8.GetString(body);
        }
    }
}
