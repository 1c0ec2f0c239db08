/*
 * Builds and runs a developer panel: a button that toggles a hidden root, in which buttons stack
 * downwards. RegisterTemplate must have run before Create, which otherwise returns null. Callers
 * then add buttons one at a time, and a running count decides each button's name, its position and
 * the height of the panel. Opening and closing switch the root's active state and then call the
 * optional actions.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Marvok;

/// <summary>
/// A developer panel of buttons: an open button that shows a root holding a column of buttons.
/// Made from the stored template "DebugButtonCustom", which exists only in development builds.
/// </summary>
public sealed class DebugButtonCustom : Component
{
    public const string TemplatePath = "DebugButtonCustom";
    public const float ButtonWidth = 520, ButtonHeight = 96, Gap = 14;

    public SceneObject root = null!;
    public Transform buttonRoot = null!;
    /// <summary>
    /// AddButton takes only the name from this object; the new button itself is built by
    /// Buttons.Make, so restyling the template alone does not change added buttons.
    /// </summary>
    public SceneObject buttonTemplate = null!;
    /// <summary>Objects kept after every added button (for example a close button at the end).</summary>
    public List<SceneObject> lastObjects = new();
    /// <summary>
    /// Both the number of buttons and the index of the next one; it only grows, as buttons are not
    /// removed.
    /// </summary>
    int count;

    public Button? OpenButton { get; set; }
    public Action? OpenAction { get; set; }
    public Action? CloseAction { get; set; }

    public int ButtonCount => count;

    public static DebugButtonCustom? Create() => Templates.Get(TemplatePath)?.Instantiate(null, ui: true).GetComponent<DebugButtonCustom>();

    /// <summary>
    /// Only X and Y of the two vectors are used, and the panel's local Z is forced to 0. The second
    /// vector moves the open button independently of the panel.
    /// </summary>
    public static DebugButtonCustom? Create(Transform parent, Vector3 offset, Vector3 buttonPos)
    {
        var d = Templates.Get(TemplatePath)?.Instantiate(parent, ui: true).GetComponent<DebugButtonCustom>();
        if (d == null) return null;
        var rt = d.Object.RectTransform;
        rt.AnchoredPosition = new Vector2(offset.X, offset.Y);
        rt.LocalPosition = rt.LocalPosition with { Z = 0 };
        if (d.OpenButton != null) d.OpenButton.Object.RectTransform.AnchoredPosition = new Vector2(buttonPos.X, buttonPos.Y);
        return d;
    }

    /// <summary>
    /// Each button sits 110 below the previous one (96 high plus a gap of 14), giving 0, -110,
    /// -220. The returned button lets the caller adjust it further.
    /// </summary>
    public Button AddButton(string label, Action? action, Action<Text>? change_label = null)
    {
        var o = Buttons.Make(buttonTemplate.Name + count, buttonRoot);
        var rt = o.RectTransform;
        rt.AnchoredPosition = new Vector2(0, -count * (ButtonHeight + Gap));
        var text = o.GetComponentInChildren<Text>(true)!;
        text.Content = label;
        var button = o.GetComponent<Button>()!;
        // The label callback runs after the action, so it can show the state the action has just
        // changed.
        button.OnClick.AddListener(() =>
        {
            action?.Invoke();
            change_label?.Invoke(text);
        });
        // Raised only after the name and position have used the old value as a zero-based index,
        // and before the height below, which needs the new total. Three buttons give 80 + 3 * 110
        // - 14 = 396: three buttons, two gaps and 40 of margin at each end.
        count++;
        // The panel grows downwards with its buttons.
        root.RectTransform.SizeDelta = new Vector2(0, 80 + count * (ButtonHeight + Gap) - Gap);
        // Moves the kept objects behind the new button in sibling order, preserving their own
        // order; their positions are not changed.
        foreach (var last in lastObjects) last.Transform.SetAsLastSibling();
        return button;
    }

    /// <summary>
    /// The root is activated first, so OpenAction already finds the panel active.
    /// </summary>
    public void Open()
    {
        root.SetActive(true);
        OpenAction?.Invoke();
    }

    /// <summary>
    /// Mirrors Open: the root is inactive by the time CloseAction runs.
    /// </summary>
    public void Close()
    {
        root.SetActive(false);
        CloseAction?.Invoke();
    }

    /// <summary>The template: a small open button and a hidden panel whose buttons run top-down.</summary>
    public static void RegisterTemplate()
    {
        Templates.Register(TemplatePath, o =>
        {
            var rt = o.RectTransform;
            rt.SizeDelta = new Vector2(ButtonWidth + 60, 1500);
            var panel = SceneObject.CreateUI("Root", o.Transform);
            var prt = panel.RectTransform;
            // Anchors span the parent's top edge and the pivot is at the top, so a larger height
            // extends the panel downwards only. A SizeDelta width of 0 then means the parent's
            // full width, which is why AddButton also sets 0 there.
            prt.AnchorMin = new Vector2(0, 1);
            prt.AnchorMax = new Vector2(1, 1);
            prt.Pivot = new Vector2(0.5f, 1);
            prt.SizeDelta = new Vector2(0, 80);
            panel.AddComponent<Image>(i => { i.Sprite = SceneUi.Sprite("UI/panel"); i.Type = ImageType.Sliced; i.Color = new Color(1, 1, 1, 0.96f); });
            var buttons = SceneObject.CreateUI("Buttons", panel.Transform);
            var brt = buttons.RectTransform;
            brt.AnchorMin = brt.AnchorMax = new Vector2(0.5f, 1);
            brt.SizeDelta = new Vector2(ButtonWidth, ButtonHeight);
            // Puts the first button's centre at -88: 40 of top margin plus half of its 96 height.
            // AddButton's offsets are relative to this holder.
            brt.AnchoredPosition = new Vector2(0, -40 - ButtonHeight / 2);
            var template = SceneObject.CreateUI("DebugButton", o.Transform);
            Buttons.Fill(template);
            template.SetActive(false);
            panel.SetActive(false);

            var open = SceneObject.CreateUI("OpenButton", o.Transform);
            open.RectTransform.SizeDelta = new Vector2(150, 80);
            var openImage = open.AddComponent<Image>(i => { i.Sprite = SceneUi.Sprite("UI/button_neutral"); i.Type = ImageType.Sliced; });
            var openButton = open.AddComponent<Button>(b => b.TargetGraphic = openImage);
            Buttons.Label(open, "DEV", 34, SceneUi.Ink);

            var d = o.AddComponent<DebugButtonCustom>(x =>
            {
                x.root = panel;
                x.buttonRoot = buttons.Transform;
                x.buttonTemplate = template;
                x.OpenButton = openButton;
            });
            // Added after the component exists because the listener needs it; the root's own
            // active flag decides between opening and closing, so no separate state can drift from
            // it.
            openButton.OnClick.AddListener(() => { if (d.root.ActiveSelf) d.Close(); else d.Open(); });
        });
    }

    static class Buttons
    {
        public static SceneObject Make(string name, Transform parent)
        {
            var o = SceneObject.CreateUI(name, parent);
            Fill(o);
            return o;
        }

        /// <summary>
        /// Adds the image before the button that targets it, and an empty label because AddButton
        /// looks for a Text in the children and writes to it without a null check.
        /// </summary>
        public static void Fill(SceneObject o)
        {
            o.RectTransform.SizeDelta = new Vector2(ButtonWidth, ButtonHeight);
            var img = o.AddComponent<Image>(i => { i.Sprite = SceneUi.Sprite("UI/button_primary"); i.Type = ImageType.Sliced; });
            o.AddComponent<Button>(b => b.TargetGraphic = img);
            Label(o, "", 38, Color.White);
        }

        public static void Label(SceneObject o, string text, float size, Color color)
        {
            var l = SceneObject.CreateUI("Label", o.Transform);
            l.RectTransform.Stretch();
            l.AddComponent<Text>(t =>
            {
                t.Content = text;
                t.Font = SceneUi.Bold;
                t.FontSize = size;
                t.Color = color;
                t.Alignment = TextAnchor.MiddleCenter;
                // Keeps the label, which covers the whole button, from taking the pointer hits
                // meant for the button.
                t.RaycastTarget = false;
            });
        }
    }
}
