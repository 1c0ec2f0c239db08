/*
 * Draws two modal screens over the running scene: a sign-in card that reports through a callback,
 * and a leaderboard that shrinks to an offline notice when it gets no scores. Screen makes the
 * canvas with its tap-catching dim, and Body adds the fitted 1080 by 1920 layout that the cards,
 * texts and rows are placed in. No field keeps a canvas, so a screen lives until its own buttons
 * or timer destroy it. LeaderboardScreenView sits on the leaderboard's canvas and does its
 * closing, while the sign-in card is closed by a local function.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Sdk.Games;
using static Marvok.SceneUi;

namespace Marvok;

/// <summary>
/// The games service's sign-in card and leaderboard screen, drawn in the game's style on a canvas
/// of their own above every scene (below the fade). Each is made when asked for and removed when
/// closed; the leaderboard stays up across a scene change.
/// </summary>
public sealed class GamesServiceScreens : IGamesServiceScreens
{
    public const int SortOrder = 900;
    public const int Rows = 10;
    /// <summary>How long the offline notice stays before it closes by itself.</summary>
    public const float OfflineCloseSec = 2.5f;

    static string T(string id) => LanguageText.Get(id);

    /// <summary>
    /// The answer comes only from the two buttons: true for sign in, false for cancel. It is passed
    /// on at most once per card.
    /// </summary>
    public void ShowSignIn(Action<bool> answer)
    {
        var canvas = Screen("GamesSignIn");
        var c = Body(canvas);
        Card(c, 600, 1380);
        Image("Icon", c, 540, 700, 120, 120, "Icons/cup", Color.FromHex(0xF7C948));
        Text("Title", c, 540, 820, 820, 90, T("SIGNIN_TITLE"), 56, Pink);
        Text("Message", c, 540, 950, 800, 140, T("SIGNIN_MESSAGE"), 38, Ink, bold: false);
        bool answered = false;
        void Answer(bool yes)
        {
            // Both buttons share this flag, so a second press on either one plays no sound and
            // does not answer again.
            if (answered) return;
            answered = true;
            SoundRequests.Instance?.PlaySe(yes ? "DECIDE" : "CLOSE");
            // The card is given up before the callback runs, so a screen opened by the callback
            // does not share the display with a card still in use.
            SceneObject.Destroy(canvas);
            answer(yes);
        }
        Button("SignInButton", c, 540, 1130, 600, 130, "UI/button_primary", T("SIGNIN_OK"), 50, () => Answer(true));
        Button("CancelButton", c, 540, 1275, 420, 100, "UI/button_neutral", T("CANCEL"), 40, () => Answer(false), Ink);
    }

    public void ShowLeaderboard(LeaderboardScores? scores)
    {
        var canvas = Screen("GamesLeaderboard");
        var c = Body(canvas);
        // Added before the contents because both layouts below hand view.Close to their button.
        var view = canvas.AddComponent<LeaderboardScreenView>();
        if (scores == null)
        {
            Card(c, 720, 1200);
            Text("Title", c, 540, 820, 820, 90, T("LEADERBOARD_TITLE"), 60, Pink);
            Text("Offline", c, 540, 960, 820, 150, T("LEADERBOARD_OFFLINE"), 38, Ink, bold: false);
            Button("CloseButton", c, 540, 1100, 420, 110, "UI/button_neutral", T("CLOSE"), 44, view.Close, Ink);
            // Only the notice sets the timer; the full table leaves it at 0 and waits for its
            // button.
            view.closeAfterSec = OfflineCloseSec;
            return;
        }

        Card(c, 230, 1730);
        Image("Icon", c, 250, 320, 90, 90, "Icons/cup", Color.FromHex(0xF7C948));
        Text("Title", c, 560, 320, 560, 100, T("LEADERBOARD_TITLE"), 64, Pink);
        const float top = 440, step = 96;
        if (scores.Rows.Count == 0)
            Text("Empty", c, 540, top + 2 * step, 820, 80, T("LEADERBOARD_NO_SCORE"), 40, Ink.WithAlpha(0.7f), bold: false);
        // Row centres run from 440 in steps of 96, so ten rows end at 1304. With fewer entries the
        // space below stays empty, since the player's row has a fixed place.
        for (int i = 0; i < Math.Min(Rows, scores.Rows.Count); i++)
            Row(c, "Row" + i, top + i * step, scores.Rows[i]);

        // The player's own place, also when it is below the rows shown, out of the player count.
        float selfY = top + Rows * step + 50;
        // With ten rows this lands at 440 + 960 + 50 = 1450. An eleventh row would move it to
        // 1546, where its lower edge (1601) runs into the close button, whose top is at 1570.
        var self = Image("SelfRow", c, 540, selfY, 840, 110, "UI/button_neutral", Color.FromHex(0xFFE3EA), sliced: true);
        var s = self.Transform;
        string place = scores.LocalPlayer is { } me ? Format(me.Rank) : "-";
        Text("SelfLabel", s, 330, selfY - 4, 300, 80, T("LEADERBOARD_YOUR_RANK"), 36, Pink, align: TextAnchor.MiddleLeft);
        Text("SelfRank", s, 600, selfY - 4, 240, 80, place, 52, Pink, align: TextAnchor.MiddleRight);
        Text("SelfTotal", s, 840, selfY - 4, 200, 80, "/ " + Format(scores.ApproximateCount), 36, Ink.WithAlpha(0.75f), bold: false, align: TextAnchor.MiddleLeft);
        Button("CloseButton", c, 540, 1630, 460, 120, "UI/button_primary", T("CLOSE"), 48, view.Close);
    }

    /// <summary>
    /// The row's children are given page coordinates too, the same y as the row itself, not offsets
    /// from their parent.
    /// </summary>
    static void Row(Transform c, string name, float y, LeaderboardEntry e)
    {
        var ink = e.IsLocalPlayer ? Color.White : Ink;
        var back = Image(name, c, 540, y, 840, 84, "UI/button_neutral",
            e.IsLocalPlayer ? Pink : new Color(1, 1, 1, 1), sliced: true);
        var t = back.Transform;
        // Chosen by the entry's rank, not its position in the list, so two entries that share rank
        // 1 both get gold. From rank 4 on there is no medal and the number takes the row's ink.
        var medal = e.Rank switch { 1 => Color.FromHex(0xF7C948), 2 => Color.FromHex(0xC9CED6), 3 => Color.FromHex(0xE0A070), _ => (Color?)null };
        if (medal is { } m) Image("Medal", t, 190, y, 64, 64, "UI/dot", m);
        Text("Rank", t, 190, y - 2, 120, 70, Format(e.Rank), 40, medal != null ? Color.White : ink);
        string who = e.IsLocalPlayer ? T("LEADERBOARD_YOU") : T("LEADERBOARD_PLAYER") + " " + e.Player;
        Text("Player", t, 460, y - 2, 420, 70, who, 36, ink, bold: e.IsLocalPlayer, align: TextAnchor.MiddleLeft);
        Text("Score", t, 800, y - 2, 300, 70, PazzleScore.GetScoreString(e.Score), 42, ink, align: TextAnchor.MiddleRight);
    }

    /// <summary>
    /// Groups thousands with commas whatever the device's culture: 12345 gives "12,345" and 0 gives
    /// "0".
    /// </summary>
    static string Format(long n) => n.ToString("#,0", CultureInfo.InvariantCulture);

    static SceneObject Screen(string name)
    {
        SoundRequests.Instance?.PlaySe("OPEN");
        var canvas = Canvas(name, SortOrder);
        canvas.KeepAcrossLoads();
        // Placed on the canvas rather than in the fitted body and twice the layout's size, so it
        // still reaches the edges when the body is made smaller. Its raycast keeps taps from the
        // scene below.
        Image("Dim", canvas.Transform, 540, 960, 1080 * 2, 1920 * 2, "UI/dim", new Color(0.08f, 0.05f, 0.12f, 0.55f), raycast: true);
        return canvas;
    }

    /// <summary>The screen's layout over the dim, smaller on a wider screen.</summary>
    static Transform Body(SceneObject canvas) => Fitted(Node("Body", canvas.Transform, 540, 960, 1080, 1920)).Transform;

    static void Card(Transform c, float top, float bottom)
    {
        // The sign-in card's 600 to 1380 gives a centre of 990 and a height of 780. The shadow is
        // 30 taller and 10 lower, so it shows 5 above the card and 25 below.
        float cy = (top + bottom) / 2f, h = bottom - top;
        Image("CardShadow", c, 540, cy + 10, 960, h + 30, "UI/panel_shadow", new Color(1, 1, 1, 0.9f), sliced: true);
        Image("Card", c, 540, cy, 920, h, "UI/panel", Color.White, sliced: true);
    }
}

/// <summary>The leaderboard screen's close; the offline notice also closes by itself.</summary>
public sealed class LeaderboardScreenView : Component
{
    /// <summary>
    /// Seconds until the screen closes by itself; 0 or less means it never does.
    /// </summary>
    public float closeAfterSec;
    float shown;

    protected override void OnUpdate()
    {
        if (closeAfterSec <= 0) return;
        // Unscaled time, so the notice still closes while the game's time scale is 0.
        shown += Time.UnscaledDeltaTime;
        if (shown >= closeAfterSec) Close();
    }

    public void Close()
    {
        // The button and the timer can both get here; once the object is dead a further call does
        // nothing.
        if (!Object.IsAlive) return;
        SoundRequests.Instance?.PlaySe("CLOSE");
        SceneObject.Destroy(Object);
    }
}
