using System.Numerics;
using Engine;
using Engine.UI;

namespace Marvok;

/// <summary>
/// The title's developer panel (development builds only): a "DEV" button in the top-right corner
/// opens a column of test buttons; the remote-configuration state shows in the title's debug root.
/// Managers that do not exist yet in this build answer through hooks that are none by default.
/// </summary>
public sealed class TitleDebugPanel : Component
{
    public SceneObject? debugRoot;
    public SceneObject? remoteConfigRoot;
    public Text? remoteConfigText;
    public DebugButtonCustom? buttons;
    /// <summary>The news window the "News sample" button opens (no game flow opens news).</summary>
    public NewsManager? news;
    Transform? newsParent;

    /// <summary>The remote-configuration state lines; the remote configuration's own unless a test sets others.</summary>
    public static Func<string>? RemoteConfigStateStrings;
    /// <summary>Asks the advertising identifier: (id, tracking enabled, error text); none until the advert SDK offers it.</summary>
    public static Action<Action<string, bool, string>>? RequestAdvertisingIdentifier;
    /// <summary>Opens one preset message box by name; none until the pop-up factory exists.</summary>
    public static Action<string>? OpenPresetPopup;
    /// <summary>Marks the tutorial as played; the default writes the flag the title reads.</summary>
    public static Action SaveTutorialPlayFlag = () =>
    {
        Prefs.SetInt(TitleMain.TUTORIAL_PLAY_KEY, 1);
        Prefs.Save();
    };

    /// <summary>Opens the panel as the title starts (the development option --dev-panel).</summary>
    public static bool OpenAtStart;

    public static readonly string[] TestPopups = { "REWARD_OPEN_FAILURE", "CACHE_CLEAR", "EVALUATE", "APP_UPDATE_JP" };

    /// <summary>Builds the panel on the title canvas; does nothing outside development builds.</summary>
    public static TitleDebugPanel? Build(Transform canvas, SceneObject debugRoot)
    {
        if (!DevTools.Enabled) return null;
        var state = SceneUi.Image("RemoteConfigState", debugRoot.Transform, 540, 1500, 1000, 520, "UI/panel", new Color(1, 1, 1, 0.96f), sliced: true);
        var stateText = SceneUi.Text("RemoteConfigText", state.Transform, 540, 1500, 940, 480, "", 30, bold: false, align: TextAnchor.UpperLeft);
        state.Object.SetActive(false);

        // The column right of centre; its open button in the screen's top-right corner.
        var custom = DebugButtonCustom.Create(canvas, new Vector3(180, 100, 0), new Vector3(280, 790, 0))!;
        var panel = custom.Object.AddComponent<TitleDebugPanel>(p =>
        {
            p.debugRoot = debugRoot;
            p.remoteConfigRoot = state.Object;
            p.remoteConfigText = stateText;
            p.buttons = custom;
            p.newsParent = canvas;
        });
        custom.OpenAction = () => debugRoot.SetActive(true);
        custom.CloseAction = () => debugRoot.SetActive(false);
        custom.AddButton("Tutorial skip", panel.OnTutorialSkip, t => t.Content = "Tutorial skipped");
        bool shown = false;
        custom.AddButton("Remote config", () => { shown = !shown; panel.OnRemoteConfigDisp(shown); }, t => t.Content = shown ? "Remote config: on" : "Remote config");
        custom.AddButton("Advertising id", panel.OnDebugIdfa);
        custom.AddButton("Test popups", panel.OnTestPopup);
        custom.AddButton("News sample", panel.OnNewsSample);
        custom.AddButton("Data clear", panel.OnDataClear);
        custom.AddButton("Close", custom.Close);
        if (OpenAtStart) panel.StartRoutine(OpenLater(custom));
        return panel;
    }

    // After the title's creation, which hides the debug root.
    static System.Collections.IEnumerator OpenLater(DebugButtonCustom custom)
    {
        yield return null;
        custom.Open();
    }

    public void OnTutorialSkip() => SaveTutorialPlayFlag();

    public void OnRemoteConfigDisp(bool active)
    {
        remoteConfigRoot?.SetActive(active);
        if (active && remoteConfigText != null)
            remoteConfigText.Content = (RemoteConfigStateStrings ?? FirebaseRemoteConfigManager.GetStateStrings)();
    }

    public void OnDebugIdfa()
    {
        if (RequestAdvertisingIdentifier == null)
        {
            Debug.Log("advertising id: none, tracking: False, error: no advertising service in this build");
            return;
        }
        RequestAdvertisingIdentifier((id, tracking, error) => Debug.Log("advertising id: " + id + ", tracking: " + tracking + ", error: " + error));
    }

    public void OnTestPopup()
    {
        foreach (var name in TestPopups)
        {
            if (OpenPresetPopup != null) OpenPresetPopup(name);
            else Debug.Log("test popup " + name + ": no pop-up factory in this build");
        }
    }

    public void OnNewsSample()
    {
        if (news == null || !news.IsAlive)
        {
            if (newsParent == null) return;
            news = NewsView.Build(newsParent);
        }
        buttons?.Close();
        news.Play(NewsView.Sample());
    }

    public void OnDataClear() { }
}
