/*
 * Checks that the static web pages get into the content output and that the addresses handed to
 * players lead to them. The first test confirms the repository has its page sources, then runs the
 * copy step on a small made-up folder. The second builds the real content, serves it on a loopback
 * server and requests the addresses found in the install settings and the in-app button data.
 */
using System.Net;
using System.Text.Json;
using ContentServer;
using TestSupport;

namespace ContentServer.Tests;

public class WebPagesBuildTests
{
    [Fact]
    public void The_pages_of_both_languages_are_copied_to_the_web_folder_and_nothing_else()
    {
        var src = Directory.CreateTempSubdirectory("web-src-").FullName;
        var o = Directory.CreateTempSubdirectory("web-out-").FullName;
        try
        {
            // Two languages times three pages: six source files must exist in the repository,
            // whatever the copy step does.
            foreach (var lang in new[] { "ja", "en" })
                foreach (var page in new[] { "terms", "privacy", "howto" })
                    Assert.True(File.Exists(Path.Combine(RepoContent.Dir, WebPages.SOURCE_FOLDER, lang, page + ".html")), lang + "/" + page);

            // Only "en" is created, so the copy also has to cope with a source that lacks the
            // other language.
            Directory.CreateDirectory(Path.Combine(src, "en"));
            File.WriteAllText(Path.Combine(src, "en", "a.html"), "<p>a</p>");
            // A hidden page and a script sit beside the good page; neither may be counted or
            // copied.
            File.WriteAllText(Path.Combine(src, "en", ".secret.html"), "x");
            File.WriteAllText(Path.Combine(src, "en", "run.sh"), "x");
            Assert.Equal(1, WebPages.Copy(src, o));
            Assert.Equal(new[] { Path.Combine(o, "Web", "en", "a.html") }, Directory.GetFiles(o, "*", SearchOption.AllDirectories));
        }
        finally
        {
            Directory.Delete(src, true);
            Directory.Delete(o, true);
        }
    }

    [Fact]
    public async Task The_store_addresses_of_the_installation_and_the_delivered_buttons_are_pages_the_server_serves()
    {
        var root = Directory.CreateTempSubdirectory("web-store-").FullName;
        try
        {
            var tree = Path.Combine(root, "tree");
            ContentBuilder.Build(RepoContent.Dir, tree, "/Version/version.bytes", "pw-of-test", "salt-of-test");
            await using var server = await LoopbackServer.StartAsync(tree);
            using var http = new HttpClient();
            var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(RepoContent.Dir, "..", "assets", "Resources", "InstallSettings.json")));
            var buttons = JsonDocument.Parse(File.ReadAllText(Path.Combine(RepoContent.Dir, "datasets", "InAppButtonDataSet", "InAppButtonDataSet.json")));
            // Buttons with an empty jumpUrl lead nowhere and are left out. The store address is
            // appended, so the list holds at least one entry.
            var addresses = buttons.RootElement.GetProperty("DataList").EnumerateArray()
                .Select(b => b.GetProperty("jumpUrl").GetString()!).Where(u => u.Length > 0)
                .Append(settings.RootElement.GetProperty("storeUrl").GetString()!).ToList();
            Assert.Contains(addresses, u => u.EndsWith("/Web/store.html", StringComparison.Ordinal));
            foreach (var url in addresses)
            {
                // Only web addresses of the installation's own server: no store scheme the opener would refuse.
                var uri = new Uri(url);
                Assert.Equal("http", uri.Scheme);
                using var answer = await http.GetAsync(server.BaseUrl + uri.AbsolutePath);
                Assert.True(answer.StatusCode == HttpStatusCode.OK, url);
                // MediaType leaves out parameters, so a charset in the header does not matter.
                Assert.Equal("text/html", answer.Content.Headers.ContentType?.MediaType);
            }
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }
}
