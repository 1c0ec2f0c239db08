using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Core;

public class PictureAndUITweenTests
{
    [Fact]
    public void Shipped_pictures_load_as_sprites_with_their_nine_slice_borders()
    {
        using var host = new HeadlessHost();
        var panel = Resources.Load<Sprite>("Sprites/UI/panel");
        Assert.NotNull(panel);
        Assert.True(panel!.Texture.Width > 0 && panel.Texture.Pixels.Length == panel.Texture.Width * panel.Texture.Height * 4);
        Assert.NotEqual(System.Numerics.Vector4.Zero, panel.Border);
        var tile = Resources.Load<Sprite>("Sprites/Blocks/Default/block_00");
        Assert.Equal((200f, 200f), (tile!.Width, tile.Height));
        Assert.Equal(System.Numerics.Vector4.Zero, tile.Border);
        Assert.Null(Resources.Load<Sprite>("Sprites/none"));
    }

    [Fact]
    public void A_damaged_picture_loads_as_none_with_an_error()
    {
        var root = Path.Combine(Path.GetTempPath(), "pic-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Resources"));
        File.WriteAllBytes(Path.Combine(root, "Resources", "bad.png"), new byte[] { 1, 2, 3 });
        try
        {
            using var host = new HeadlessHost(assetsRoot: root);
            using var log = new LogCapture();
            Assert.Null(Resources.Load<Texture>("bad"));
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("bad"));
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void UI_tweens_reach_their_end_values_and_stop_with_a_destroyed_element()
    {
        using var host = new HeadlessHost();
        var canvas = SceneObject.CreateUI("canvas");
        canvas.AddComponent<Canvas>();
        var img = SceneObject.CreateUI("img", canvas.Transform).AddComponent<Image>();
        var group = canvas.AddComponent<CanvasGroup>();
        img.Fade(0f, 0.5f).SetEase(Ease.Linear);
        img.Fill(0.25f, 0.5f);
        group.Fade(0.5f, 0.5f);
        var m = new Material();
        img.Material = m;
        m.TweenFloat("glow", 2f, 0.5f);
        host.RunSeconds(0.25f);
        Assert.InRange(img.Color.A, 0.45f, 0.55f);
        host.RunSeconds(0.3f);
        Assert.Equal((0f, 0.25f, 0.5f, 2f), (img.Color.A, img.FillAmount, group.Alpha, m.GetFloat("glow")));

        var t = img.TweenColor(Color.Red, 1f);
        SceneObject.Destroy(img.Object);
        host.RunFrames(3);
        Assert.False(t.IsActive);
    }
}
