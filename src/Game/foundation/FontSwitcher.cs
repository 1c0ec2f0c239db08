using Engine;
using Engine.UI;

namespace Marvok;

/// <summary>Gives a text widget the Japanese or the English font by the system language.</summary>
public class FontSwitcher : Component
{
    public FontFace? jpFont;
    public FontFace? engFont;

    protected override void OnCreate()
    {
        var text = GetComponent<Text>();
        if (text == null) return;
        text.Font = LanguageText.IsSystemJapanese ? jpFont : engFont;
    }
}
