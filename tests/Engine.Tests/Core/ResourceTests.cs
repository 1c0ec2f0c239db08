/*
 * Loads assets through Resources from a temporary asset root, with a HeadlessHost made on that
 * root in each test. The constructor lays out the files and Dispose removes them. Paths are
 * relative to the Resources folder and leave out the extension.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Core;

public class ResourceTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "res-test-" + Guid.NewGuid().ToString("N"));

    public ResourceTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "Resources", "Data"));
        File.WriteAllText(Path.Combine(root, "Resources", "Data", "hello.txt"), "こんにちは");
        File.WriteAllText(Path.Combine(root, "Resources", "Data", "config.json"), "{\"speed\": 3, \"name\": \"fast\", \"steps\": [1, 2]}");
        // Lies inside the asset root but outside Resources. It does exist, so a null for
        // "../secret" means that the path was refused, not that the file was missing.
        File.WriteAllText(Path.Combine(root, "secret.txt"), "outside");
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    public sealed class Config { public int speed; public string name = ""; public int[] steps = []; }

    /// <summary>
    /// Inside this class the name means this nested type, not the Host declared in the namespace.
    /// </summary>
    sealed class Host : Component { }

    [Fact]
    public void Text_and_data_assets_load_by_path_without_extension()
    {
        using var host = new HeadlessHost(assetsRoot: root);
        Assert.Equal("こんにちは", Resources.Load<TextAsset>("Data/hello")?.Text);
        var c = Resources.Load<Config>("Data/config");
        Assert.NotNull(c);
        Assert.Equal((3, "fast"), (c!.speed, c.name));
        Assert.Equal(new[] { 1, 2 }, c.steps);
        Assert.Null(Resources.Load<TextAsset>("Data/missing"));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("Data/../../secret")]
    [InlineData("/etc/hostname")]
    public void Paths_that_leave_the_resource_folder_load_nothing(string path)
    {
        using var host = new HeadlessHost(assetsRoot: root);
        Assert.Null(Resources.Load<TextAsset>(path));
    }

    [Fact]
    public void Async_load_completes_on_a_later_frame_and_can_be_awaited_by_a_routine()
    {
        using var host = new HeadlessHost(assetsRoot: root);
        var h = new SceneObject("h").AddComponent<Host>();
        string? got = null;
        IEnumerator Go()
        {
            var op = Resources.LoadAsync<TextAsset>("Data/hello");
            // Even a tiny file must not be ready at once; the routine has to give up at least one
            // frame.
            Assert.False(op.IsDone);
            yield return op;
            got = op.Asset?.Text;
        }
        h.StartRoutine(Go());
        host.RunFrames(3);
        Assert.Equal("こんにちは", got);
    }
}
