using Engine;
using Engine.UI;

namespace Marvok;

/// <summary>
/// Shows the language text of <see cref="textId"/> on the object's text widget once the language
/// table is ready, and again whenever the table is replaced (the delivered texts arrive after the
/// first screen is built).
/// </summary>
public class LanguageReplace : Component
{
    public string textId = "";
    public bool enable = true;
    public bool replaced;

    List<LanguageTextData>? shownTable;

    protected override void OnEnable() => Check();

    protected override void OnUpdate() => Check();

    void Check()
    {
        if (!enable) return;
        var table = LanguageText.Instance;
        if (table == null || !table.IsReady || ReferenceEquals(table.listText, shownTable)) return;
        shownTable = table.listText;
        Replace();
    }

    public void Replace()
    {
        if (string.IsNullOrEmpty(textId)) return;
        var s = LanguageText.Instance?.GetStr(textId);
        if (string.IsNullOrEmpty(s)) return;
        var text = GetComponent<Text>();
        if (text != null) text.Content = s;
        replaced = true;
    }
}
