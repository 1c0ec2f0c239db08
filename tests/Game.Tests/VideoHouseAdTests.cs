/*
 * Checks how VideoHouseAdManager builds its advert list, loads the videos and hands adverts out.
 * Manager starts from an authored list; Load then merges the remote items by id, runs the
 * LoadVideos coroutine and waits for IsLoadVideos, after which isLoaded tells for each advert
 * whether it can be handed out. Downloads are saved in VideoHouseAdData.VideoFolder under a path
 * made from the advert, so several tests cover which ids are accepted and which files stay on
 * disk.
 */
using System.Text;
using Engine;
using Marvok;
using TestSupport;

namespace Game.Tests;

public class VideoHouseAdTests
{
    /// <summary>A served advert of the repository's content.</summary>
    static readonly byte[] Video = File.ReadAllBytes(Path.Combine(RepoContent.Dir, "videos", "marvok_chain.frames"));

    static VideoHouseAdRemoteConfigItem Remote(string id, bool enabled, int loadform, string url) =>
        new() { id = id, enabled = enabled, loadform = loadform, videoUrl = url };

    static VideoHouseAdManager Manager(HeadlessHost host, params VideoHouseAdData[] authored)
    {
        // Another test's remote list must not join this one's.
        VideoHouseAdRemoteConfigItemList.RestoreBuiltIn();
        var m = new SceneObject("VideoHouseAdManager").AddComponent<VideoHouseAdManager>(x => x.RemoteReady = true);
        m.SetDataList(authored.ToList());
        return m;
    }

    static void Load(HeadlessHost host, VideoHouseAdManager m, params VideoHouseAdRemoteConfigItem[] remote)
    {
        // Remote items go in before the coroutine starts, so that the one run covers the merged
        // list.
        foreach (var r in remote) m.UpdateItemList(r);
        m.StartRoutine(m.LoadVideos());
        Assert.True(host.PumpUntil(() => m.IsLoadVideos, 10));
    }

    [Fact]
    public async Task The_remote_list_disables_an_authored_advert_and_adds_a_download_fetched_once()
    {
        await using var server = await LoopbackServer.StartAsync();
        server.WriteFile("VideoHouseAd/b", Video);
        using var host = new HeadlessHost();
        var a = new VideoHouseAdData { id = "a", enabled = true, loadForm = VideoHouseAdData.LoadForm.Download, videoUrl = server.BaseUrl + "/VideoHouseAd/a" };
        Directory.CreateDirectory(VideoHouseAdData.VideoFolder);
        // This file stands for an earlier download of advert a, and the next one belongs to no
        // advert; disabling a must delete the first and leave the second.
        File.WriteAllText(a.DOWNLOAD_VIDEO_SAVE_PATH!, "old a");
        File.WriteAllText(Path.Combine(VideoHouseAdData.VideoFolder, "other.mp4"), "not ours");
        var m = Manager(host, a);
        Load(host, m, Remote("a", false, 0, ""), Remote("b", true, 0, server.BaseUrl + "/VideoHouseAd/b"), Remote("s", true, 1, ""));

        Assert.Equal(new[] { "a", "b", "s" }, m.videoDataList.Select(d => d.id));
        // The remote item is matched by id and changes the authored object itself, so a is read
        // directly here.
        Assert.False(a.enabled || a.isLoaded);
        Assert.False(File.Exists(a.DOWNLOAD_VIDEO_SAVE_PATH!));
        Assert.True(File.Exists(Path.Combine(VideoHouseAdData.VideoFolder, "other.mp4")));
        var b = m.videoDataList[1];
        Assert.Equal((VideoHouseAdData.LoadForm.Download, true), (b.loadForm, b.isLoaded));
        Assert.Equal(Video, File.ReadAllBytes(b.DOWNLOAD_VIDEO_SAVE_PATH!));
        Assert.False(m.videoDataList[2].isLoaded); // a stream without an address

        // The next launch reuses the file without asking again.
        int asked = server.Requests;
        var again = new VideoHouseAdData { id = "b", enabled = true, loadForm = VideoHouseAdData.LoadForm.Download, videoUrl = b.videoUrl };
        // The coroutine is stepped by hand with no host frames, which is enough because a file
        // that is already there leaves no download to wait for.
        var run = again.LoadVideo();
        while (run.MoveNext()) { }
        Assert.True(again.isLoaded);
        Assert.Equal(asked, server.Requests);
    }

    /// <summary>
    /// A row loads only with a plain id, a web address and a success answer that is a video; each
    /// false row breaks one of these.
    /// </summary>
    [Theory]
    [InlineData("../x", "/VideoHouseAd/x", false)]
    [InlineData("a/b", "/VideoHouseAd/x", false)]
    [InlineData("", "/VideoHouseAd/x", false)]
    [InlineData("ok_id-1", "/VideoHouseAd/missing", false)] // an error answer
    [InlineData("ok_id-1", "file:///etc/passwd", false)]
    [InlineData("ok_id-1", "/VideoHouseAd/page", false)] // a success answer that is not a video
    [InlineData("ok_id-1", "/VideoHouseAd/x", true)]
    public async Task Downloads_take_only_safe_ids_web_addresses_and_success_answers(string id, string url, bool loaded)
    {
        await using var server = await LoopbackServer.StartAsync();
        server.WriteFile("VideoHouseAd/x", Video);
        server.WriteFile("VideoHouseAd/page", Encoding.UTF8.GetBytes("<html>sign in to this network</html>"));
        using var host = new HeadlessHost();
        var m = Manager(host);
        // Paths starting with / are put on the test server; the file address goes in as it stands.
        Load(host, m, Remote(id, true, 0, url.StartsWith('/') ? server.BaseUrl + url : url));
        // The list may be empty if the item was refused outright, and a missing entry counts as
        // not loaded.
        var data = m.videoDataList.FirstOrDefault();
        Assert.Equal(loaded, data?.isLoaded ?? false);
        var files = Directory.Exists(VideoHouseAdData.VideoFolder) ? Directory.GetFiles(VideoHouseAdData.VideoFolder) : Array.Empty<string>();
        Assert.Equal(loaded ? 1 : 0, files.Length);
        Assert.False(Directory.Exists(Path.Combine(host.App.DataPath, "VideoHouseAd", "x.mp4")));
    }

    [Fact]
    public async Task A_stalled_download_ends_unloaded_after_its_time_limit_and_keeps_no_file()
    {
        await using var server = await LoopbackServer.StartAsync();
        using var host = new HeadlessHost();
        var limit = VideoHouseAdData.DownloadTimeoutSec;
        // The limit is static, so it is shortened for this test and put back in finally. At 0.5 it
        // runs out well within PumpUntil's limit of 10.
        VideoHouseAdData.DownloadTimeoutSec = 0.5;
        try
        {
            var m = Manager(host);
            Load(host, m, Remote("slow", true, 0, server.BaseUrl + "/stall"));
            Assert.False(m.videoDataList.Single().isLoaded);
            Assert.False(File.Exists(m.videoDataList.Single().DOWNLOAD_VIDEO_SAVE_PATH));
        }
        finally { VideoHouseAdData.DownloadTimeoutSec = limit; }
    }

    [Theory]
    [InlineData("abc", true)]
    [InlineData("A_b-9", true)]
    [InlineData("a.b", false)]
    [InlineData("..", false)]
    [InlineData("a b", false)]
    [InlineData("", false)]
    public void Only_short_plain_ids_name_files(string id, bool safe) => Assert.Equal(safe, VideoHouseAdData.IsSafeId(id));

    [Fact]
    public void Ids_of_more_than_64_characters_name_no_file()
    {
        // 64 is the longest accepted length and 65 the first refused.
        Assert.True(VideoHouseAdData.IsSafeId(new string('a', 64)));
        Assert.False(VideoHouseAdData.IsSafeId(new string('a', 65)));
    }

    [Fact]
    public void Each_cycle_hands_out_every_loaded_advert_once()
    {
        using var host = new HeadlessHost();
        // A stream needs only an address to count as loaded, which is why these .invalid addresses
        // will do.
        var list = new[] { "a", "b", "c" }.Select(id => new VideoHouseAdData { id = id, enabled = true, loadForm = VideoHouseAdData.LoadForm.Streaming, videoUrl = "https://example.invalid/" + id })
            .Append(new VideoHouseAdData { id = "off", enabled = false, loadForm = VideoHouseAdData.LoadForm.Streaming, videoUrl = "https://example.invalid/off" }).ToArray();
        var m = Manager(host, list);
        Assert.Null(m.GetRamdomData(true)); // not prepared yet
        Load(host, m);
        for (int cycle = 0; cycle < 3; cycle++)
        {
            // The order within a cycle is not fixed, so the three draws are sorted before
            // comparing. Nine draws in all give a, b and c three times each, and the disabled
            // advert does not turn up.
            var seen = Enumerable.Range(0, 3).Select(_ => m.GetRamdomData(true)!.id).OrderBy(x => x).ToArray();
            Assert.Equal(new[] { "a", "b", "c" }, seen);
        }
    }

    [Fact]
    public void With_nothing_loaded_no_advert_is_handed_out()
    {
        using var host = new HeadlessHost();
        var m = Manager(host, new VideoHouseAdData { id = "s", enabled = true, loadForm = VideoHouseAdData.LoadForm.Streaming, videoUrl = "" });
        // The load does finish, but an enabled stream with an empty address stays unloaded, so
        // there is nothing to draw from.
        Load(host, m);
        Assert.Null(m.GetRamdomData(true));
    }
}
