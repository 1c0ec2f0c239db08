using System.Globalization;
using Engine;
using Sdk;

namespace Marvok;

public enum InAppMessageButtonDesignType { Invalid = -1, Yes = 0, No = 1 }

public enum InAppMessageButtonBehaviorType { Invalid = -1, Close = 0, DontDisplayAgain = 1, JumpUrlAndClose = 2, JumpUrlAndDontDisplayAgain = 3 }

/// <summary>The older message set, built from table rows; kept for content that still carries it.</summary>
public class InAppMessageDataSet
{
    public List<InAppMessageData> DataList = new();

    public InAppMessageData? Get(string id) => DataList.FirstOrDefault(d => d.id == id);

    public static InAppMessageDataSet Create(List<InAppMessageData> list) => new() { DataList = list };
}

/// <summary>One button of an older message: (buttonId, label, url, design, behaviour) columns of its row.</summary>
public class InAppMessageButtonData
{
    public string buttonId = "";
    public string label = "";
    public string url = "";
    public InAppMessageButtonDesignType designType;
    public InAppMessageButtonBehaviorType behaviorType;

    public InAppMessageButtonData() { }

    public InAppMessageButtonData(string buttonId, string label, string url, string designType, string behaviorType)
    {
        this.buttonId = buttonId;
        this.label = label;
        this.url = url;
        this.designType = (InAppMessageButtonDesignType)designType.ParseInt();
        this.behaviorType = (InAppMessageButtonBehaviorType)behaviorType.ParseInt();
    }
}

/// <summary>
/// An older in-app message read from one table row: id, version, count, order, open and close
/// times ("yyyyMMddHHmm"), title, text and up to three buttons. Shown between its open and close
/// times (network time) as a box with its buttons, or as the top banner when it has none.
/// </summary>
public class InAppMessageData
{
    public const int COLUMN_COUNT = 24;
    const string DateFormat = "yyyyMMddHHmm";

    public string id = "";
    public string title = "";
    public string text = "";
    public Texture? image;
    public string version = "";
    public int displayCount;
    public int order;
    public string openTime = "";
    public string closeTime = "";
    public InAppMessageButtonData[] buttonArray = Array.Empty<InAppMessageButtonData>();

    InAppMessageStatus? status;
    PopupLayout? popupLayout;
    bool isInitialized;

    public InAppMessageData() { }

    /// <summary>A row shorter than <see cref="COLUMN_COUNT"/> reads its missing columns as empty.</summary>
    public InAppMessageData(IReadOnlyList<string> row, Texture? picture)
    {
        string At(int i) => i < row.Count ? row[i] ?? "" : "";
        id = At(0);
        if (id.Length == 0) return;
        version = At(1);
        displayCount = At(2).ParseInt();
        order = At(3).ParseInt();
        openTime = At(4);
        closeTime = At(5);
        title = At(6).Replace("<nl>", "\n");
        text = At(7).Replace("<nl>", "\n");
        image = picture;
        var buttons = new List<InAppMessageButtonData>();
        for (int c = 9; c + 4 < COLUMN_COUNT; c += 5)
            if (At(c).Length > 0) buttons.Add(new InAppMessageButtonData(At(c), At(c + 1), At(c + 2), At(c + 3), At(c + 4)));
        buttonArray = buttons.ToArray();
    }

    /// <summary>An open time that does not read as a date never opens.</summary>
    public DateTime OpenDate => ParseDate(openTime) ?? DateTime.MaxValue;
    /// <summary>A close time that does not read as a date counts as closed.</summary>
    public DateTime CloseDate => ParseDate(closeTime) ?? DateTime.MinValue;

    static DateTime? ParseDate(string text) =>
        DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d : null;

    public InAppMessageStatus? Status => status;
    public PopupLayout? PopupLayout => popupLayout;
    public bool IsInitialized => isInitialized;
    public bool ExistButton => buttonArray.Length > 0;

    public bool IsReleased
    {
        get
        {
            var app = Runtime.Current.App.Version;
            if (app != version && !VersionConfigJson.IsVersionLater(version, app)) return false;
            var now = TimeNict.DateNow;
            return OpenDate <= now && now < CloseDate;
        }
    }

    public bool CanDisplay => IsReleased && status != null && status.CanDisplay();

    public void Init()
    {
        status = new InAppMessageStatus(this);
        if (ExistButton) popupLayout = ConvertPopupLayout();
        isInitialized = true;
    }

    PopupLayout? ConvertPopupLayout()
    {
        var list = new List<PopupButtonLayout>();
        foreach (var b in buttonArray)
        {
            PopupButtonLayout button;
            switch (b.designType)
            {
                case InAppMessageButtonDesignType.Yes: button = PopupButtonLayout.YES; break;
                case InAppMessageButtonDesignType.No: button = PopupButtonLayout.NO; break;
                default: Debug.LogError("InAppMessage Button design type is invalid."); return null;
            }
            if (b.behaviorType is not (InAppMessageButtonBehaviorType.Close or InAppMessageButtonBehaviorType.DontDisplayAgain
                or InAppMessageButtonBehaviorType.JumpUrlAndClose or InAppMessageButtonBehaviorType.JumpUrlAndDontDisplayAgain))
            {
                Debug.LogError("InAppMessageData.ConvertPopupLayout() -- BehaviorType is invalid. type = " + b.behaviorType);
                return null;
            }
            button.labelText = b.label;
            var data = b;
            button.buttonData = new PopupButtonData(() => OnButton(data), true, true);
            list.Add(button);
        }
        Sprite? icon = image == null ? null : new Sprite(image.Name, image);
        return new PopupLayout(text, icon, title, list.ToArray());
    }

    void OnButton(InAppMessageButtonData button)
    {
        FirebaseAnalyticsManager.LogEvent("in_app_message_replied",
            EventParameter.Of("message_id", id), EventParameter.Of("button_id", button.buttonId));
        if (button.behaviorType is InAppMessageButtonBehaviorType.DontDisplayAgain or InAppMessageButtonBehaviorType.JumpUrlAndDontDisplayAgain)
            status?.DontDisplay();
        if (button.behaviorType is InAppMessageButtonBehaviorType.JumpUrlAndClose or InAppMessageButtonBehaviorType.JumpUrlAndDontDisplayAgain)
            WebLink.Open(button.url);
    }

    /// <summary>Shows the message when it may show; counted only once its box or banner is really up.</summary>
    public bool DisplayMessage(Action? closeCallback)
    {
        if (!isInitialized || !CanDisplay)
        {
            Debug.Log("InAppMessageData.DisplayMessage() -- not displayable. id = " + id);
            return false;
        }
        bool shown;
        if (ExistButton)
        {
            var box = popupLayout == null ? null : CommonUI.Instance?.OpenPopup(popupLayout);
            box?.SetCloseCallback(closeCallback);
            shown = box != null;
        }
        else shown = NotificationBanner.Instance?.Show(title, text, closeCallback) ?? false;
        if (shown) status!.Display();
        return shown;
    }

    public void StatusClear() => status?.DataClear();
}

/// <summary>
/// The display state of an older message, under the same keys and stored forms as the current
/// messages' state: it shows while its count is above 0 and 24 hours have passed since the last time.
/// </summary>
public class InAppMessageStatus
{
    string countPrefsKey = "";
    string timePrefsKey = "";
    public int leftDisplayCount;
    public DateTime lastDisplayTime = new(0);
    readonly InAppMessageData thisData;

    public InAppMessageStatus(InAppMessageData data)
    {
        thisData = data;
        SetData(data);
    }

    public void SetData(InAppMessageData data)
    {
        countPrefsKey = UserInAppMessageData.DISPLAY_COUNT_KEY_PREFIX + data.id;
        timePrefsKey = UserInAppMessageData.LAST_DISPLAY_TIME_KEY_PREFIX + data.id;
        leftDisplayCount = Prefs.HasKey(countPrefsKey) ? Prefs.GetString(countPrefsKey).ParseInt() : data.displayCount;
        lastDisplayTime = Prefs.HasKey(timePrefsKey) ? InAppTicks.Read(Prefs.GetString(timePrefsKey)) : new DateTime(0);
    }

    public bool CanDisplay() => leftDisplayCount > 0 && (TimeManager.Now - lastDisplayTime).TotalHours >= 24;

    public void Display()
    {
        leftDisplayCount -= 1;
        Save();
    }

    public void DontDisplay()
    {
        leftDisplayCount = 0;
        Save();
    }

    void Save() => lastDisplayTime = InAppTicks.Save(countPrefsKey, timePrefsKey, leftDisplayCount);

    public void DataClear()
    {
        InAppTicks.Clear(countPrefsKey, timePrefsKey);
        SetData(thisData);
    }
}
