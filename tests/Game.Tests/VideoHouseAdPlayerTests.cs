/*
 * Drives the video advert panel, VideoHouseAdPlayer, on a headless host through playing, tapping,
 * folding, failing and teardown. The usual path is Host, then Manager with its adverts, Prepare to
 * load them, Panel or a scene that holds one, and Settle to wait for the outcome. The panel takes
 * its advert from the manager, so the adverts must be loaded before it is built. Videos come from
 * a loopback server, from files written to the video folder, or from the shipped clip.
 */
using System.Text;
using System.Text.Json.Nodes;
using ContentServer;
using Engine;
using Engine.UI;
using Engine.Video;
using Marvok;
using TestSupport;

namespace Game.Tests;

public class VideoHouseAdPlayerTests
{
    static HeadlessHost Host(SystemLanguage lang = SystemLanguage.Japanese)
    {
        // The statics and the remote advert list outlive a host, so both are put back before a new
        // one starts; otherwise adverts of an earlier test could join this one's.
        GameStatics.Reset();
        VideoHouseAdRemoteConfigItemList.RestoreBuiltIn();
        var host = new HeadlessHost(new EngineOptions { Language = lang });
        host.App.SystemLanguage = lang;
        return host;
    }

    static VideoHouseAdManager Manager(params VideoHouseAdData[] adverts)
    {
        // RemoteReady is set by hand because no remote config is fetched here; the adverts are
        // those passed in, plus what a test adds through UpdateItemList.
        var m = new SceneObject("VideoHouseAdManager").AddComponent<VideoHouseAdManager>(x => x.RemoteReady = true);
        m.SetDataList(adverts.ToList());
        return m;
    }

    static void Prepare(HeadlessHost host, VideoHouseAdManager m)
    {
        // LoadVideos is a coroutine and moves on as host frames run, so PumpUntil drives it until
        // IsLoadVideos is set. That flag tells that the run has ended, not that an advert loaded;
        // isLoaded tells that.
        m.StartRoutine(m.LoadVideos());
        Assert.True(host.PumpUntil(() => m.IsLoadVideos, 10));
    }

    /// <summary>
    /// The default address uses the reserved .invalid domain, which never resolves, so an advert
    /// made with it can play only from a file already in the video folder.
    /// </summary>
    static VideoHouseAdData Download(string id, string url = "https://example.invalid/x") =>
        new() { id = id, enabled = true, loadForm = VideoHouseAdData.LoadForm.Download, videoUrl = url, storeUrlAndroid = "https://example.org/" + id, firebaseEventName = "ev_" + id };

    static VideoHouseAdData Stream(string id, string url) =>
        new() { id = id, enabled = true, loadForm = VideoHouseAdData.LoadForm.Streaming, videoUrl = url, storeUrlAndroid = "https://example.org/" + id };

    /// <summary>A frame-sequence file of the first frames of the shipped clip (a host must be running).</summary>
    static byte[] Frames(int count = 4) => FrameSequenceFile.Write(8,
        Directory.GetFiles(Path.Combine(Runtime.Current.Resources.Root, VideoHouseAdManagerTemplate.MergeVideoPath), "*.png")
            .Order(StringComparer.Ordinal).Take(count).Select(f => (Path.GetFileName(f), File.ReadAllBytes(f))));

    static VideoHouseAdPlayer Panel() => VideoHouseAdView.Build(SceneUi.Canvas("C", 0).Transform);

    /// <summary>Frames until the panel's video plays or the panel has hidden itself.</summary>
    static bool Settle(HeadlessHost host, VideoHouseAdPlayer p) =>
        host.PumpUntil(() => !p.Object.ActiveSelf || p.videoPlayer!.IsPlaying, 10);

    [Fact]
    public async Task The_home_panel_plays_an_advert_downloaded_from_the_content_server_and_its_tap_opens_the_store()
    {
        // The repository's content, built and served as the app serves it, on a free port.
        var tree = Directory.CreateTempSubdirectory("vhad-tree-").FullName;
        ContentBuilder.Build(RepoContent.Dir, tree, "/Version/version.bytes", "pw-of-test", "salt-of-test");
        await using var server = await LoopbackServer.StartAsync(tree);
        using var http = new HttpClient();
        var doc = JsonNode.Parse(await http.GetStringAsync(server.BaseUrl + "/remote-config"))!;
        var list = Engine.Json.FromJson<VideoHouseAdRemoteConfigItemList>(doc["parameters"]!["video_house_ad_item_list"]!.ToJsonString())!;
        // loadform 0 is the download form, which is saved to a file before it plays.
        var download = list.configItemList.First(i => i.loadform == 0);

        using var host = Host();
        new SceneObject("FirebaseAnalyticsManager").AddComponent<FirebaseAnalyticsManager>().Init();
        var m = Manager();
        // The manager's own list is empty, so the item from the served config is added as a new
        // advert, and Single below finds just that one.
        m.UpdateItemList(download);
        Prepare(host, m);
        var data = m.videoDataList.Single();
        Assert.True(data.isLoaded);
        Assert.True(File.Exists(data.DOWNLOAD_VIDEO_SAVE_PATH));

        GameSetup.Register();
        host.LoadScene(ModeSelectScene.SceneName);
        var panel = Scenes.FindFirst<VideoHouseAdPlayer>(true)!;
        // Settle is true for both outcomes, playing or hidden, so the panel's state has to be
        // checked after it.
        Assert.True(Settle(host, panel));
        Assert.True(panel.Object.ActiveInHierarchy);
        Assert.Same(data, panel.CurrentData);
        Assert.Equal(data.DOWNLOAD_VIDEO_SAVE_PATH, panel.videoPlayer!.Source);
        Assert.Equal(1f, panel.canvasGroup!.Alpha);
        var raw = panel.videoPlayer.TargetImage!;
        Assert.Same(panel.videoPlayer.Texture, raw.Texture);
        Assert.Equal((384, 216), (raw.Texture!.Width, raw.Texture.Height));
        host.RunSeconds(0.5f);
        Assert.True(panel.videoPlayer.Time > 0.3);

        // A tap on the video opens the advert's store page and logs its event.
        host.Tap(host.FromTopLeft(126, VideoHouseAdView.CentreY));
        Assert.Equal(new[] { download.storeUrlAndroid }, host.App.OpenedUrls);
        Assert.Contains(Sdk.EventLog.Current.From(Sdk.Cloud.CloudAnalytics.SOURCE), r => r.Name == download.firebaseEventName);

        // The tab folds the card into the edge and back.
        host.Tap(host.FromTopLeft(VideoHouseAdView.CardWidth + 26, VideoHouseAdView.CentreY));
        Assert.False(panel.isShowAd);
        Assert.Equal(0f, panel.background!.SizeDelta.X);
        Assert.False(panel.label!.ActiveSelf);
        Assert.True(panel.videoPlayer.IsPaused);
        // The arrow turns about the vertical axis to point the other way.
        Assert.True(System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitX, panel.mark!.LocalRotation).X < -0.99f);
        // With the card folded to width 0 the tab lies at the left edge, so this tap is at x 26,
        // where the one before was at CardWidth + 26.
        host.Tap(host.FromTopLeft(26, VideoHouseAdView.CentreY));
        Assert.True(panel.isShowAd);
        Assert.Equal(VideoHouseAdView.CardWidth, panel.background.SizeDelta.X);
        Assert.True(panel.label.ActiveSelf);
        Assert.True(panel.videoPlayer.IsPlaying);
        Assert.True(System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitX, panel.mark.LocalRotation).X > 0.99f);
        // Still the one address from the first tap: the two taps on the tab did not open the
        // store.
        Assert.Single(host.App.OpenedUrls);
    }

    // what the advert's file or address holds -> the reason the panel hides with
    [Theory]
    [InlineData("download missing", "was not found")]
    [InlineData("download damaged", "damaged")]
    [InlineData("download wrong format", "not a frame-sequence file")]
    [InlineData("stream error answer", "could not be fetched")]
    [InlineData("stream server down", "could not be fetched")]
    [InlineData("stream wrong format", "not a frame-sequence file")]
    public async Task A_video_the_player_cannot_read_reports_its_error_and_the_panel_hides(string kind, string reason)
    {
        await using var server = await LoopbackServer.StartAsync();
        server.WriteFile("VideoHouseAd/page", Encoding.UTF8.GetBytes("<html><body>a page</body></html>"));
        using var host = Host();
        GameStatics.Reset();
        using var log = new LogCapture();
        // The stream kinds differ by address; the download kinds share one advert and differ by
        // the file prepared below.
        var data = kind switch
        {
            "stream error answer" => Stream("s", server.BaseUrl + "/fault/500"),
            "stream server down" => Stream("s", LoopbackServer.DownUrl() + "/VideoHouseAd/s"),
            "stream wrong format" => Stream("s", server.BaseUrl + "/VideoHouseAd/page"),
            _ => Download("d"),
        };
        if (data.loadForm == VideoHouseAdData.LoadForm.Download)
        {
            // The file is in place before loading, so the advert counts as loaded without a
            // request to its address. Loading does not reject the cut or foreign bytes of a file
            // it finds; they fail only in the player.
            Directory.CreateDirectory(VideoHouseAdData.VideoFolder);
            var bytes = kind == "download damaged" ? Frames()[..300] : kind == "download wrong format" ? Encoding.UTF8.GetBytes("ftypisom not ours") : Frames();
            File.WriteAllBytes(data.DOWNLOAD_VIDEO_SAVE_PATH!, bytes);
        }
        var m = Manager(data);
        Prepare(host, m);
        Assert.True(data.isLoaded);
        // Removed only after the load, so isLoaded stays true and the player is the one to meet
        // the missing file.
        if (kind == "download missing") File.Delete(data.DOWNLOAD_VIDEO_SAVE_PATH!);

        var panel = Panel();
        Assert.True(Settle(host, panel));
        Assert.False(panel.Object.ActiveSelf);
        Assert.Contains(log.Messages(LogLevel.Warning), l => l.StartsWith("VideoHouseAd: ") && l.Contains(reason));
        Assert.Empty(log.Messages(LogLevel.Exception));
    }

    [Theory]
    // language, adverts ready -> the panel shows
    [InlineData(SystemLanguage.Japanese, true, true)]
    [InlineData(SystemLanguage.Japanese, false, false)]
    [InlineData(SystemLanguage.English, true, false)]
    public void The_panel_shows_only_for_Japanese_texts_with_an_advert_ready(SystemLanguage lang, bool ready, bool shown)
    {
        using var host = Host(lang);
        using var log = new LogCapture();
        var clip = new VideoHouseAdData { id = "c", enabled = true, loadForm = VideoHouseAdData.LoadForm.BuiltIn, video = VideoHouseAdManagerTemplate.MergeVideoPath };
        var m = Manager(clip);
        // Without Prepare the manager has nothing loaded and hands out no advert; the panel then
        // warns of null adData and hides.
        if (ready) Prepare(host, m);
        var panel = Panel();
        Assert.True(Settle(host, panel));
        Assert.Equal(shown, panel.Object.ActiveSelf);
        if (shown) Assert.Equal(VideoHouseAdManagerTemplate.MergeVideoPath, panel.videoPlayer!.Source);
        if (lang == SystemLanguage.Japanese && !ready) Assert.Contains("VideoHouseAd: adData is null.", log.Messages(LogLevel.Warning));
    }

    [Fact]
    public async Task A_streamed_advert_plays_and_the_next_advert_takes_over_on_a_loop()
    {
        await using var server = await LoopbackServer.StartAsync();
        using var host = Host();
        server.WriteFile("VideoHouseAd/s", Frames(6));
        var clip = new VideoHouseAdData { id = "c", enabled = true, loadForm = VideoHouseAdData.LoadForm.BuiltIn, video = VideoHouseAdManagerTemplate.MergeVideoPath };
        var m = Manager(Stream("s", server.BaseUrl + "/VideoHouseAd/s"), clip);
        Prepare(host, m);
        var panel = Panel();
        Assert.True(Settle(host, panel));
        Assert.True(panel.Object.ActiveSelf);
        var first = panel.CurrentData!;
        // PlayLoop is called directly to make the panel move on. The manager hands out both loaded
        // adverts before it repeats one, so the second differs from the first.
        panel.PlayLoop(panel.videoPlayer!);
        Assert.True(Settle(host, panel));
        var second = panel.CurrentData!;
        Assert.NotSame(first, second);
        Assert.True(panel.videoPlayer!.IsPlaying);
        // Either advert can come first, so the expected source depends on which one is second: the
        // address for the stream, the built-in path for the clip.
        Assert.Equal(second.id == "s" ? second.videoUrl : second.video, panel.videoPlayer.Source);
    }

    [Fact]
    public void Destroying_the_panel_stops_the_video_and_releases_its_picture()
    {
        using var host = Host();
        var m = Manager(new VideoHouseAdData { id = "c", enabled = true, loadForm = VideoHouseAdData.LoadForm.BuiltIn, video = VideoHouseAdManagerTemplate.MergeVideoPath });
        Prepare(host, m);
        var panel = Panel();
        Assert.True(Settle(host, panel));
        // The player and its image are kept in locals because the panel they belong to is gone
        // when they are checked.
        var player = panel.videoPlayer!;
        var raw = player.TargetImage!;
        Assert.NotNull(raw.Texture);
        SceneObject.Destroy(panel.Object);
        host.RunFrame();
        Assert.Null(raw.Texture);
        Assert.False(player.IsPlaying);
        Assert.Equal(0, panel.adButton!.OnClick.ListenerCount);
    }
}
