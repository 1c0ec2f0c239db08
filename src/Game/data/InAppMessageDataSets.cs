/*
 * Holds delivered in-app messages and their buttons as plain records, keeping lists and enum
 * values as raw text and converting them whenever the matching property is read. A message refers
 * to its buttons by id, so a reader matches those ids against the button set. Titles, bodies and
 * button labels are stored as text ids and looked up through LanguageText on access. Nothing here
 * records showings: UserInAppMessageData takes a message and keeps its remaining count and last
 * showing in Prefs.
 */
namespace Marvok;

public enum InAppDisplayLocation { BootHome = 0, BootPuzzle = 1, PuzzleResult = 2 }

public enum InAppDisplayType { Banner = 0, Popup = 1 }

public enum InAppButtonBehaviorType { Invalid = -1, Close = 0, DontDisplayAgain = 1, JumpUrlAndClose = 2, JumpUrlAndDontDisplayAgain = 3 }

public enum InAppButtonDesignType { Invalid = -1, Yes = 0, No = 1 }

/// <summary>The in-app messages as delivered in the bundle asset "InAppMessageNewDataSet".</summary>
public class InAppMessageNewDataSet
{
    public List<InAppMessageNewData> DataList = new();

    public bool Any(string id) => DataList.Any(d => d.id == id);
    public InAppMessageNewData? Get(string id) => DataList.FirstOrDefault(d => d.id == id);
    /// <summary>
    /// Filters in DataList order, not in the order of the ids passed in; ids without a message are
    /// dropped silently.
    /// </summary>
    public List<InAppMessageNewData> GetList(List<string> ids) => DataList.Where(d => ids.Contains(d.id)).ToList();
}

/// <summary>
/// One in-app message. <see cref="image"/> is the asset path of its picture in the same bundle
/// (a PNG the bundle carries), empty for none.
/// </summary>
public class InAppMessageNewData
{
    public string id = "";
    public string displayLocation = "";
    public string displayType = "";
    public string version = "";
    /// <summary>
    /// Only the starting value: UserInAppMessageData reads it while no count is stored for the id.
    /// There 0 blocks the message and a negative number never runs out.
    /// </summary>
    public int displayCount;
    public int order;
    public string titleTextId = "";
    public string mainTextId = "";
    public string buttonIds = "";
    public string image = "";

    public InAppMessageNewData() { }

    /// <summary>
    /// Leaves image empty, so a message with a picture needs that field set afterwards.
    /// </summary>
    public InAppMessageNewData(string id, string displayLocation, string displayType, string version, int displayCount, int order,
        string titleTextId, string mainTextId, string buttonIds)
    {
        this.id = id;
        this.displayLocation = displayLocation;
        this.displayType = displayType;
        this.version = version;
        this.displayCount = displayCount;
        this.order = order;
        this.titleTextId = titleTextId;
        this.mainTextId = mainTextId;
        this.buttonIds = buttonIds;
    }

    public string Id => id;
    public string Version => version;
    public int DisplayCount => displayCount;
    public int Order => order;
    public string Image => image;
    public string TitleTextId => titleTextId;
    public string MainTextId => mainTextId;

    /// <summary>
    /// Splits on '@' and parses again on every read, so "BootHome@PuzzleResult" becomes two
    /// locations. Empty text still yields one empty piece that goes to EnumUtil, not an empty list.
    /// </summary>
    public List<InAppDisplayLocation> DisplayLocation =>
        (displayLocation ?? "").Split('@').Select(EnumUtil.GetEnum<InAppDisplayLocation>).ToList();

    public InAppDisplayType DisplayType => EnumUtil.GetEnum<InAppDisplayType>(displayType);

    /// <summary>
    /// Null, not an empty array, means no buttons; "a@b" gives "a" and "b".
    /// </summary>
    public string[]? ButtonIds => string.IsNullOrEmpty(buttonIds) ? null : buttonIds.Split('@');

    public string? TitleText => LanguageText.Instance?.GetStr(titleTextId);
    public string? MainText => LanguageText.Instance?.GetStr(mainTextId);
}

/// <summary>The in-app message buttons as delivered in the bundle asset "InAppButtonDataSet".</summary>
public class InAppButtonDataSet
{
    public List<InAppButtonData> DataList = new();
}

public class InAppButtonData
{
    public string buttonId = "";
    public string eventLog = "";
    public string textId = "";
    public string behaviorType = "";
    public string designType = "";
    public string jumpUrl = "";

    public InAppButtonData() { }

    /// <summary>
    /// The design type comes before the behaviour type here, the reverse of the field order. Both
    /// are strings, so swapped arguments would still compile.
    /// </summary>
    public InAppButtonData(string buttonId, string eventLog, string textId, string designType, string behaviorType, string jumpUrl)
    {
        this.buttonId = buttonId;
        this.eventLog = eventLog;
        this.textId = textId;
        this.designType = designType;
        this.behaviorType = behaviorType;
        this.jumpUrl = jumpUrl;
    }

    public string ButtonId => buttonId;
    public string EventLog => eventLog;
    public string JumpUrl => jumpUrl;
    public string TextId => textId;
    public string? ButtonText => LanguageText.Instance?.GetStr(textId);
    public InAppButtonDesignType DesignType => EnumUtil.GetEnum<InAppButtonDesignType>(designType);
    public InAppButtonBehaviorType BehaviorType => EnumUtil.GetEnum<InAppButtonBehaviorType>(behaviorType);
}
