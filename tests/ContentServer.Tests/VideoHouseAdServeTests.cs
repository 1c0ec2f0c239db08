/*
 * Checks the house adverts from the content build through to HTTP delivery. One test builds the
 * repository's content into a temporary folder, serves it on a loopback server, follows the advert
 * list in the remote config and decodes what comes back. The other calls the copy step alone on
 * made-up file names to pin which are accepted. Both work in temporary folders that they delete
 * afterwards.
 */
using System.Net;
using System.Text.Json.Nodes;
using ContentServer;
using Engine.Video;
using TestSupport;

namespace ContentServer.Tests;

public class VideoHouseAdServeTests
{
    static readonly HttpClient http = new();

    [Fact]
    public async Task Every_advert_the_delivered_list_names_is_served_as_a_readable_frame_sequence()
    {
        var o = Directory.CreateTempSubdirectory("vhad-out-").FullName;
        try
        {
            ContentBuilder.Build(RepoContent.Dir, o, "/Version/version.bytes", "pw-of-test", "salt-of-test");
            await using var server = await LoopbackServer.StartAsync(o);
            var doc = JsonNode.Parse(await http.GetStringAsync(server.BaseUrl + "/remote-config"))!;
            // The parameter has to be a JSON object: a string holding JSON would come out of this
            // round trip still a string, and indexing it would throw.
            var list = JsonNode.Parse((string)doc["parameters"]!["video_house_ad_item_list"]!.ToJsonString())!["configItemList"]!.AsArray();
            // An empty list would let the loop below pass without checking anything.
            Assert.NotEmpty(list);
            foreach (var item in list)
            {
                var url = (string)item!["videoUrl"]!;
                // The address ends in the bare id, because the copy step drops the .frames
                // extension.
                Assert.Equal(server.BaseUrl + "/" + VideoHouseAds.SERVED_FOLDER + "/" + (string)item["id"]!, url);
                using var resp = await http.GetAsync(url);
                Assert.Equal(HttpStatusCode.OK, resp.StatusCode);
                var (d, frames) = FrameSequenceFile.Read(await resp.Content.ReadAsByteArrayAsync());
                Assert.True(frames.Count >= 8 && d.Fps > 0, url);
            }
            // An unknown id must give 404, so the OK answers above cannot come from a server that
            // answers everything.
            using var missing = await http.GetAsync(server.BaseUrl + "/VideoHouseAd/none");
            Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
        }
        finally { if (Directory.Exists(o)) Directory.Delete(o, true); }
    }

    [Fact]
    public void Only_frame_files_with_plain_ids_are_copied()
    {
        var src = Directory.CreateTempSubdirectory("vhad-src-").FullName;
        var o = Directory.CreateTempSubdirectory("vhad-out-").FullName;
        try
        {
            // Only the first name qualifies. The others have a dot inside the id, a space, an
            // empty start before the dot, another extension, or an id of 65 characters.
            foreach (var name in new[] { "ok_1-a.frames", "a.b.frames", "bad id.frames", ".hidden.frames", "notes.txt", new string('a', 65) + ".frames" })
                File.WriteAllText(Path.Combine(src, name), "x");
            Assert.Equal(new[] { "ok_1-a" }, VideoHouseAds.Copy(src, o));
            // The recursive listing also catches a refused file that was written but not reported.
            Assert.Equal(new[] { Path.Combine(o, "VideoHouseAd", "ok_1-a") }, Directory.GetFiles(o, "*", SearchOption.AllDirectories));
        }
        finally
        {
            Directory.Delete(src, true);
            Directory.Delete(o, true);
        }
    }
}
