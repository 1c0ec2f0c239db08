/*
 * Checks news from the record up to the window: parsing the open date, deciding whether an item is
 * due, filtering the master list in the data holder, and showing due items one after another.
 * Dates depend on the host's clock and versions on the host's app version, so tests set those
 * before asking. The window tests fill the holder first, because NewsManager takes its items from
 * there, and the last one drives the same window through the title's developer panel.
 */
using System.Numerics;
using Engine;
using Marvok;

namespace Game.Tests;

public class NewsTests
{
    /// <summary>
    /// The defaults make an item that is due: enabled, with no open date and no version to wait
    /// for. A test passes just the values it wants to vary.
    /// </summary>
    static NewsData Item(string id, string openDate = "", string version = "", bool enable = true) =>
        new() { id = id, enable = enable, openDate = openDate, version = version };

    /// <summary>
    /// Parts are split at slashes and a fourth one is ignored. Text that does not give three parts,
    /// such as one with dashes, falls back to 1/1/1, which as an open date lies in the past.
    /// </summary>
    [Theory]
    [InlineData("2024/1/15", 2024, 1, 15)]
    [InlineData("2024/1/15/9", 2024, 1, 15)]
    [InlineData("2024-1-15", 1, 1, 1)]
    [InlineData("", 1, 1, 1)]
    public void Open_dates_are_year_month_day_parts(string text, int y, int m, int d) =>
        Assert.Equal(new DateTime(y, m, d), Item("n", text).GetOpenDate());

    /// <summary>
    /// Versions compare by their numbers, so 1.4 passes 1.3.0 though it has fewer parts. The open
    /// day itself counts as due. A date with three parts that is no real date, such as month 13 or
    /// x, hides the item instead of throwing.
    /// </summary>
    [Theory]
    // app version, item version, open date, enabled -> shown today (2026/5/10)
    [InlineData("1.2.9", "1.3.0", "", true, false)]
    [InlineData("1.3.0", "1.3.0", "", true, true)]
    [InlineData("1.4", "1.3.0", "", true, true)]
    [InlineData("1.0.0", "", "2026/5/11", true, false)]
    [InlineData("1.0.0", "", "2026/5/10", true, true)]
    [InlineData("1.0.0", "", "", false, false)]
    [InlineData("1.0.0", "", "2026/13/1", true, false)]
    [InlineData("1.0.0", "", "2026/x/1", true, false)]
    public void An_item_is_due_by_switch_version_and_open_date(string app, string version, string open, bool enable, bool expected)
    {
        using var host = new HeadlessHost();
        host.App.Version = app;
        host.Clock.Set(new DateTime(2026, 5, 10, 9, 0, 0));
        Assert.Equal(expected, Item("n", open, version, enable).IsDisplay());
    }

    [Fact]
    public void A_bad_date_hides_only_its_item_and_tomorrows_build_adds_tomorrows_item()
    {
        using var host = new HeadlessHost();
        host.Clock.Set(new DateTime(2026, 5, 10, 9, 0, 0));
        var holder = BundleDataManager.Instance!;
        // February 30 has the right shape but does not exist, and the third item opens one day
        // after the clock's date, so just "a" is due at first.
        holder.SetMasterNewsData(new List<NewsData> { Item("bad", "2026/2/30"), Item("a"), Item("tomorrow", "2026/5/11") });
        holder.Init();
        Assert.Equal(new[] { "a" }, holder.NewsData.Select(n => n.id));
        // Building again on the same day must leave one item: the list is rebuilt, not added to.
        holder.Create();
        Assert.Single(holder.NewsData);
        host.Clock.Advance(TimeSpan.FromDays(1));
        // The date is judged when the list is built, so the clock's step shows up after another
        // Create.
        holder.Create();
        Assert.Contains("tomorrow", holder.NewsData.Select(n => n.id));
    }

    [Fact]
    public void A_new_record_is_black_on_white_and_texts_take_line_breaks()
    {
        var n = new NewsData();
        Assert.Equal(new Color(1, 1, 1, 1), n.BgColor);
        Assert.Equal(new Color(0, 0, 0, 1), n.TextColor);
        Assert.Equal("", n.JP + n.EN);
        n.SetText("あ<nl>い", "a<nl>b");
        Assert.Equal(("あ\nい", "a\nb"), (n.JP, n.EN));
    }

    [Fact]
    public void Two_due_items_show_in_turn_in_one_window_which_then_shrinks_and_hides()
    {
        using var host = new HeadlessHost();
        var holder = BundleDataManager.Instance!;
        holder.SetMasterNewsData(new List<NewsData> { Item("one"), Item("two") });
        holder.Init();
        var root = new SceneObject("News");
        var window = new SceneObject("Window", root.Transform);
        var news = root.AddComponent<NewsManager>(m => { m.root = root; m.windowRoot = window.Transform; m.scaleDuration = 0.5f; });
        // Showing an item also stores 1 under "AppNews_" plus its id, which is how it counts as
        // seen at the later check.
        Assert.True(news.CheckNews());
        Assert.Equal("one", news.Current?.id);
        Assert.Equal(1, Prefs.GetInt("AppNews_one"));
        // One second covers the 0.5 second scale animation, so Close meets a window that is fully
        // open.
        host.RunSeconds(1);
        // With another item waiting, Close changes the content at once and the window stays open
        // at full scale. The second Close finds none left and shrinks it away.
        news.Close();
        Assert.Equal("two", news.Current?.id);
        host.RunSeconds(1);
        Assert.True(root.ActiveSelf);
        Assert.Equal(Vector3.One, window.Transform.LocalScale);
        news.Close();
        host.RunSeconds(1);
        Assert.False(root.ActiveSelf);
        // Both items are marked as seen by now, so nothing is left to show.
        Assert.False(news.CheckNews());
        // An absent key reads as 0, and a stored 0 does not match an asked value of 1.
        Assert.Equal(0, BundleDataManager.GetValuePrefs("AppNews_absent"));
        Prefs.SetInt("k", 0);
        Assert.False(BundleDataManager.HasValuePrefs("k", 1));
    }

    [Theory]
    [InlineData(SystemLanguage.Japanese, "新しい着せかえが届きました！\n設定画面から選べます。")]
    [InlineData(SystemLanguage.English, "New block skins have arrived!\nPick one in the settings.")]
    public void The_developer_panel_opens_the_news_window_with_a_sample_item_and_its_close_button_shrinks_it_away(SystemLanguage lang, string text)
    {
        using var host = new HeadlessHost(new EngineOptions { Development = true, Language = lang });
        host.App.SystemLanguage = lang;
        GameSetup.Register();
        // The flag is static, so it is set before the title scene loads and the panel stays shut
        // until the test uses it.
        TitleDebugPanel.OpenAtStart = false;
        Scenes.Load(TitleScene.SceneName);
        host.RunFrames(2);
        var panel = Scenes.FindFirst<TitleDebugPanel>()!;
        panel.OnNewsSample();
        var news = panel.news!;
        host.RunSeconds(0.5f);
        Assert.True(news.root!.ActiveSelf);
        Assert.Equal(text, news.newsText!.Content);
        Assert.Equal(NewsView.Sample().BgColor, news.frameImage!.Color);
        Assert.True(news.newsImage!.Object.ActiveSelf);
        Assert.NotNull(news.newsImage.Texture);
        Assert.Equal(1f, news.windowRoot!.LocalScale.X, 3);

        var close = Scenes.FindObject("NewsCloseButton")!;
        // The tap goes to the button's place on the screen, so the test also fails if something
        // covers the button or it lies elsewhere.
        host.Tap(Engine.UI.UISystem.GetScreenRect(close.RectTransform).Center);
        host.RunSeconds(0.5f);
        Assert.False(news.root.ActiveSelf);
    }
}
