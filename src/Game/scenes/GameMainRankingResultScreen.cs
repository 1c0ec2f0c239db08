using System.Numerics;
using Engine;
using Engine.UI;
using static Marvok.SceneUi;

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
        var canvas = Canvas("RankingResultCanvas", 50);
        var host = Fitted(Node("PazzleRankingResult", canvas.Transform, 540, 960, 1080, 1920));
        var root = Node("Root", host.Transform, 540, 960, 1080, 1920);
        Image("Dim", root.Transform, 540, 960, 1080 * 2, 1920 * 2, "UI/dim", new Color(0.08f, 0.05f, 0.12f, 0.6f), raycast: true);
        PazzleRankingResult? result = null;
        var card = Card(root.Transform);
        var buttons = Buttons(card.panel.Transform, () => result);
        root.SetActive(false);
        result = host.AddComponent<PazzleRankingResult>(x =>
        {
            x.root = root;
            x.resultRoot = card.panel;
            x.resultRankingButtonRoot = buttons.ranking;
            x.resultButtonsRoot = buttons.plain;
            x.scoreText = card.score;
            x.maxScoreText = card.best;
            x.newRecordImage = card.stamp.Object;
            x.titleImage = card.icon;
            x.titleSprite = Sprite("Result/title_ranking");
            x.titleSpriteDark = Sprite("Result/title_ranking_dm");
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

    /// <summary>The card that pops: the cup and title, the score, the best before this game and the new-record stamp.</summary>
    static (SceneObject panel, Image icon, Text score, Text best, Image stamp) Card(Transform r)
    {
        var panel = Node("Panel", r, 540, 960, 1080, 1920);
        var p = panel.Transform;
        float cy = (CardTop + CardBottom) / 2f, ch = CardBottom - CardTop;
        Image("CardShadow", p, 540, cy + 10, 960, ch + 30, "UI/panel_shadow", new Color(1, 1, 1, 0.9f), sliced: true);
        Image("Card", p, 540, cy, 920, ch, "UI/panel", Color.White, sliced: true);

        var icon = Image("TitleIcon", p, 540, 515, 150, 150, "Result/title_ranking");
        var title = Text("Title", p, 540, 650, 860, 110, T("RANKING_RESULT_TITLE"), 72, Pink);
        title.OutlineWidth = 3;
        title.OutlineColor = Color.White;
        Text("ScoreLabel", p, 540, 770, 600, 60, T("RESULT_SCORE"), 40, Ink.WithAlpha(0.75f), bold: false);
        var score = Text("Score", p, 540, 870, 860, 130, "0", 110);
        var bestRow = Node("Best", p, 540, 990, 600, 60);
        Image("BestIcon", bestRow.Transform, 390, 990, 56, 56, "Icons/crown", Color.FromHex(0xF7C948));
        Text("BestLabel", bestRow.Transform, 510, 990, 160, 60, T("RESULT_BEST"), 36, Ink.WithAlpha(0.75f), bold: false, align: TextAnchor.MiddleLeft);
        var best = Text("BestScore", bestRow.Transform, 740, 990, 300, 60, "0", 44, align: TextAnchor.MiddleLeft);
        var stamp = Image("NewRecord", p, 850, 760, 260, 110, "UI/bubble", Pink, sliced: true);
        Text("NewRecordText", stamp.Transform, 850, 752, 240, 80, T("RESULT_NEW_RECORD"), 38, Color.White);
        stamp.Transform.LocalEulerAngles = new Vector3(0, 0, 12);
        stamp.Object.SetActive(false);
        return (panel, icon, score, best, stamp);
    }

    /// <summary>After a new best the leaderboard first, then a new game and home; otherwise a new game and home.</summary>
    static (SceneObject ranking, SceneObject plain) Buttons(Transform p, Func<PazzleRankingResult?> result)
    {
        var ranking = Node("RankingButtons", p, 540, 1290, 860, 440);
        var rb = ranking.Transform;
        Button("LeaderboardButton", rb, 540, 1180, 700, 140, "UI/button_primary", T("RANKING_RESULT_LEADERBOARD"), 50, () => result()?.OnRankingResult());
        Button("NewGameButton", rb, 360, 1340, 340, 120, "UI/button_secondary", T("RESULT_NEW_GAME"), 40, () => result()?.OnNewGame());
        Button("HomeButton", rb, 720, 1340, 340, 120, "UI/button_neutral", T("RESULT_HOME"), 44, () => result()?.OnHome(), Ink);

        var plain = Node("ResultButtons", p, 540, 1290, 860, 440);
        var b = plain.Transform;
        Button("NewGameButton", b, 540, 1180, 700, 140, "UI/button_primary", T("RESULT_NEW_GAME"), 54, () => result()?.OnNewGame());
        Button("HomeButton", b, 540, 1340, 440, 120, "UI/button_neutral", T("RESULT_HOME"), 44, () => result()?.OnHome(), Ink);

        ranking.Transform.LocalScale = Vector3.Zero;
        plain.Transform.LocalScale = Vector3.Zero;
        return (ranking, plain);
    }
}
