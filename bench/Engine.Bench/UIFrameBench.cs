/*
 * Measures a headless frame over a UI tree that stays the same once built. Setup creates the host
 * and the canvas tree and runs ten frames, Frame advances that same host by one frame per call,
 * and Cleanup disposes it. State carries over from call to call, so anything that edits the tree
 * would change what later calls measure.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.UI;

namespace Engine.Bench;

/// <summary>
/// One UI frame of a busy screen: a scaled canvas with 150 images (simple, sliced, filled), 30
/// wrapped rich-text labels, a mask and a vertical layout group. Nothing changes between
/// frames, so this is the cost of a steady screen.
/// </summary>
[MemoryDiagnoser]
public class UIFrameBench
{
    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.ToConsole = false;
        host = new HeadlessHost();
        var tex = new Texture("panel", 64, 64);
        var plain = Sprite.FromTexture(tex);
        var sliced = new Sprite("panel9", tex, border: new Vector4(16, 16, 16, 16));
        var root = SceneObject.CreateUI("Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        var masked = SceneObject.CreateUI("Masked", root.Transform);
        masked.RectTransform.SizeDelta = new Vector2(900, 1200);
        masked.AddComponent<Image>().Sprite = sliced;
        masked.GetComponent<Image>()!.Type = ImageType.Sliced;
        masked.AddComponent<Mask>();
        var list = SceneObject.CreateUI("List", masked.Transform);
        list.RectTransform.Stretch();
        list.AddComponent<VerticalLayoutGroup>(g => { g.Spacing = 8; g.ChildControlWidth = true; });
        for (int i = 0; i < 150; i++)
        {
            // The first 20 images become children of the layout group inside the mask; the other
            // 130 sit directly under the canvas.
            var parent = i < 20 ? list.Transform : root.Transform;
            var o = SceneObject.CreateUI("Image" + i, parent);
            o.RectTransform.SizeDelta = new Vector2(80 + i % 7 * 10, 60 + i % 5 * 8);
            // Ten columns, 90 apart, with rows 100 apart: image 23 is in column 3, row 2, at
            // (-180, -500).
            o.RectTransform.AnchoredPosition = new Vector2(i % 10 * 90 - 450, i / 10 * 100 - 700);
            var img = o.AddComponent<Image>();
            img.Sprite = i % 3 == 0 ? sliced : plain;
            // The same remainder picks sprite and type, so a Sliced image always has the sprite
            // with borders.
            img.Type = (i % 3) switch { 0 => ImageType.Sliced, 1 => ImageType.Simple, _ => ImageType.Filled };
            img.FillAmount = 0.3f + i % 7 * 0.1f;
        }
        for (int i = 0; i < 30; i++)
        {
            var o = SceneObject.CreateUI("Text" + i, i < 5 ? list.Transform : root.Transform);
            o.RectTransform.SizeDelta = new Vector2(300, 120);
            o.RectTransform.AnchoredPosition = new Vector2(i % 3 * 320 - 320, i / 3 * 130 - 600);
            var t = o.AddComponent<Text>();
            t.FontSize = 32;
            t.Content = $"Level <color=#ffcc00>{i + 1}</color> cleared with <size=40>{i * 137}</size> points, well done";
            t.Alignment = TextAnchor.MiddleCenter;
        }
        // First-time work for the new tree happens in these frames, outside the measurement.
        host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int Frame()
    {
        host.RunFrame();
        // Returning a value lets BenchmarkDotNet consume it, so the read cannot be optimised away.
        return UISystem.Current.DrawList.Count;
    }
}
