using System.Numerics;
using Engine;
using Engine.UI;

namespace Marvok;

/// <summary>
/// The ranking result of "GameMain": a card over the dimmed board with the title, the score, the
/// best before this game and the new-record stamp; below, the leaderboard button with new game and
/// home after a new best, otherwise new game and home. Built on its own canvas above the puzzle.
/// </summary>
public static class GameMainRankingResultScreen
{
    const float CardTop = 420, CardBottom = 1540;

    static string T(string id) => LanguageText.Get(id);

    public static PazzleRankingResult Build()
    {
        var canvas = SceneUi.Canvas("RankingResultCanvas", 50);
        var host = SceneUi.Node("PazzleRankingResult", canvas.Transform, 540, 960, 1080, 1920);
        var root = SceneUi.Node("Root", host.Transform, 540, 960, 1080, 1920);
        var r = root.Transform;

        var dim = SceneUi.Image("Dim", r, 540, 960, 1080 * 2, 1920 * 2, "UI/dim", new Color(0.08f, 0.05f, 0.12f, 0.6f));
        dim.RaycastTarget = true;
        var panel = SceneUi.Node("Panel", r, 540, 960, 1080, 1920);
        var p = panel.Transform;
        float cy = (CardTop + CardBottom) / 2f, ch = CardBottom - CardTop;
        SceneUi.Image("CardShadow", p, 540, cy + 10, 960, ch + 30, "UI/panel_shadow", new Color(1, 1, 1, 0.9f), sliced: true);
        SceneUi.Image("Card", p, 540, cy, 920, ch, "UI/panel", Color.White, sliced: true);

        var titleImage = SceneUi.Image("TitleIcon", p, 540, 530, 110, 110, "Icons/cup", Color.FromHex(0xF7C948));
        var title = SceneUi.Text("Title", p, 540, 650, 860, 110, T("RANKING_RESULT_TITLE"), 72, SceneUi.Pink);
        title.OutlineWidth = 3;
        title.OutlineColor = Color.White;
        SceneUi.Text("ScoreLabel", p, 540, 770, 600, 60, T("RESULT_SCORE"), 40, SceneUi.Ink.WithAlpha(0.75f), bold: false);
        var score = SceneUi.Text("Score", p, 540, 870, 860, 130, "0", 110);
        var bestRow = SceneUi.Node("Best", p, 540, 990, 600, 60);
        SceneUi.Image("BestIcon", bestRow.Transform, 390, 990, 56, 56, "Icons/crown", Color.FromHex(0xF7C948));
        SceneUi.Text("BestLabel", bestRow.Transform, 510, 990, 160, 60, T("RESULT_BEST"), 36, SceneUi.Ink.WithAlpha(0.75f), bold: false, align: TextAnchor.MiddleLeft);
        var best = SceneUi.Text("BestScore", bestRow.Transform, 740, 990, 300, 60, "0", 44, align: TextAnchor.MiddleLeft);
        var stamp = SceneUi.Image("NewRecord", p, 850, 760, 260, 110, "UI/bubble", SceneUi.Pink, sliced: true);
        SceneUi.Text("NewRecordText", stamp.Transform, 850, 752, 240, 80, T("RESULT_NEW_RECORD"), 38, Color.White);
        stamp.Transform.LocalEulerAngles = new Vector3(0, 0, 12);

        PazzleRankingResult? result = null;
        // After a new best: the leaderboard first, then a new game and home.
        var rankingButtons = SceneUi.Node("RankingButtons", p, 540, 1290, 860, 440);
        var rb = rankingButtons.Transform;
        SceneUi.Button("LeaderboardButton", rb, 540, 1180, 700, 140, "UI/button_primary", T("RANKING_RESULT_LEADERBOARD"), 50, () => result?.OnRankingResult());
        SceneUi.Button("NewGameButton", rb, 360, 1340, 340, 120, "UI/button_secondary", T("RESULT_NEW_GAME"), 40, () => result?.OnNewGame());
        SceneUi.Button("HomeButton", rb, 720, 1340, 340, 120, "UI/button_neutral", T("RESULT_HOME"), 44, () => result?.OnHome(), SceneUi.Ink);

        var buttons = SceneUi.Node("ResultButtons", p, 540, 1290, 860, 440);
        var b = buttons.Transform;
        SceneUi.Button("NewGameButton", b, 540, 1180, 700, 140, "UI/button_primary", T("RESULT_NEW_GAME"), 54, () => result?.OnNewGame());
        SceneUi.Button("HomeButton", b, 540, 1340, 440, 120, "UI/button_neutral", T("RESULT_HOME"), 44, () => result?.OnHome(), SceneUi.Ink);

        rankingButtons.Transform.LocalScale = Vector3.Zero;
        buttons.Transform.LocalScale = Vector3.Zero;
        stamp.Object.SetActive(false);
        root.SetActive(false);

        result = host.AddComponent<PazzleRankingResult>(x =>
        {
            x.root = root;
            x.resultRoot = panel;
            x.resultRankingButtonRoot = rankingButtons;
            x.resultButtonsRoot = buttons;
            x.scoreText = score;
            x.maxScoreText = best;
            x.newRecordImage = stamp.Object;
            x.titleImage = titleImage;
            x.titleSprite = SceneUi.Sprite("Icons/cup");
            // Quick, springy pops rather than the slow defaults, as on the normal result.
            x.openAnimDuration = 0.3f;
            x.openAnimWaitSec = 0.35f;
            x.buttonAnimDuration = 0.3f;
            x.buttonAnimWait = 0.3f;
            x.scoreAfterWaitSec = 0.3f;
            x.endWait = 0.2f;
        });
        return result;
    }
}
