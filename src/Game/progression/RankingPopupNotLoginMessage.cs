using Engine;
using Engine.UI;

namespace Marvok;

/// <summary>The text switch of the not-signed-in ranking pop-up: this platform's text is the one shown.</summary>
public class RankingPopupNotLoginMessage : Component
{
    public Text? topText_android;
    public Text? topText_ios;
    public Text? topText_ios_tried;

    protected override void OnCreate()
    {
        topText_android?.Object.SetActive(true);
        topText_ios?.Object.SetActive(false);
        topText_ios_tried?.Object.SetActive(false);
    }
}
