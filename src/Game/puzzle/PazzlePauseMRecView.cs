using Engine;

namespace Marvok;

/// <summary>What the pause window asks of the advert manager's medium rectangle.</summary>
public interface IMRecAdvert
{
    bool IsMRecLoaded();
    void EnableMRec(bool enable);
}

/// <summary>
/// The pause window: shows the medium-rectangle advert in its slot while open (when one was loaded
/// as the window opened) and routes the window's play, home and settings buttons.
/// </summary>
public class PazzlePauseMRecView : Component
{
    public SceneObject? adDummy;
    public PazzleMain? main;
    public bool isMRecLoaded;

    static IMRecAdvert? Ads => AdvertManager.Current as IMRecAdvert;

    protected override void OnCreate()
    {
        isMRecLoaded = false;
        adDummy?.SetActive(false);
        main ??= Scenes.FindFirst<PazzleMain>();
    }

    protected override void OnEnable()
    {
        var ads = Ads;
        if (ads != null && ads.IsMRecLoaded())
        {
            isMRecLoaded = true;
            adDummy?.SetActive(true);
            ShowMRec();
        }
        else
        {
            isMRecLoaded = false;
            adDummy?.SetActive(false);
        }
    }

    protected override void OnDisable()
    {
        HideMRec();
        isMRecLoaded = false;
    }

    protected override void OnDestroy()
    {
        HideMRec();
        if (adDummy != null && adDummy.IsAlive) adDummy.SetActive(false);
        isMRecLoaded = false;
    }

    public void ShowMRec()
    {
        if (isMRecLoaded) Ads?.EnableMRec(true);
    }

    public void HideMRec() => Ads?.EnableMRec(false);

    public void OnPlay()
    {
        HideMRec();
        main?.OnPlay();
    }

    public void OnHome()
    {
        HideMRec();
        main?.OnHome(false);
    }

    public void OnSetting()
    {
        HideMRec();
        var ui = CommonUI.Instance;
        if (ui == null || main == null) return;
        ui.OpenSettingPage(main.RootHeaderColor, main.RootHeaderIconColor, ShowMRec);
    }
}
