/*
 * Build lays out the canvas, two full-screen roots, a hidden template and the switch button, then
 * activates the holder object last. That activation leads to OnEnable, which runs Fill once for
 * each root, so later switching only toggles visibility and creates nothing. Fill reads the
 * template's size and sprite, so both must be set before the holder goes active.
 */
using Engine;
using Engine.UI;

namespace Marvok;

/// <summary>
/// The rendering sample scene: two roots (normal and instanced) filled with copies of one picture
/// in five layers of rows and columns, coloured in turn; a button switches which root shows.
/// </summary>
public sealed class SampleMain : Component
{
    public const string SceneName = "RenderingSample";
    public const int Layers = 5;
    public static readonly Color[] Colors =
    {
        Color.White, new(1, 0, 0, 1), new(1, 0.92156863f, 0.015686275f, 1), new(0, 1, 0, 1), new(0, 0, 1, 1), new(0.5f, 0.5f, 0.5f, 1),
    };

    public RectTransform normalRoot = null!, instancedRoot = null!;
    public Image template = null!;
    /// <summary>
    /// Keeps a second enable from adding another set of copies on top of the first.
    /// </summary>
    bool filled;

    protected override void OnEnable()
    {
        if (filled) return;
        filled = true;
        Fill(normalRoot);
        Fill(instancedRoot);
    }

    /// <summary>Copies of the template: per layer i, (1920 - h) / h rows and 1200 / w columns at (w k + 4 i, -i - h j).</summary>
    public void Fill(RectTransform root)
    {
        var size = template.RectTransform.SizeDelta;
        int w = (int)size.X, h = (int)size.Y;
        // Integer division drops partial cells: the 96 by 96 template gives 1824 / 96 = 19 rows
        // and 12 columns, so 1140 copies per root over five layers. A side below 1 truncates to 0
        // and throws here.
        int rows = (1920 - h) / h, columns = 1200 / w;
        for (int i = 0; i < Layers; i++)
            for (int j = 0; j < rows; j++)
                for (int k = 0; k < columns; k++)
                {
                    var o = SceneObject.CreateUI($"Copy_{i}_{j}_{k}", root);
                    var rt = o.RectTransform;
                    rt.AnchorMin = rt.AnchorMax = new System.Numerics.Vector2(0, 1);
                    rt.Pivot = new System.Numerics.Vector2(0, 1);
                    rt.SizeDelta = size;
                    // Measured from the root's top-left corner, with y negative downwards: layer
                    // 1, row 2, column 3 lands at (292, -193).
                    rt.AnchoredPosition = new System.Numerics.Vector2(w * k + 4 * i, -i - h * j);
                    o.AddComponent<Image>(img =>
                    {
                        img.Sprite = template.Sprite;
                        // The 6 must match the length of Colors; row 2, column 5 gives index 1,
                        // red.
                        img.Color = Colors[(j + k) % 6];
                        img.RaycastTarget = false;
                    });
                }
    }

    public void OnSwitchRoot()
    {
        // Read before either change, so the roots stay opposite.
        bool normal = normalRoot.Object.ActiveSelf;
        normalRoot.Object.SetActive(!normal);
        instancedRoot.Object.SetActive(normal);
    }

    public static void Build(Scene scene)
    {
        var canvas = SceneUi.Canvas("SampleCanvas", 0);
        var c = canvas.Transform;
        var normal = SceneUi.Node("NormalRoot", c, 540, 960, 1080, 1920);
        var instanced = SceneUi.Node("InstancedRoot", c, 540, 960, 1080, 1920);
        instanced.SetActive(false);
        var template = SceneUi.Image("Template", c, 60, 60, 96, 96, "Blocks/Default/block_00");
        template.Object.SetActive(false);
        var holder = new SceneObject("SampleMain");
        holder.SetActive(false);
        var main = holder.AddComponent<SampleMain>(m =>
        {
            m.normalRoot = normal.RectTransform;
            m.instancedRoot = instanced.RectTransform;
            m.template = template;
        });
        SceneUi.Button("SwitchRoot", c, 900, 1840, 300, 100, "UI/button_primary", "Switch", 40, main.OnSwitchRoot);
        holder.SetActive(true);
    }
}
