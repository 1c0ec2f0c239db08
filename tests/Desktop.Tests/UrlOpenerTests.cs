using Engine;
using Engine.Desktop;

namespace Desktop.Tests;

public class UrlOpenerTests
{
    [Theory]
    [InlineData("https://example.test/support?q=a b;rm -rf ~", "https://example.test/support?q=a%20b;rm%20-rf%20~")]
    [InlineData("http://example.test/$(reboot)", "http://example.test/$(reboot)")]
    [InlineData("mailto:help@example.test", "mailto:help@example.test")]
    [InlineData("market://details?id=com.test.app", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("not a url", null)]
    public void Only_web_and_mail_links_open_and_each_goes_as_one_argument_without_a_shell(string url, string? argument)
    {
        var psi = SystemUrlOpener.StartInfo(url);
        if (argument == null)
        {
            Assert.Null(psi);
            return;
        }
        Assert.NotNull(psi);
        Assert.False(psi.UseShellExecute);
        Assert.Equal(new[] { argument }, psi.ArgumentList);
    }

    [Fact]
    public void The_desktop_host_hands_urls_to_the_system_and_the_headless_host_only_logs()
    {
        using (var desktop = new DesktopHost(new EngineOptions { DataDir = Directory.CreateTempSubdirectory("opener-").FullName }))
            Assert.Equal(SystemUrlOpener.Open, desktop.Runtime.App.UrlOpener);
        using var headless = new HeadlessHost();
        using var log = new LogCapture();
        headless.App.OpenUrl("https://example.test/");
        Assert.Equal(new[] { "https://example.test/" }, headless.App.OpenedUrls);
        Assert.True(log.Contains("open url requested: https://example.test/"));
        Assert.NotEqual(SystemUrlOpener.Open, headless.App.UrlOpener);
    }
}
