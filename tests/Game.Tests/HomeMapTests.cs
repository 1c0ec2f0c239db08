/*
 * Checks the arithmetic behind the home's map card, then drives the home and map scenes through a
 * headless host. The nested Home and Map fixtures wipe the prefs, write the scores a case needs,
 * register the game and load one scene, so a case's prefs must be in place before that load. Tests
 * then advance frames or seconds, call handlers or tap the screen, and read back active flags,
 * labels, prefs, logged events and ad placements. Static managers such as AdvertManager.Current
 * are set before the scene under test is loaded again.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Marvok;
using Sdk;
using Sdk.Cloud;

namespace Game.Tests;

/// <summary>The home's map card and buttons, and the map's pages and areas, played headless.</summary>
public class HomeMapTests
{
    [Theory]
    // needs, map score, cumulative: badge, complete, rest, need, gauge width (min 100, span 400)
    [InlineData(0L, 1500L, true, false, 500L, 2000L, 200f)]
    [InlineData(1000L, 1500L, false, false, 500L, 2000L, 200f)]
    [InlineData(0L, 0L, false, false, 0L, 1000L, 100f)]
    [InlineData(0L, 3500L, true, true, 500L, 0L, 0f)]
    [InlineData(3000L, 3000L, false, true, 0L, 0L, 0f)]
    public void The_map_card_shows_the_progress_into_the_next_area(long map, long cumulative, bool badge, bool complete, long rest, long need, float width)
    {
        // Two areas cost 1,000 and 2,000, so the stage is full at 3,000. With 1,500 earned, 1,000
        // pays for the first area and 500 of 2,000 goes into the second: the gauge is 100 + 500 /
        // 2,000 * 400 = 200. At 3,500 the rest is the 500 beyond the total, and need and width
        // drop to 0. The badge depends on the map score lagging behind a paid area, so 1,000
        // against 1,500 shows none.
        var stage = new StageData { id = "STAGE_0", needScores = [1000, 2000] };
        var card = MapCardState.Of(stage, map, cumulative, 100, 400);
        Assert.Equal(new MapCardState(badge, complete, rest, need, width), card);
    }

    /// <summary>
    /// Loads the home with one stored score for the first stage and no map score, so an area
    /// already paid for counts as not yet seen on the map.
    /// </summary>
    sealed class Home : GameTest
    {
        public Home(long cumulative, bool played)
        {
            Prefs.DeleteAll();
            // The key is written only for a played install; its absence is what makes the card
            // show the not-released label and block the map button.
            if (played) Prefs.SetInt(UserGameData.FIRST_START_GAME_KEY, 1);
            Prefs.SetString(StageInfo.CUMULATIVE_SCORE_KEYPRE + "STAGE_0", cumulative.ToString());
            GameSetup.Register();
            Host.LoadScene(ModeSelectScene.SceneName);
            Host.RunFrame();
        }

        /// <summary>
        /// Looks the component up on each call, so after another LoadScene it returns the new
        /// scene's instance; a reference kept from before the load would be stale.
        /// </summary>
        public ModeSelectMain M => Scenes.FindFirst<ModeSelectMain>()!;
    }

    /// <summary>
    /// In the second case the first area costs 3,000, so 4,500 leaves 1,500 towards the second
    /// area's 6,000. The first case has nothing earned and shows 0 of 3,000.
    /// </summary>
    [Theory]
    // cumulative, played: next label, not-released label, map button works, area text, need text
    [InlineData(0L, false, false, true, false, "0", "/3,000")]
    [InlineData(4500L, true, true, false, true, "1,500", "/6,000")]
    public void The_home_card_before_and_after_the_first_game(long cumulative, bool played, bool next, bool noRelease, bool interactable, string area, string need)
    {
        using var h = new Home(cumulative, played);
        var m = h.M;
        Assert.Equal(next, m.nextText!.ActiveSelf);
        Assert.Equal(noRelease, m.noReleaseMapText!.ActiveSelf);
        Assert.Equal(interactable, m.mapAreaRoot!.Interactable);
        Assert.Equal(area, m.textAreaScore!.Content);
        Assert.Equal(need, m.textNextScore!.Content);
        // The fixture leaves the map score unset, so reaching the first area's 3,000 is enough to
        // light the new-area image.
        Assert.Equal(cumulative >= 3000, m.newAreaOpenImage!.ActiveSelf);
    }

    [Fact]
    public void The_stage_full_card_shows_the_new_map_layer_with_the_total()
    {
        // The first stage is full at 54,000, so 60,000 lies beyond its last area and the card
        // switches from the area part to the total.
        using var h = new Home(60_000, true);
        Assert.True(h.M.newMapRoot!.ActiveSelf);
        Assert.False(h.M.areaPart!.ActiveSelf);
        Assert.Equal("60,000", h.M.textScoreNewMap!.Content);
    }

    [Fact]
    public void Home_buttons_work_once_and_only_after_the_header_is_up()
    {
        // The fixture's own load happens without a fade or common UI. Those are added next and the
        // home is loaded a second time, so that the scene under test starts with them present.
        using var h = new Home(4500, true);
        var ads = new ScriptedAds();
        AdvertManager.Current = ads;
        var fadeObject = new SceneObject("Fade");
        var fade = fadeObject.AddComponent<FadeManager>(f => f.root = new SceneObject("Plane", fadeObject.Transform));
        // The fade object has to outlive the scene loads that follow, both the reload of the home
        // and the move to the map.
        fade.Object.KeepAcrossLoads();
        CommonUIScene.Build();
        h.Host.LoadScene(ModeSelectScene.SceneName);
        h.Host.RunFrames(40);
        var m = h.M;
        // The terms are not agreed yet: the header waits for them, and so do the buttons.
        Assert.False(m.IsLoaded);
        m.OnTapMap();
        // SceneMove is true while a move may still start and turns false once one has begun, so
        // true here means the early tap was dropped.
        Assert.True(m.SceneMove);
        OverlayFlow.AgreeTerms(h.Host);
        Assert.True(h.Host.RunUntil(() => m.IsLoaded, 120));
        m.OnTapMap();
        m.OnTapNormalGame(); // a second tap during the move is ignored
        Assert.False(m.SceneMove);
        h.Host.RunFrames(40);
        Assert.Equal(MapScene.SceneName, Scenes.Active.Name);
        // A single placement shows that neither the early tap nor the second tap asked for an ad
        // of its own.
        Assert.Equal(new[] { "HOME_TO_MAP" }, ads.Placements);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Both_exits_of_the_map_take_its_break_before_the_load(bool play)
    {
        // Scores of 0 leave no area to open, so no opening sequence stands between the arrival and
        // the exit.
        using var f = new Map(0, 0);
        var ads = new ScriptedAds();
        AdvertManager.Current = ads;
        var fadeObject = new SceneObject("Fade");
        fadeObject.AddComponent<FadeManager>(x => x.root = new SceneObject("Plane", fadeObject.Transform));
        fadeObject.KeepAcrossLoads();
        f.Host.LoadScene(MapScene.SceneName);
        f.Host.RunFrames(60);
        // Both handlers are expected to use the same placement, MAP_TO_HOME, even when the exit
        // leads to the game.
        if (play) f.M.OnPlay(); else f.M.OnHome();
        f.Host.RunFrames(60);
        // The game's own start break may follow in the next scene.
        Assert.Equal("MAP_TO_HOME", Assert.Single(ads.Placements, p => p.StartsWith("MAP", StringComparison.Ordinal)));
        // Being first in the list proves the map's break was asked for ahead of any break the next
        // scene requests.
        Assert.Equal("MAP_TO_HOME", ads.Placements[0]);
        Assert.Equal(play ? GameMainScene.SceneName : ModeSelectScene.SceneName, Scenes.Active.Name);
    }

    /// <summary>
    /// Loads the map with a chosen earned score and last-seen map score for the first stage, and
    /// exposes the logged event names and the number of buildings shown on a page.
    /// </summary>
    sealed class Map : GameTest
    {
        public Map(long cumulative, long mapScore, Action? before = null)
        {
            Prefs.DeleteAll();
            Prefs.SetString(StageInfo.CUMULATIVE_SCORE_KEYPRE + "STAGE_0", cumulative.ToString());
            Prefs.SetString(StageInfo.MAP_SCORE_KEYPRE + "STAGE_0", mapScore.ToString());
            // The second stage gets a score of its own, so a test can tell which page's score the
            // label is showing.
            Prefs.SetString(StageInfo.CUMULATIVE_SCORE_KEYPRE + "STAGE_1", "1234");
            new SceneObject("FirebaseAnalyticsManager").AddComponent<FirebaseAnalyticsManager>().Init();
            // The callback runs after the default prefs and before registration and the load, so
            // it can overwrite those scores or add objects that the scene needs on arrival.
            before?.Invoke();
            GameSetup.Register();
            Host.LoadScene(MapScene.SceneName);
            Host.RunFrame();
        }

        public MapMain M => Scenes.FindFirst<MapMain>()!;
        public string[] Events => EventLog.Current.From(CloudAnalytics.SOURCE).Select(r => r.Name).ToArray();
        public int Open(MapRoot r) => r.objArray.Count(o => o.buildingImage!.Object.ActiveSelf);
    }

    /// <summary>
    /// The first two areas cost 3,000 + 6,000 = 9,000, so 10,000 opens two and leaves 1,000 for the
    /// third. A map score of 3,000 means the first was seen before, so only the second is animated
    /// and reported.
    /// </summary>
    [Theory]
    // cumulative, map score: areas shown at once, areas after the sequence, once-only events
    [InlineData(10_000L, 0L, 0, 2, new[] { "Comp_area1", "Comp_area2" })]
    [InlineData(10_000L, 3_000L, 1, 2, new[] { "Comp_area2" })]
    [InlineData(10_000L, 10_000L, 2, 2, new string[0])]
    public void The_map_opens_the_areas_earned_since_the_last_visit_once(long cumulative, long mapScore, int before, int after, string[] once)
    {
        using var f = new Map(cumulative, mapScore);
        var root = f.M.mapRoots[0];
        Assert.Equal(5, f.M.mapRoots.Count);
        Assert.Equal(before, f.Open(root));
        // The score shown is the current stage's, not the last page's.
        Assert.Equal("10,000", f.M.scoreText!.Content);
        // The map score is already stored one frame after the load, before the opening sequence
        // has run, so leaving early does not make the areas count as new again.
        Assert.Equal("10000", Prefs.GetString(StageInfo.MAP_SCORE_KEYPRE + "STAGE_0"));
        f.Host.RunFrames(240);
        Assert.Equal(after, f.Open(root));
        Assert.False(f.M.InSequence);
        Assert.True(f.M.rootOverlap!.ActiveSelf);
        var events = f.Events;
        Assert.Equal(once, events.Where(e => e.StartsWith("Comp_area")).ToArray());
        // This event is sent for each area opened on the visit, so its count is the difference
        // between the areas shown after and before.
        Assert.Equal(after - before, events.Count(e => e == "comp_map_area"));
        // Index 2 is the third area, the one in progress: 1,000 of its 10,000 is earned.
        var balloon = root.objArray[2].Baloon!;
        Assert.True(balloon.expRoot!.ActiveSelf);
        Assert.Equal("1,000", balloon.expText!.Content);
        Assert.Equal("10,000", balloon.nextExpText!.Content);
    }

    [Theory]
    // page, area: the once-per-install event it sends, if any
    [InlineData(1, 1, "Comp_area1")]
    [InlineData(1, 4, "Comp_area4")]
    [InlineData(2, 1, "Comp_map2_area1")]
    [InlineData(2, 2, null)]
    [InlineData(2, 5, "Comp_map2_area5")]
    [InlineData(2, 10, "Comp_map2_area10")]
    [InlineData(3, 1, null)]
    [InlineData(3, 5, "Comp_map3_area5")]
    [InlineData(4, 10, "Comp_map4_area10")]
    public void An_opened_area_sends_its_milestone_once_and_its_numbers_every_time(int page, int area, string? once)
    {
        using var f = new Map(0, 0);
        MapMain.SendAreaEvents(page, area, 777);
        // The second call repeats the page and area with another score, which separates the event
        // sent once from the one sent on both calls.
        MapMain.SendAreaEvents(page, area, 888);
        var records = EventLog.Current.From(CloudAnalytics.SOURCE).ToArray();
        var names = records.Select(r => r.Name).Where(n => n != FirebaseEvent.MapCompAreaAlways).ToArray();
        Assert.Equal(once == null ? Array.Empty<string>() : new[] { once }, names);
        var always = records.Where(r => r.Name == FirebaseEvent.MapCompAreaAlways).ToArray();
        Assert.Equal(2, always.Length);
        // The record checked is the second one, so its score must be 888; a value kept from the
        // first call would give 777.
        Assert.Equal("map_no=" + page + " area_no=" + area + " total_score=888", string.Join(" ", always[1].Parameters.Select(x => x.Name + "=" + x.Value)));
    }

    [Theory]
    // map score: 0 completes the page on this visit (the card waits for a tap); a full map score
    // is a page completed before but never marked cleared, so the next page opens at once
    [InlineData(0L, true)]
    [InlineData(54_000L, false)]
    public void A_full_page_clears_its_stage_and_the_view_slides_to_the_next_page(long mapScore, bool tap)
    {
        using var f = new Map(54_000, mapScore);
        if (tap)
        {
            Assert.True(f.Host.RunUntil(() => f.M.completeRoot!.ActiveSelf, 400));
            f.Host.RunSeconds(1);
            f.Host.Tap(new Vector2(540, 960));
        }
        Assert.True(f.Host.RunUntil(() => f.M.CurrentRoot == f.M.mapRoots[1], 400));
        // The current page changes while the sequence is still running, so the overlay stays
        // hidden until the slide ends. Waiting for CurrentRoot alone would be too early for the
        // checks below.
        Assert.True(f.M.InSequence);
        Assert.False(f.M.rootOverlap!.ActiveSelf);
        Assert.True(f.Host.RunUntil(() => !f.M.InSequence, 400));
        Assert.Equal(1, Prefs.GetInt(StageCleard.GetClearKey(StageDataManager.Instance!.StageInfos[0].Data)));
        Assert.True(StageDataManager.Instance.StageInfos[1].Opened);
        var page = f.M.mapRoots[1];
        // The second page is where the view looks, uncovered, its balloons and the overlay back.
        var view = f.M.scrollView!.Object.Transform.Position;
        Assert.True(MathF.Abs(page.Object.Transform.Position.X - view.X) < 2, $"{page.Object.Transform.Position} vs {view}");
        Assert.False(page.mask!.ActiveSelf);
        Assert.True(page.RootBaloon!.ActiveSelf);
        Assert.True(f.M.rootOverlap.ActiveSelf);
        // The label now follows the second page, whose 1,234 was written by the fixture.
        Assert.Equal("1,234", f.M.scoreText!.Content);
    }

    [Theory]
    // cumulative, map score, stage: the first area ever opened on page 1 asks for a rating
    [InlineData(4_000L, 0L, 0, true)]
    [InlineData(54_000L, 0L, 0, true)]
    [InlineData(10_000L, 3_000L, 0, false)]
    [InlineData(25_000L, 0L, 1, false)]
    public void The_first_area_of_the_first_page_opens_the_rating_prompt(long cumulative, long mapScore, int stage, bool asks)
    {
        var id = "STAGE_" + stage;
        // The fixture's zeros are overwritten through the callback because the target stage
        // varies. A later stage also needs the one before it marked cleared and itself marked
        // opened.
        using var f = new Map(0, 0, () =>
        {
            Prefs.SetString(StageInfo.CUMULATIVE_SCORE_KEYPRE + id, cumulative.ToString());
            Prefs.SetString(StageInfo.MAP_SCORE_KEYPRE + id, mapScore.ToString());
            if (stage > 0)
            {
                Prefs.SetInt(StageCleard.STAGE_CLEAR_KEYPRE + "STAGE_0", 1);
                Prefs.SetInt(StageInfo.OPENED_KEYPRE + id, 1);
            }
            // The common UI is built ahead of the map's load, so it must be kept across that load
            // to be there for the prompt.
            CommonUIScene.Build().Object.KeepAcrossLoads();
        });
        // The result is stored rather than asserted, since the cases without a prompt are expected
        // to run to the limit and give false.
        bool asked = f.Host.RunUntil(() => Scenes.FindFirst<Popup>() is { title: { } t } && t.Content == LanguageText.Get("MSG_EVALUATE_TITLE"), 400);
        Assert.Equal(asks, asked);
        Assert.Equal(stage + 1, f.M.CurrentRoot!.MapNumber);
        // An area must have opened in the silent cases too, or the missing prompt would prove
        // nothing. With 3,000 seen, 3,000 / 3,000 = 1, so at least two must be open now.
        Assert.True(f.M.CleardStage > (int)(mapScore / 3000));
    }

    /// <summary>
    /// There are five pages, 0 to 4. A press beyond either end leaves the page where it is: five
    /// presses to the right stop at 4, and one to the left stays at 0.
    /// </summary>
    [Theory]
    // arrow presses: the page looked at, and which arrows show
    [InlineData(new int[0], 0, false, true)]
    [InlineData(new[] { 1 }, 1, true, true)]
    [InlineData(new[] { -1 }, 0, false, true)]
    [InlineData(new[] { 1, 1, 1, 1 }, 4, true, false)]
    [InlineData(new[] { 1, 1, 1, 1, 1 }, 4, true, false)]
    [InlineData(new[] { 1, 1, -1 }, 1, true, true)]
    public void The_arrows_page_through_the_map_and_hide_at_its_ends(int[] presses, int page, bool left, bool right)
    {
        using var f = new Map(0, 0);
        f.Host.RunFrames(5);
        foreach (var add in presses)
        {
            f.M.OnScrollMap(add);
            // Half a second lets each slide settle before the next press and before the positions
            // are compared.
            f.Host.RunSeconds(0.5f);
        }
        Assert.Equal(page, f.M.scrollView!.CurrentPage);
        var view = f.M.scrollView.Object.Transform.Position;
        Assert.True(MathF.Abs(f.M.mapRoots[page].Object.Transform.Position.X - view.X) < 2);
        Assert.Equal(left, f.M.arrowL!.ActiveSelf);
        Assert.Equal(right, f.M.arrowR!.ActiveSelf);
    }

    [Fact]
    public void An_area_builds_up_from_its_foot_and_bursts_its_sparkles_at_the_building()
    {
        // A score of 4,000 pays for the first area only, so a single reveal runs and its burst
        // cannot be mixed up with another's.
        using var f = new Map(4_000, 0);
        var area = f.M.mapRoots[0].objArray[0];
        var building = area.buildingImage!;
        Assert.False(building.Object.ActiveSelf);
        var fills = new List<float>();
        bool burst = false;
        for (int i = 0; i < 200 && f.M.CleardStage < 1; i++)
        {
            f.Host.RunFrame();
            // Fill amounts are collected only while the building is shown, which keeps the frames
            // before the reveal out of the list.
            if (building.Object.ActiveSelf) fills.Add(building.FillAmount);
            burst |= f.M.openAreaParticle!.IsPlaying;
            if (burst) break;
        }
        Assert.True(burst);
        // The reveal rose step by step to whole before the burst.
        Assert.Contains(fills, x => x > 0 && x < 1);
        // Comparing the list with its sorted copy proves the fill did not drop between frames;
        // equal neighbours are allowed.
        Assert.Equal(fills.OrderBy(x => x), fills);
        Assert.Equal(1f, fills[^1]);
        var at = f.M.openAreaParticle!.Object.Transform.Position;
        var centre = building.Transform.Position;
        // The tolerance is scaled by the building's world scale, so 60 is measured in the
        // building's own units.
        float unit = building.Transform.LossyScale.Y;
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(centre.X, centre.Y)) < 60 * unit, $"{at} vs {centre}");
        f.Host.RunFrames(3);
        Assert.True(f.M.openAreaParticle!.ParticleCount > 0);
    }

    [Fact]
    public void A_full_page_completes_after_a_tap_clears_the_stage_and_opens_the_next_page()
    {
        using var f = new Map(54_000, 0);
        // Closed pages draw their ground in greys until they open.
        var next = f.M.mapRoots[1];
        Assert.Equal(1f, next.bgImage!.Material!.GetFloat(Material.BlendRate));
        // The ground and its top overlay share one material instance, so a single blend value
        // greys both.
        Assert.Same(next.bgImage.Material, next.overlayTopImage!.Material);
        Assert.Null(f.M.mapRoots[0].bgImage!.Material);
        // No tap is sent in these frames, so the completion card must still be up at the end of
        // them.
        f.Host.RunFrames(400);
        Assert.True(f.M.completeRoot!.ActiveSelf);
        Assert.Equal(5, f.Open(f.M.mapRoots[0]));
        f.Host.Tap(new System.Numerics.Vector2(540, 960));
        f.Host.RunFrames(200);
        Assert.False(f.M.completeRoot.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt(StageCleard.GetClearKey(StageDataManager.Instance!.StageInfos[0].Data)));
        Assert.Equal(1, f.M.scrollView!.CurrentPage);
        Assert.Same(f.M.mapRoots[1], f.M.CurrentRoot);
        // The mask passes either when it is switched off or when it has shrunk to almost no width.
        Assert.False(f.M.mapRoots[1].mask!.ActiveSelf && f.M.mapRoots[1].mask!.Transform.LocalScale.X > 0.01f);
        Assert.Null(next.bgImage.Material);
        Assert.Null(next.overlayTopImage.Material);
    }
}
