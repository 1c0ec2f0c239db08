using System.Collections;
using Engine;

namespace Marvok;

/// <summary>
/// Development only: opens "GameMain" with the advert manager on the local advert network and,
/// once an advert is ready, shows one: "interstitial", "rewarded", "banner" (a game with the
/// banner under it) or "mrec" (the pause window with the medium rectangle). The run counts the
/// terms as agreed, since adverts start only after the agreement.
/// </summary>
public static class DevAdverts
{
    public static void Open(string kind)
    {
        Prefs.SetInt(TitleMain.KEY_AGREEMENT, 1);
        if (AppLovinAdManager.Instance == null) new SceneObject("AppLovinAdManager").AddComponent<AppLovinAdManager>();
        TitleScene.CloudServices();
        GameModeController.Instance?.StartNormalGame();
        SoundTemplates.CreateLive();
        Scenes.Load(GameMainScene.SceneName);
        var o = new SceneObject("DevAdverts");
        o.KeepAcrossLoads();
        o.AddComponent<Show>(s => s.kind = kind);
    }

    sealed class Show : Component
    {
        public string kind = "";

        protected override void OnStart() => StartRoutine(Run());

        IEnumerator Run()
        {
            AppLovinAdManager? m = null;
            while ((m = AppLovinAdManager.Instance) == null || !m.IsInitialized) yield return null;
            switch (kind)
            {
                case "interstitial":
                    while (m.interstitial == null || !m.interstitial.IsLoaded) yield return null;
                    m.ShowInterstitialAd(AdInterstitialPlacement.LEVEL_UP, null, null, true);
                    break;
                case "rewarded":
                    while (!m.IsRewardReady()) yield return null;
                    m.ShowReward("dev", null, null, null);
                    break;
                case "mrec":
                    while (!m.IsMRecLoaded) yield return null;
                    // The pause window's advert view shows it in its slot.
                    Scenes.FindFirst<PazzleMain>()?.OnPause();
                    break;
            }
        }
    }
}
