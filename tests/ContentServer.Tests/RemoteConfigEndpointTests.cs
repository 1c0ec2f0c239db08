/*
 * Tests the remote config document from build to delivery. The HTTP tests write a document into a
 * loopback server's folder and check the tag, the replaced origin and the error codes. The
 * throttling test calls the endpoint directly with a clock it controls, so no real minute has to
 * pass. The build tests check that a bad source is refused with nothing written and that the
 * repository's document passes.
 */
using System.Net;
using System.Text.Json.Nodes;
using ContentServer;
using TestSupport;

namespace ContentServer.Tests;

public sealed class RemoteConfigEndpointTests : IAsyncLifetime
{
    /// <summary>
    /// The {origin} mark appears in a nested object, in an array and inside a longer text, so
    /// replacement has to reach strings at any depth and leave numbers and booleans alone.
    /// </summary>
    const string Doc = "{\"version\":7,\"parameters\":{\"fever_required_point\":25,\"flag\":true,\"list\":{\"url\":\"{origin}/VideoHouseAd/a\",\"items\":[\"{origin}/x\",1]},\"text\":\"at {origin}\"}}";
    LoopbackServer server = null!;
    static readonly HttpClient http = new();

    public async Task InitializeAsync() => server = await LoopbackServer.StartAsync();
    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// Writes the file while the server is running; the next request is expected to see it.
    /// </summary>
    void Serve(string text) => server.WriteFile(RemoteConfigEndpoint.ServedFile, System.Text.Encoding.UTF8.GetBytes(text));

    static HttpRequestMessage Get(string url, string? etag = null)
    {
        var r = new HttpRequestMessage(HttpMethod.Get, url);
        if (etag != null) r.Headers.TryAddWithoutValidation("If-None-Match", etag);
        return r;
    }

    [Fact]
    public async Task The_document_is_served_with_its_version_as_tag_and_the_server_address_in_place_of_origin()
    {
        Serve(Doc);
        using var resp = await http.SendAsync(Get(server.BaseUrl + "/remote-config"));
        Assert.Equal(HttpStatusCode.OK, resp.StatusCode);
        // The tag is the version number in quotes, as HTTP requires for an entity tag.
        Assert.Equal("\"7\"", resp.Headers.ETag!.Tag);
        var body = JsonNode.Parse(await resp.Content.ReadAsStringAsync())!;
        Assert.Equal(25, (int)body["parameters"]!["fever_required_point"]!);
        Assert.Equal(server.BaseUrl + "/VideoHouseAd/a", (string)body["parameters"]!["list"]!["url"]!);
        Assert.Equal(server.BaseUrl + "/x", (string)body["parameters"]!["list"]!["items"]![0]!);
        Assert.Equal("at " + server.BaseUrl, (string)body["parameters"]!["text"]!);

        // The client already holds version 7 and gets 304. With "6" it gets the document again.
        using var same = await http.SendAsync(Get(server.BaseUrl + "/remote-config", "\"7\""));
        Assert.Equal(HttpStatusCode.NotModified, same.StatusCode);
        using var older = await http.SendAsync(Get(server.BaseUrl + "/remote-config", "\"6\""));
        Assert.Equal(HttpStatusCode.OK, older.StatusCode);
        using var post = await http.PostAsync(server.BaseUrl + "/remote-config", new StringContent("x"));
        Assert.Equal(HttpStatusCode.MethodNotAllowed, post.StatusCode);
    }

    /// <summary>
    /// Null means that no file is written, which gives 404. A file that exists but is cut short,
    /// has a text as version or lacks parameters gives 500.
    /// </summary>
    [Theory]
    [InlineData(null, HttpStatusCode.NotFound)]
    [InlineData("{\"version\":1,\"parameters\":", HttpStatusCode.InternalServerError)]
    [InlineData("{\"version\":\"one\",\"parameters\":{}}", HttpStatusCode.InternalServerError)]
    [InlineData("{\"version\":1}", HttpStatusCode.InternalServerError)]
    public async Task A_missing_or_unreadable_document_is_not_served(string? text, HttpStatusCode code)
    {
        if (text != null) Serve(text);
        using var resp = await http.GetAsync(server.BaseUrl + "/remote-config");
        Assert.Equal(code, resp.StatusCode);
    }

    [Fact]
    public async Task Fetches_over_the_limit_of_a_minute_are_throttled_and_the_next_minute_serves_again()
    {
        var root = Directory.CreateTempSubdirectory("rc-root-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "RemoteConfig"));
            File.WriteAllText(Path.Combine(root, RemoteConfigEndpoint.ServedFile), Doc);
            var now = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
            // Allows two fetches a minute. The lambda captures the variable, so assigning to now
            // moves the endpoint's clock.
            var endpoint = new RemoteConfigEndpoint(root, 2, () => now);
            async Task<int> Fetch(string? etag = null)
            {
                // A fresh context for each call, so that no status or header carries over from the
                // one before.
                var ctx = new Microsoft.AspNetCore.Http.DefaultHttpContext();
                ctx.Request.Method = "GET";
                ctx.Request.Scheme = "http";
                ctx.Request.Host = new Microsoft.AspNetCore.Http.HostString("127.0.0.1", 1);
                if (etag != null) ctx.Request.Headers.IfNoneMatch = etag;
                ctx.Response.Body = new MemoryStream();
                await endpoint.Handle(ctx);
                // The refusal comes 20 seconds after the first fetch, which leaves 60 - 20 = 40
                // seconds to wait.
                if (ctx.Response.StatusCode == 429) Assert.Equal("40", ctx.Response.Headers.RetryAfter.ToString());
                return ctx.Response.StatusCode;
            }
            Assert.Equal(200, await Fetch());
            now = now.AddSeconds(10);
            Assert.Equal(200, await Fetch());
            now = now.AddSeconds(10);
            Assert.Equal(429, await Fetch());
            // A poll for a version already held is never throttled.
            Assert.Equal(304, await Fetch("\"7\""));
            // 20 + 41 = 61 seconds after the first fetch, just past the minute.
            now = now.AddSeconds(41);
            Assert.Equal(200, await Fetch());
        }
        finally { Directory.Delete(root, true); }
    }

    [Theory]
    [InlineData("{\"version\":-1,\"parameters\":{}}")]
    [InlineData("{\"version\":1,\"parameters\":[]}")]
    [InlineData("not json")]
    public void The_build_refuses_a_document_without_a_version_or_parameters(string text)
    {
        var content = Directory.CreateTempSubdirectory("rc-src-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(content, RemoteConfigEndpoint.SOURCE_FILE), text);
            Assert.Throws<InvalidDataException>(() => RemoteConfigEndpoint.Build(content, Path.Combine(content, "out")));
            // A refused document must leave no output behind that a server could pick up.
            Assert.False(File.Exists(Path.Combine(content, "out", RemoteConfigEndpoint.ServedFile)));
        }
        finally { Directory.Delete(content, true); }
    }

    [Fact]
    public void The_repository_document_builds()
    {
        var outDir = Directory.CreateTempSubdirectory("rc-out-").FullName;
        try
        {
            RemoteConfigEndpoint.Build(RepoContent.Dir, outDir);
            var doc = JsonNode.Parse(File.ReadAllText(Path.Combine(outDir, RemoteConfigEndpoint.ServedFile)))!;
            // The cast also fails the test when the version is missing or not a number.
            Assert.True((int)doc["version"]! >= 1);
        }
        finally { Directory.Delete(outDir, true); }
    }
}
