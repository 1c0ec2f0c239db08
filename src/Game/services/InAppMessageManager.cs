using System.Collections;
using Engine;
using Sdk;

namespace Marvok;

/// <summary>One message with the buttons found for it, ready to be shown.</summary>
public class InAppMessageLayout
{
    readonly InAppMessageNewData inAppMessageData;
    readonly List<InAppButtonData> inAppButtonDatas = new();
    readonly PopupLayout? popupLayout;

    readonly Sprite? picture;

    /// <summary><paramref name="picture"/>: the message's picture as delivered; without one it is looked up in the app's pictures.</summary>
    public InAppMessageLayout(InAppMessageNewData data, InAppButtonDataSet? buttons, Sprite? picture = null)
    {
        inAppMessageData = data;
        this.picture = picture;
        var ids = data.ButtonIds;
        if (ids == null || buttons == null) return;
        foreach (var id in ids)
        {
            var b = buttons.DataList.FirstOrDefault(x => x.buttonId == id);
            if (b != null) inAppButtonDatas.Add(b);
        }
        if (inAppButtonDatas.Count > 0) popupLayout = ConvertPopupLayout();
    }

    /// <summary>The message box for this message, or none when a button's design or behaviour is unknown.</summary>
    PopupLayout? ConvertPopupLayout()
    {
        var list = new List<PopupButtonLayout>();
        foreach (var b in inAppButtonDatas)
        {
            var label = b.ButtonText ?? "";
            PopupButtonLayout button;
            switch (b.DesignType)
            {
                case InAppButtonDesignType.Yes: button = PopupButtonLayout.GetYesButtonDefault(label, null); break;
                case InAppButtonDesignType.No: button = PopupButtonLayout.GetNoButtonDefault(label, null); break;
                default: Debug.LogError("InAppMessage Button design type is invalid."); return null;
            }
            var behaviour = b.BehaviorType;
            if (behaviour is not (InAppButtonBehaviorType.Close or InAppButtonBehaviorType.DontDisplayAgain
                or InAppButtonBehaviorType.JumpUrlAndClose or InAppButtonBehaviorType.JumpUrlAndDontDisplayAgain))
            {
                Debug.LogError("InAppMessageData.ConvertPopupLayout() -- BehaviorType is invalid. type = " + behaviour);
                return null;
            }
            var data = b;
            button.buttonData = new PopupButtonData(() => OnButton(data, behaviour), true, true);
            list.Add(button);
        }
        var icon = string.IsNullOrEmpty(inAppMessageData.image) ? null : picture ?? Sprites.Load(inAppMessageData.image);
        return new PopupLayout(inAppMessageData.MainText, icon, inAppMessageData.TitleText, list.ToArray());
    }

    void OnButton(InAppButtonData button, InAppButtonBehaviorType behaviour)
    {
        FirebaseAnalyticsManager.LogEvent("in_app_message_replied",
            EventParameter.Of("message_id", Id), EventParameter.Of("button_id", button.eventLog ?? ""));
        if (behaviour is InAppButtonBehaviorType.DontDisplayAgain or InAppButtonBehaviorType.JumpUrlAndDontDisplayAgain)
            manager?.GetUserData(Id)?.DontDisplayAnymore();
        if (behaviour is InAppButtonBehaviorType.JumpUrlAndClose or InAppButtonBehaviorType.JumpUrlAndDontDisplayAgain)
            WebLink.Open(button.jumpUrl);
    }

    public PopupLayout? PopupLayout => popupLayout;

    public string Id => inAppMessageData.id;
    public InAppMessageNewData InAppMessageData => inAppMessageData;
    public List<InAppButtonData> InAppButtonDatas => inAppButtonDatas;
    public InAppMessageManager? manager => InAppMessageManager.GetInstance();
}

/// <summary>
/// Chooses the in-app message for a place (home and puzzle during the launch phase, the end of a
/// result), counts its display and shows it as a box or a top banner. Lives for the run.
/// </summary>
public class InAppMessageManager : Singleton<InAppMessageManager>
{
    public const string INAPP_OPEN_ID_LIST = "inapp_open_id_list";
    public const string INAPP_OPEN_ID_LIST_DEV = "inapp_open_id_list_dev";
    public const string TemplatePath = "InAppMessageManager";
    const string NotInitialized = "InAppMessageData.OpenMessage() -- data is not initialized.";

    public bool isInitialized;
    public bool isBannerDisplaying;
    public bool isPopupDisplaying;
    public bool isBoot = true;
    InAppMessageNewDataSet? messageDataSet;
    InAppButtonDataSet? buttonDataSet;
    List<string>? openIds;
    readonly MsgOpenTimeSelector msgOpenTimeSelector = new();
    readonly List<InAppMessageLayout> inAppMessageLayouts = new();
    readonly List<UserInAppMessageData> saveData = new();
    int initRun;

    /// <summary>
    /// How a box opens (layout, closed callback) and how a banner shows (title, text, hidden
    /// callback); the overlay and the banner plug in here. Unset, nothing opens and the answer is false.
    /// </summary>
    public static Func<InAppMessageLayout, Action, bool>? OpenPopup { get => openPopup.Value; set => openPopup.Value = value; }
    static readonly RuntimeLocal<Func<InAppMessageLayout, Action, bool>> openPopup = new();
    public static Func<string, string, Action, bool>? ShowBanner { get => showBanner.Value; set => showBanner.Value = value; }
    static readonly RuntimeLocal<Func<string, string, Action, bool>> showBanner = new();
    /// <summary>
    /// Loads a message's picture (its asset path) from the delivered bundles and answers it, or none,
    /// once. Unset, pictures are looked up in the app's own pictures.
    /// </summary>
    public static Action<string, Action<Texture?>>? LoadPicture { get => loadPicture.Value; set => loadPicture.Value = value; }
    static readonly RuntimeLocal<Action<string, Action<Texture?>>> loadPicture = new();
    /// <summary>How long initialisation waits for the delivered pictures before it goes on without the missing ones.</summary>
    public float pictureWaitSec = 10f;

    public static void RegisterTemplate() => Templates.Register(TemplatePath, o => o.AddComponent<InAppMessageManager>());

    public static InAppMessageManager? GetInstance() => GetInstance(TemplatePath);

    public InAppButtonDataSet? ButtonDataSet => buttonDataSet;
    public IReadOnlyList<string>? OpenIds => openIds;
    public IReadOnlyList<InAppMessageLayout> Layouts => inAppMessageLayouts;

    public void SetMessageData(InAppMessageNewDataSet set) => messageDataSet = set;
    public void SetButtonData(InAppButtonDataSet set) => buttonDataSet = set;

    public void Init()
    {
        if (messageDataSet == null) { Debug.LogError("InAppMessageNewDataSetが代入されていません。"); return; }
        if (buttonDataSet == null) { Debug.LogError("InAppButtonDataSetが代入されていません。"); return; }
        StartRoutine(InitRoutine(++initRun));
    }

    IEnumerator InitRoutine(int run)
    {
        while (MsgOpenTimeSelector.RemoteText == null && !FirebaseRemoteConfigManager.FetchCompleted) yield return null;
        if (run != initRun) yield break;
        UpdateInAppOpenId();
        var records = (openIds ?? new List<string>()).Select(id => messageDataSet!.Get(id)!).ToList();
        var pictures = new Dictionary<string, Sprite?>();
        var loader = LoadPicture;
        if (loader != null)
        {
            foreach (var path in records.Select(r => r.image).Where(p => !string.IsNullOrEmpty(p)).Distinct())
            {
                var key = path;
                loader(key, t => pictures[key] = t == null ? null : new Sprite(key, t));
            }
            int wanted = records.Select(r => r.image).Where(p => !string.IsNullOrEmpty(p)).Distinct().Count();
            for (float waited = 0; pictures.Count < wanted && waited < pictureWaitSec; waited += Time.UnscaledDeltaTime) yield return null;
            if (run != initRun) yield break;
            if (pictures.Count < wanted) Debug.LogWarning("InAppMessageManager: some message pictures did not arrive; those boxes show without them.");
        }
        // A second Init (after a cache clear brought new sets) rebuilds the lists, so no stale layout wins.
        inAppMessageLayouts.Clear();
        saveData.Clear();
        foreach (var data in records)
        {
            inAppMessageLayouts.Add(new InAppMessageLayout(data, buttonDataSet, pictures.GetValueOrDefault(data.image)));
            saveData.Add(new UserInAppMessageData(data));
        }
        isInitialized = true;
    }

    void UpdateInAppOpenId()
    {
        var listed = msgOpenTimeSelector.GetCurOpenMsgIdList();
        openIds = listed == null || messageDataSet == null ? null : listed.Where(messageDataSet.Any).ToList();
    }

    public InAppMessageLayout? CheckInAppMessage(InAppDisplayLocation location, bool display)
    {
        if (!isInitialized) { Debug.LogError(NotInitialized); return null; }
        UpdateInAppOpenId();
        if (openIds == null || openIds.Count == 0) return null;
        if ((location == InAppDisplayLocation.BootHome || location == InAppDisplayLocation.BootPuzzle) && !isBoot) return null;
        var app = Runtime.Current.App.Version;
        var chosen = messageDataSet!.DataList
            .Where(d => openIds.Contains(d.id) && d.DisplayLocation.Contains(location))
            .Where(d => app == d.version || VersionConfigJson.IsVersionLater(d.version, app))
            // An id opened by a live update after Init has no display state: it is skipped.
            .Where(d => FindUserData(d.id)?.CanDisplay() == true)
            .OrderBy(d => d.order)
            .FirstOrDefault();
        if (chosen == null) return null;
        var layout = GetLayout(chosen.id);
        if (display && layout != null) DisplayMessage(layout, null);
        return layout;
    }

    /// <summary>The result screens' check: shows the message for the end of a result, if any.</summary>
    public static bool ShowResultMessage()
    {
        var m = GetInstance();
        return m is { isInitialized: true } && m.CheckInAppMessage(InAppDisplayLocation.PuzzleResult, true) != null;
    }

    public bool DisplayMessage(InAppMessageLayout layout, Action? callback)
    {
        if (!isInitialized) { Debug.LogError(NotInitialized); return false; }
        var data = layout.InAppMessageData;
        switch (data.DisplayType)
        {
            case InAppDisplayType.Popup:
            {
                // A box without buttons cannot open; nothing is counted then.
                if (layout.PopupLayout == null || OpenPopup == null) return false;
                GetUserData(data.id)?.Display();
                isPopupDisplaying = true;
                var opened = OpenPopup(layout, () => { isPopupDisplaying = false; callback?.Invoke(); });
                if (!opened) isPopupDisplaying = false;
                return opened;
            }
            case InAppDisplayType.Banner:
            {
                callback?.Invoke();
                if (ShowBanner == null) return false;
                isBannerDisplaying = true;
                var shown = ShowBanner(data.TitleText ?? "", data.MainText ?? "", () => isBannerDisplaying = false);
                // A refused banner is not counted as shown; the one already showing clears the flag when it hides.
                if (shown) GetUserData(data.id)?.Display();
                return shown;
            }
            default:
                GetUserData(data.id)?.Display();
                Debug.LogError("想定していない遷移です。");
                return false;
        }
    }

    public bool IsDisplaying => isBannerDisplaying || isPopupDisplaying;
    public bool IsBannerDisplaying => isBannerDisplaying;
    public bool IsPopupDisplaying => isPopupDisplaying;

    public void SetBootEnd() => isBoot = false;

    public InAppMessageLayout? GetLayout(string id)
    {
        var l = inAppMessageLayouts.FirstOrDefault(x => x.Id == id);
        if (l == null) Debug.LogWarning("InAppMessageLayout not found. id = " + id);
        return l;
    }

    public UserInAppMessageData? GetUserData(string id)
    {
        var u = FindUserData(id);
        if (u == null) Debug.LogWarning("UserInAppMessageData not found. id = " + id);
        return u;
    }

    UserInAppMessageData? FindUserData(string id) => saveData.FirstOrDefault(x => x.ID == id);
}
