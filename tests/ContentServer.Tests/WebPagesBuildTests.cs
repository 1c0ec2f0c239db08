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
            foreach (var lang in new[] { "ja", "en" })
                foreach (var page in new[] { "terms", "privacy", "howto" })
                    Assert.True(File.Exists(Path.Combine(RepoContent.Dir, WebPages.SOURCE_FOLDER, lang, page + ".html")), lang + "/" + page);

            Directory.CreateDirectory(Path.Combine(src, "en"));
            File.WriteAllText(Path.Combine(src, "en", "a.html"), "<p>a</p>");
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
}
