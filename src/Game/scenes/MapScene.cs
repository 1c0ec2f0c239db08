using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Effects;
using Engine.UI;
using static Marvok.SceneUi;

namespace Marvok;

/// <summary>
/// The map scene "Map": a page per stage, each a small island whose areas build up, under a soft
/// sky; the score at the top, home and play at the bottom, arrows at the sides.
/// </summary>
public static class MapScene
{
    public const string SceneName = SceneManagerExt.SCENE_MAP;

    /// <summary>Where the areas of a page sit (centre, from the top-left of the reference).</summary>
    static readonly Vector2[] AreaPlaces = [new(300, 1320), new(760, 1260), new(420, 1020), new(740, 880), new(520, 720)];
    static readonly Color[] Hues = [Color.FromHex(0xC9EDB8), Color.FromHex(0x9FD3F0), Color.FromHex(0xF2C38B), Color.FromHex(0xD9B3F0), Color.FromHex(0xF5A3B5)];

    public static void Register() => Scenes.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        var canvas = Canvas("MapCanvas", 0);
        var c = canvas.Transform;
        Backdrop(Image("Sky", c, 540, 960, 1080, 1920, "Backgrounds/bg_normal", Color.FromHex(0xE6F4FF)));
        var view = Fitted(Node("ScrollView", c, 540, 960, 1080, 1920));
        var content = Node("Content", view.Transform, 540, 960, 1080, 1920);
        content.AddComponent<HorizontalLayoutGroup>();
        var scroll = view.AddComponent<PagingScrollView>(s => { s.Content = content.RectTransform; s.Viewport = view.RectTransform; });
        Image("DragPlane", view.Transform, 540, 960, 1080, 1920, null, new Color(1, 1, 1, 0), raycast: true).Transform.SetAsFirstSibling();

        // The pages, the score and the buttons keep the reference layout, smaller on a wider screen.
        var overlap = Fitted(Node("RootOverlap", c, 540, 960, 1080, 1920));
        var o = overlap.Transform;
        var scorePanel = Image("ScorePanel", o, 540, 200, 620, 150, "UI/panel", sliced: true);
        ModeSelectScene.Lang(Text("ScoreLabel", scorePanel.Transform, 540, 165, 560, 50, "", 32, bold: false), "MAP_TOTAL_SCORE");
        var score = Text("ScoreText", scorePanel.Transform, 540, 225, 560, 70, "0", 58, Pink, wrap: false);
        var home = Button("HomeButton", o, 290, 1800, 400, 150, "UI/button_secondary", "", 54, () => Scenes.FindFirst<MapMain>()?.OnHome(), wrap: false);
        ModeSelectScene.Lang(home.GetComponentInChildren<Text>(true)!, "MAP_HOME");
        var play = Button("PlayButton", o, 790, 1800, 400, 150, "UI/button_primary", "", 54, () => Scenes.FindFirst<MapMain>()?.OnPlay(), wrap: false);
        ModeSelectScene.Lang(play.GetComponentInChildren<Text>(true)!, "MAP_PLAY");
        var left = Arrow("ArrowL", o, 70, -1);
        var right = Arrow("ArrowR", o, 1010, 1);

        var complete = Node("CompleteRoot", c, 540, 960, 1080, 1920, active: false);
        Cover(Image("CompleteDim", complete.Transform, 540, 960, 1080, 1920, "UI/dim", new Color(0, 0, 0, 0.5f), raycast: true).Object);
        var completeCard = Image("CompleteCard", complete.Transform, 540, 900, 840, 360, "UI/panel", sliced: true);
        ModeSelectScene.Lang(Text("CompleteText", completeCard.Transform, 540, 860, 780, 100, "", 72, Pink), "MAP_COMPLETE");
        ModeSelectScene.Lang(Text("CompleteTap", completeCard.Transform, 540, 980, 780, 60, "", 36, bold: false), "MAP_TAP_NEXT");
        var completeParticle = Particles("CompleteParticle", complete.Transform, 540, 700);
        var areaParticle = Particles("AreaParticle", c, 540, 960);
        var mapParticle = Particles("MapParticle", c, 540, 960);

        canvas.AddComponent<MapMain>(m =>
        {
            m.rootOverlap = overlap;
            m.scoreText = score;
            m.scrollView = scroll;
            m.arrowL = left;
            m.arrowR = right;
            m.completeRoot = complete;
            m.completeParticle = completeParticle;
            m.openAreaParticle = areaParticle;
            m.openMapParticle = mapParticle;
            for (int k = 0; k < StageDataManagerTemplate.Stages().Length; k++)
            {
                int page = k;
                m.mapPrefabs.Add(t => Page(t, page));
            }
        });
    }

    static SceneObject Arrow(string name, Transform parent, float x, int add)
    {
        var img = Image(name, parent, x, 1000, 110, 110, "Icons/play_button", raycast: true);
        if (add < 0) img.Transform.LocalScale = new Vector3(-1, 1, 1);
        Clickable(img.Object, img, () => Scenes.FindFirst<MapMain>()?.OnScrollMap(add));
        return img.Object;
    }

    static ParticleSystem Particles(string name, Transform parent, float x, float y) =>
        Node(name, parent, x, y, 10, 10).AddComponent<ParticleSystem>(p => { p.PlayOnAwake = false; p.Looping = false; });

    /// <summary>Page k: an island in the stage's colour with its five areas and their balloons.</summary>
    public static MapRoot Page(Transform content, int k)
    {
        var page = SceneObject.CreateUI("Map" + (k + 1), content);
        page.RectTransform.SizeDelta = new Vector2(1080, 1920);
        var p = page.Transform;
        var hue = Hues[k % Hues.Length];
        var bg = Image("Island", p, 540, 1060, 940, 900, "Map/island", hue, sliced: true);
        var top = Image("Shore", p, 540, 1540, 1000, 120, "UI/panel", Color.FromHex(0x7CC6E8), sliced: true);
        var areas = new List<MapObj>();
        var balloons = Node("Baloons", p, 540, 960, 1080, 1920);
        for (int i = 0; i < AreaPlaces.Length; i++) areas.Add(Area(p, balloons.Transform, AreaPlaces[i], i, hue));
        balloons.Transform.SetAsLastSibling();
        var mask = Image("Mask", p, 540, 1060, 960, 920, "UI/panel", new Color(0.3f, 0.3f, 0.35f, 0.75f), sliced: true);
        var maskName = ModeSelectScene.Lang(Text("MaskName", mask.Transform, 540, 1060, 800, 100, "", 56, Color.White), "MAP_LOCKED");
        Image("Lock", mask.Transform, 540, 920, 140, 140, "Icons/lock");
        var maskAnim = mask.Object.AddComponent<Animator>(a =>
        {
            a.AddState("Play", new AnimationClip("Play")
                .Scale("", (0f, Vector3.One), (0.2f, new Vector3(1.05f, 1.05f, 1)), (0.45f, Vector3.Zero)));
            a.Enabled = false;
        });
        Text("Name", p, 540, 420, 900, 90, (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 72, SceneUi.Ink, wrap: false);
        return page.AddComponent<MapRoot>(r =>
        {
            r.mask = mask.Object;
            r.maskAnim = maskAnim;
            r.maskNameText = maskName;
            r.bgImage = bg;
            r.overlayTopImage = top;
            r.rootBaloon = balloons;
            r.objArray = areas.ToArray();
        });
    }

    static readonly string[] Buildings = ["Map/house", "Map/tree", "Map/shop", "Map/windmill", "Map/tower"];

    static MapObj Area(Transform page, Transform balloons, Vector2 at, int i, Color hue)
    {
        var node = Node("Area" + (i + 1), page, at.X, at.Y, 260, 260);
        var back = Image("Back", node.Transform, at.X, at.Y + 80, 260, 120, "Map/ground_close");
        var building = Image("Building", node.Transform, at.X, at.Y - 10, 200, 200, Buildings[i % Buildings.Length]);
        var closed = back.Sprite;
        var open = Sprite("Map/ground_open");
        var bAnim = building.Object.AddComponent<Animator>(a =>
        {
            a.AddState("Play", new AnimationClip("Play")
                .Scale("", (0f, Vector3.One), (0.15f, new Vector3(1.08f, 0.94f, 1)), (0.3f, Vector3.One)));
            a.Enabled = false;
        });
        var openAnim = node.AddComponent<Animator>(a =>
        {
            a.AddState("Open", new AnimationClip("Open", 0.8f)
                .Scale("Building", (0f, Vector3.Zero), (0.45f, new Vector3(1.15f, 1.15f, 1)), (0.7f, Vector3.One))
                .Event(0.05f, nameof(MapObj.OpenBgImage))
                .Event(0.45f, nameof(MapObj.OpenImage)));
            a.Enabled = false;
        });

        var bNode = Node("Baloon" + (i + 1), balloons, at.X, at.Y - 170, 240, 120);
        Picture(bNode, "UI/bubble");
        var bubble = Image("HatenaImage", bNode.Transform, at.X, at.Y - 176, 200, 90, null, new Color(1, 1, 1, 0));
        var hatena = Text("Hatena", bubble.Transform, at.X, at.Y - 176, 200, 90, "?", 64, Pink, wrap: false);
        var exp = Node("Exp", bNode.Transform, at.X, at.Y - 176, 230, 100, active: false);
        var expText = Text("ExpText", exp.Transform, at.X, at.Y - 196, 230, 50, "0", 34, wrap: false);
        var nextText = Text("NextExpText", exp.Transform, at.X, at.Y - 152, 230, 40, "0", 26, Color.FromHex(0x8A8A8A), wrap: false);
        var balloon = bNode.AddComponent<MapBaloon>(b =>
        {
            b.hatenaImage = bubble;
            b.expRoot = exp;
            b.expText = expText;
            b.nextExpText = nextText;
            b.hatenaSprite = bubble.Sprite;
            b.hatenaNextSprite = bubble.Sprite;
        });
        hatena.Object.AddComponent<HatenaFollow>(h => h.image = bubble);
        return node.AddComponent<MapObj>(m =>
        {
            m.buildingImage = building;
            m.buildingAnim = bAnim;
            m.backImage = back;
            m.backOpenSprite = open;
            m.backCloseSprite = closed;
            m.openAnim = openAnim;
            m.closeTint = Color.White;
            m.baloon = balloon;
        });
    }
}

/// <summary>The question mark shows with its bubble picture.</summary>
public class HatenaFollow : Component
{
    public Image? image;

    protected override void OnLateUpdate()
    {
        if (image != null) Object.GetComponent<Text>()!.Enabled = image.Enabled;
    }
}
