/*
 * Checks that the title scene does not let the player move on until the video adverts are loaded,
 * and that it waits for them with Japanese but not with English. The test holds the server's
 * advert answers on a TaskCompletionSource, launches the app and watches
 * TitleMain.MoveSceneEnabled before and after the release.
 */
using Engine;
using Marvok;

namespace Game.Tests;

public class VideoHouseAdTitleTests
{
    // language -> the title waits for the adverts' download
    [Theory]
    [InlineData(SystemLanguage.Japanese, true)]
    [InlineData(SystemLanguage.English, false)]
    public async Task The_title_waits_for_the_video_adverts_only_for_Japanese_texts(SystemLanguage lang, bool waits)
    {
        var release = new TaskCompletionSource();
        await using var c = await ContentLaunch.StartAsync();
        // The adverts' files are held back until the test lets them through.
        c.Server.Intercept = async ctx =>
        {
            if ((ctx.Request.Path.Value ?? "").StartsWith("/VideoHouseAd/", StringComparison.Ordinal)) await release.Task;
            // False leaves the request to the server's normal handling, so after the wait the file
            // is sent.
            return false;
        };
        // The finally block releases held requests even when an assertion fails first;
        // TrySetResult does nothing if the release has already happened.
        try
        {
            c.LaunchApp(lang);
            var ready = () => Scenes.FindFirst<TitleMain>()?.MoveSceneEnabled == true;
            Assert.True(c.Until(() => AssetBundleManager.Instance?.FirstPreLoaded == true));
            // With Japanese the title must still be blocked when the limit of 2 is up, so Until
            // has to fail; with English it must succeed within 10.
            Assert.Equal(!waits, c.Until(ready, waits ? 2 : 10));
            if (!waits)
            {
                Assert.DoesNotContain(c.Server.Paths, p => p.StartsWith("/VideoHouseAd/", StringComparison.Ordinal));
                return;
            }
            Assert.True(Scenes.FindFirst<TitleMain>()!.loadingRoot!.ActiveSelf);
            release.SetResult();
            Assert.True(c.Until(ready));
            var manager = VideoHouseAdManager.Instance!;
            Assert.True(manager.IsLoadVideos);
            var downloaded = manager.videoDataList.Single(d => d.loadForm == VideoHouseAdData.LoadForm.Download);
            Assert.True(downloaded.isLoaded && File.Exists(downloaded.DOWNLOAD_VIDEO_SAVE_PATH));
            Assert.All(manager.videoDataList, d => Assert.True(d.isLoaded, d.id));
        }
        finally { release.TrySetResult(); }
    }
}
