/*
 * Exercises the content builder and the server end to end, over real loopback HTTP and real
 * temporary folders. InitializeAsync writes a source folder, builds it into a tree and serves that
 * tree; the tests then change the source, request files, plant links or use the token endpoints.
 * Tests of token limits and lifetimes start a second server on the same root with options of their
 * own. Requests go through HttpClient except where the path must reach the server unaltered, which
 * RawGet does over a plain socket.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using ContentServer;
using TarvishFramework.Content;
using TestSupport;

namespace ContentServer.Tests;

/// <summary>
/// xUnit makes a new instance for each test case, so each has its own folders and server and may
/// alter them freely. Only the HttpClient is shared.
/// </summary>
public sealed class ContentServerTests : IAsyncLifetime
{
    const string Pw = "test-password";
    const string Salt = "test-salt-123";
    LoopbackServer server = null!;
    readonly string content = Directory.CreateTempSubdirectory("content-src-").FullName;
    static readonly HttpClient http = new();

    public async Task InitializeAsync()
    {
        // The extra note field is there to be dropped: the first test compares the built text
        // exactly.
        File.WriteAllText(Path.Combine(content, "versions.json"),
            "{ \"versions\": [ {\"identity\":\"TermsUpdateVersion\",\"version\":\"2\", \"note\": \"dropped\"}, {\"identity\":\"LanguageTextDataSet\",\"version\":\"1.0.4\"} ] }");
        var root = Directory.CreateTempSubdirectory("content-root-").FullName;
        ContentBuilder.Build(content, Path.Combine(root, "tree"), "/Version/version.bytes", Pw, Salt);
        // Lies beside the served tree, one level above its root. Its text, "outside", is what the
        // path and link tests look for in answers.
        File.WriteAllText(Path.Combine(root, "secret.txt"), "outside");
        server = await LoopbackServer.StartAsync(Path.Combine(root, "tree"));
    }

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        Directory.Delete(content, true);
    }

    [Fact]
    public async Task The_built_version_file_is_served_enciphered_with_the_installation_pair()
    {
        var body = await http.GetByteArrayAsync(server.BaseUrl + "/Version/version.bytes");
        // The enciphered file must be a whole number of 16-byte blocks.
        Assert.Equal(0, body.Length % 16);
        // Entries keep their order, but unknown fields and white space are gone.
        Assert.Equal("{\"versions\":[{\"identity\":\"TermsUpdateVersion\",\"version\":\"2\"},{\"identity\":\"LanguageTextDataSet\",\"version\":\"1.0.4\"}]}",
            ContentCipher.DecryptString(body, Pw, Salt));
        Assert.True(Directory.Exists(Path.Combine(server.Root, "AssetBundles")));
        Assert.Equal("AssetBundles/LanguageTextDataSet/Android/1.0.4/LanguageTextDataSet.json", ContentLayout.ListFile("LanguageTextDataSet", "1.0.4"));

        // HEAD must announce the same length as GET while sending no body.
        using var head = await http.SendAsync(new HttpRequestMessage(HttpMethod.Head, server.BaseUrl + "/Version/version.bytes"));
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        Assert.Equal(body.Length, head.Content.Headers.ContentLength);
        Assert.Empty(await head.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// An empty identity, a missing versions list and a root that is not an object.
    /// </summary>
    [Theory]
    [InlineData("{\"versions\":[{\"identity\":\"\",\"version\":\"1\"}]}")]
    [InlineData("{\"nothing\":1}")]
    [InlineData("[1,2]")]
    public void Build_refuses_bad_version_entries(string json)
    {
        // Replaces the valid file from InitializeAsync; the server keeps serving the tree built
        // earlier.
        File.WriteAllText(Path.Combine(content, "versions.json"), json);
        var outDir = Path.Combine(content, "out");
        Assert.Throws<InvalidDataException>(() => ContentBuilder.Build(content, outDir, "/v.bytes", Pw, Salt));
        // A refused build must not leave a version file behind.
        Assert.False(File.Exists(Path.Combine(outDir, "v.bytes")));
    }

    /// <summary>
    /// Each case builds once, makes one change and builds again; the flag says whether the second
    /// call has to do work.
    /// </summary>
    [Theory]
    [InlineData("nothing", false)]
    [InlineData("edit", true)]
    [InlineData("add", true)]
    [InlineData("password", true)]
    [InlineData("lost output", true)]
    public void A_build_is_skipped_only_when_nothing_it_reads_has_changed(string change, bool builds)
    {
        // Placed beside the source folder, not in it: the "add" case shows that a new file there
        // counts as a change, so output inside it could trigger a rebuild by itself.
        var outDir = Path.Combine(content, "..", Path.GetFileName(content) + "-out");
        try
        {
            Assert.True(ContentBuilder.BuildIfChanged(content, outDir, "/v.bytes", Pw, Salt));
            var versionFile = Path.Combine(outDir, "v.bytes");
            // Only the password case changes this, so the second build differs in its key while
            // the files stay the same.
            string pw = Pw;
            switch (change)
            {
                case "edit":
                    File.WriteAllText(Path.Combine(content, "versions.json"), "{ \"versions\": [ {\"identity\":\"TermsUpdateVersion\",\"version\":\"3\"} ] }");
                    break;
                case "add": File.WriteAllText(Path.Combine(content, "extra.txt"), "x"); break;
                case "password": pw = "another-password"; break;
                case "lost output": File.Delete(versionFile); break;
            }
            Assert.Equal(builds, ContentBuilder.BuildIfChanged(content, outDir, "/v.bytes", pw, Salt));
            // Holds in each case, and for "lost output" it proves that the deleted file was made
            // again.
            Assert.True(File.Exists(versionFile));
            if (change == "edit") Assert.Contains("\"3\"", ContentCipher.DecryptString(File.ReadAllBytes(versionFile), Pw, Salt));
            // The stamp holds a digest, never the pair in the clear.
            Assert.DoesNotContain(pw, File.ReadAllText(Path.Combine(outDir, ContentBuilder.STAMP_FILE)));
        }
        finally { if (Directory.Exists(outDir)) Directory.Delete(outDir, true); }
    }

    /// <summary>
    /// In the second path the first .. cancels /a and the next one leaves the tree; the empty path
    /// names no file.
    /// </summary>
    [Theory]
    [InlineData("/../v.bytes")]
    [InlineData("/a/../../v.bytes")]
    [InlineData("")]
    public void Build_refuses_a_version_path_outside_the_tree(string versionPath) =>
        Assert.Throws<ArgumentException>(() => ContentBuilder.Build(content, Path.Combine(content, "out"), versionPath, Pw, Salt));

    [Theory]
    [InlineData("POST")]
    [InlineData("PUT")]
    [InlineData("DELETE")]
    [InlineData("PATCH")]
    [InlineData("OPTIONS")]
    public async Task Only_get_and_head_are_served(string method)
    {
        using var r = await http.SendAsync(new HttpRequestMessage(new HttpMethod(method), server.BaseUrl + "/Version/version.bytes") { Content = new StringContent("x") });
        Assert.Equal(HttpStatusCode.MethodNotAllowed, r.StatusCode);
        // A refused PUT or DELETE must also leave the file on disk.
        Assert.True(File.Exists(Path.Combine(server.Root, "Version", "version.bytes")));
    }

    /// <summary>
    /// The same escape is tried with plain dots, with percent-encoded dots, slashes and
    /// backslashes, and with absolute paths. The last three name a folder, the root and a dot file,
    /// which are inside the root but are not served either.
    /// </summary>
    [Theory]
    [InlineData("/../secret.txt")]
    [InlineData("/Version/../../secret.txt")]
    [InlineData("/%2e%2e/secret.txt")]
    [InlineData("/Version/%2e%2e/%2e%2e/secret.txt")]
    [InlineData("/..%2fsecret.txt")]
    [InlineData("/..%5csecret.txt")]
    [InlineData("/Version\\..\\..\\secret.txt")]
    [InlineData("//etc/passwd")]
    [InlineData("/%2fetc%2fpasswd")]
    [InlineData("/Version")]
    [InlineData("/")]
    [InlineData("/.hidden")]
    public async Task Nothing_outside_the_root_or_other_than_a_file_is_served(string rawPath)
    {
        // The dot file really exists, so its refusal comes from its name and not from a missing
        // file.
        File.WriteAllText(Path.Combine(server.Root, ".hidden"), "x");
        // HttpClient would collapse the .. segments before sending, and the server would not see
        // them.
        var (status, body) = await RawGet(rawPath);
        Assert.True(status is 400 or 404, $"{rawPath} answered {status}");
        Assert.DoesNotContain("outside", body);
        // This text is typical of a Unix password file, the target of the absolute paths.
        Assert.DoesNotContain("root:", body);
    }

    /// <summary>
    /// Relative targets are resolved from the link's own folder, so ../secret.txt is the file
    /// beside the tree. The "up" link leads to a file that exists, which shows that the 404 is a
    /// refusal. "broken" has no target, and "loop" points at itself.
    /// </summary>
    [Theory]
    [InlineData("etc", "/etc", true, "/etc/passwd")]
    [InlineData("outside.txt", "../secret.txt", false, "/outside.txt")]
    [InlineData("up", "..", true, "/up/secret.txt")]
    [InlineData("hop", "Version/../../secret.txt", false, "/hop")]
    [InlineData("broken", "no-such-file", false, "/broken")]
    [InlineData("loop", "loop", false, "/loop")]
    public async Task A_link_that_leads_out_of_the_root_or_nowhere_is_not_found(string link, string target, bool folder, string request)
    {
        var at = Path.Combine(server.Root, link);
        // File and folder links are separate kinds on Windows, hence the flag.
        if (folder) Directory.CreateSymbolicLink(at, target); else File.CreateSymbolicLink(at, target);
        var (status, body) = await RawGet(request);
        Assert.Equal(404, status);
        Assert.DoesNotContain("outside", body);
        Assert.DoesNotContain("root:", body);
    }

    [Theory]
    [InlineData("copy.bytes", "Version/version.bytes", false, "/copy.bytes")]
    [InlineData("versions", "Version", true, "/versions/version.bytes")]
    [InlineData("chain", "copy2.bytes", false, "/chain")]
    public async Task A_link_to_a_file_inside_the_root_serves_that_file_whole(string link, string target, bool folder, string request)
    {
        // The target of the "chain" case, which therefore passes through two links before it
        // reaches the real file.
        File.CreateSymbolicLink(Path.Combine(server.Root, "copy2.bytes"), Path.Combine(server.Root, "Version", "version.bytes"));
        var at = Path.Combine(server.Root, link);
        if (folder) Directory.CreateSymbolicLink(at, target); else File.CreateSymbolicLink(at, target);
        var real = await File.ReadAllBytesAsync(Path.Combine(server.Root, "Version", "version.bytes"));
        using var r = await http.GetAsync(server.BaseUrl + request);
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        // The length must be that of the target, since a link's own size differs and would cut the
        // answer short.
        Assert.Equal(real.Length, r.Content.Headers.ContentLength);
        Assert.Equal(real, await r.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// When the root itself is a link, files under its target still count as inside.
    /// </summary>
    [Fact]
    public async Task A_root_reached_through_a_link_is_served()
    {
        var linked = Path.Combine(Path.GetTempPath(), "content-link-" + Guid.NewGuid().ToString("N"));
        // The link lives outside the served tree and has a random name, so parallel runs do not
        // collide.
        Directory.CreateSymbolicLink(linked, server.Root);
        try
        {
            await using var viaLink = await LoopbackServer.StartAsync(linked);
            using var r = await http.GetAsync(viaLink.BaseUrl + "/Version/version.bytes");
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        }
        finally { if (Directory.Exists(linked)) Directory.Delete(linked); }
        // Deleting the link must remove only the link and leave the tree it pointed to.
        Assert.True(File.Exists(Path.Combine(server.Root, "Version", "version.bytes")));
    }

    /// <summary>Sends the path exactly as written, past any client-side clean-up.</summary>
    async Task<(int, string)> RawGet(string path)
    {
        var uri = new Uri(server.BaseUrl);
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(uri.Host, uri.Port);
        var s = tcp.GetStream();
        // Connection: close makes the server end the stream after its answer; without it
        // ReadToEndAsync would wait on an open connection.
        var req = Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: {uri.Authority}\r\nConnection: close\r\n\r\n");
        await s.WriteAsync(req);
        using var reader = new StreamReader(s);
        var text = await reader.ReadToEndAsync();
        // The status line reads like "HTTP/1.1 404 Not Found", so the second word is the code. The
        // returned text holds the headers as well as the body.
        var status = int.Parse(text.Split(' ')[1]);
        return (status, text);
    }

    [Fact]
    public async Task Boot_needs_the_boot_key_and_refresh_needs_an_issued_token()
    {
        async Task<(HttpStatusCode, string)> Post(string path, string? auth)
        {
            var m = new HttpRequestMessage(HttpMethod.Post, server.BaseUrl + path) { Content = new StringContent("some boot data") };
            // Added without the client's format check, because the value is bare base64, or broken
            // on purpose, with no scheme in front.
            if (auth != null) m.Headers.TryAddWithoutValidation("Authorization", auth);
            using var r = await http.SendAsync(m);
            return (r.StatusCode, await r.Content.ReadAsStringAsync());
        }
        Assert.Equal(HttpStatusCode.Unauthorized, (await Post("/auth/boot", null)).Item1);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Post("/auth/boot", Convert.ToBase64String(new byte[] { 1, 2, 3 }))).Item1);
        var (ok, token) = await Post("/auth/boot", Convert.ToBase64String(LoopbackServer.BootKey));
        Assert.Equal(HttpStatusCode.OK, ok);
        Assert.True(token.Length >= 40);
        var (ok2, token2) = await Post("/auth/boot", Convert.ToBase64String(LoopbackServer.BootKey));
        // Each boot issues a new token, even for the same key.
        Assert.NotEqual(token, token2);

        string B64(string t) => Convert.ToBase64String(Encoding.UTF8.GetBytes(t));
        // Valid base64 of a token that was never issued, followed by a value that cannot be
        // decoded; both must give 401.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Post("/auth/refresh", B64("made-up"))).Item1);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Post("/auth/refresh", "not base64 !")).Item1);
        var (rok, fresh) = await Post("/auth/refresh", B64(token));
        Assert.Equal(HttpStatusCode.OK, rok);
        Assert.NotEqual(token, fresh);
        // A refresh uses up the old token, so the same one cannot be exchanged twice.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Post("/auth/refresh", B64(token))).Item1);
    }

    /// <summary>
    /// Stands still until a test moves Now, so lifetimes of hours are checked without waiting.
    /// </summary>
    sealed class ManualClock : TimeProvider
    {
        public DateTimeOffset Now = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
        public override DateTimeOffset GetUtcNow() => Now;
    }

    /// <summary>
    /// Takes the server as a parameter because its callers start their own with special options.
    /// </summary>
    static async Task<(HttpStatusCode, string)> AuthPost(RunningContentServer s, string path, string auth)
    {
        var m = new HttpRequestMessage(HttpMethod.Post, s.BaseUrl + path) { Content = new StringContent("some data") };
        m.Headers.TryAddWithoutValidation("Authorization", auth);
        using var r = await http.SendAsync(m);
        return (r.StatusCode, await r.Content.ReadAsStringAsync());
    }

    static string BootAuth => Convert.ToBase64String(LoopbackServer.BootKey);
    /// <summary>
    /// The token's text is encoded as UTF-8 and then base64, while the boot key above is encoded
    /// from its raw bytes.
    /// </summary>
    static string RefreshAuth(string token) => Convert.ToBase64String(Encoding.UTF8.GetBytes(token));

    [Fact]
    public async Task Tokens_expire_after_their_lifetime_and_an_expired_one_is_refused()
    {
        var clock = new ManualClock();
        // Port 0 lets the system pick a free port; BaseUrl then holds the real one.
        await using var s = await ContentServerHost.StartAsync(server.Root, "http://127.0.0.1:0",
            new ContentServerOptions { BootKey = LoopbackServer.BootKey, TokenLifetime = TimeSpan.FromHours(1), Time = clock });
        var (_, a) = await AuthPost(s, "/auth/boot", BootAuth);
        var (_, b) = await AuthPost(s, "/auth/boot", BootAuth);
        // Both tokens run out at 60 minutes. At 59 the first is exchanged; at 61 the second is
        // refused, while the exchanged one lasts until 119.
        clock.Now += TimeSpan.FromMinutes(59);
        var (ok, fresh) = await AuthPost(s, "/auth/refresh", RefreshAuth(a));
        Assert.Equal(HttpStatusCode.OK, ok);
        clock.Now += TimeSpan.FromMinutes(2);
        Assert.Equal(HttpStatusCode.Unauthorized, (await AuthPost(s, "/auth/refresh", RefreshAuth(b))).Item1);
        // The refreshed token has a lifetime of its own.
        Assert.Equal(1, s.Auth.IssuedCount);
        Assert.Equal(HttpStatusCode.OK, (await AuthPost(s, "/auth/refresh", RefreshAuth(fresh))).Item1);
        clock.Now += TimeSpan.FromHours(2);
        // Expired tokens do not count as issued, even though no request came in since the clock
        // moved.
        Assert.Equal(0, s.Auth.IssuedCount);
    }

    [Fact]
    public async Task The_token_table_is_bounded_and_forgets_the_oldest_first()
    {
        await using var s = await ContentServerHost.StartAsync(server.Root, "http://127.0.0.1:0",
            new ContentServerOptions { BootKey = LoopbackServer.BootKey, MaxTokens = 3 });
        var tokens = new List<string>();
        // Five boots with room for three leave tokens 2, 3 and 4. Refreshing one replaces it, so
        // the count is still 3 at the end.
        for (int i = 0; i < 5; i++) tokens.Add((await AuthPost(s, "/auth/boot", BootAuth)).Item2);
        Assert.Equal(3, s.Auth.IssuedCount);
        Assert.Equal(HttpStatusCode.Unauthorized, (await AuthPost(s, "/auth/refresh", RefreshAuth(tokens[0]))).Item1);
        Assert.Equal(HttpStatusCode.Unauthorized, (await AuthPost(s, "/auth/refresh", RefreshAuth(tokens[1]))).Item1);
        Assert.Equal(HttpStatusCode.OK, (await AuthPost(s, "/auth/refresh", RefreshAuth(tokens[2]))).Item1);
        Assert.Equal(HttpStatusCode.OK, (await AuthPost(s, "/auth/refresh", RefreshAuth(tokens[4]))).Item1);
        Assert.Equal(3, s.Auth.IssuedCount);
    }

    /// <summary>
    /// One address stands for all interfaces and the other is simply not loopback; default options
    /// allow neither, and the start fails with an exception.
    /// </summary>
    [Theory]
    [InlineData("http://0.0.0.0:0")]
    [InlineData("http://192.0.2.1:0")]
    public async Task Non_loopback_addresses_need_an_explicit_choice(string url) =>
        await Assert.ThrowsAsync<ArgumentException>(() => ContentServerHost.StartAsync(server.Root, url, new ContentServerOptions()));

    [Fact]
    public async Task The_command_line_builds_the_tree()
    {
        var settings = Path.Combine(content, "settings.json");
        // Uses a version path unlike the other tests, so the output file proves that the settings
        // were read.
        File.WriteAllText(settings, $"{{\"versionPath\":\"/V/v.bytes\",\"cipherPassword\":\"{Pw}\",\"cipherSalt\":\"{Salt}\"}}");
        var outDir = Path.Combine(content, "cli-out");
        Assert.Equal(0, await Program.Main(new[] { "build", "--content", content, "--out", outDir, "--settings", settings }));
        var text = ContentCipher.DecryptString(File.ReadAllBytes(Path.Combine(outDir, "V", "v.bytes")), Pw, Salt);
        Assert.Contains("LanguageTextDataSet", text);
        // The exit code tells the failures apart: 2 for an unknown command, 1 for a root folder
        // that does not exist.
        Assert.Equal(2, await Program.Main(new[] { "nonsense" }));
        Assert.Equal(1, await Program.Main(new[] { "serve", "--root", Path.Combine(content, "missing"), "--settings", settings }));
    }
}
