using Engine;

namespace Marvok;

/// <summary>
/// Opens the puzzle on one login-bonus screen for looking at it (the window's "--demo logbo-NAME"):
/// the stored streak is set against the game's clock, remote configuration is awaited for the
/// milestones, then the puzzle's own login check opens the dialog. "reward" also presses Next.
/// </summary>
public class LoginBonusDemo : Component
{
    public static readonly string[] Names = { "plain", "achieve", "surprise", "reward", "direct", "restore", "countdown" };

    public string demo = "";
    bool loaded, pressed;

    /// <summary>Sets the store for <paramref name="name"/> with the served milestones (2, 4 surprise, 5, 7 days).</summary>
    public static void SetState(string name, DateTime now)
    {
        string Day(int back) => now.AddDays(-back).DateString();
        void Streak(string last, int days) { Prefs.SetString(UserLoginBonusData.LAST_LOGIN_DAY_KEY, last); Prefs.SetInt(UserLoginBonusData.CONTINUE_LOGIN_DAYS_KEY, days); }
        switch (name)
        {
            case "plain": Streak(Day(1), 2); break;
            case "achieve": case "reward": Streak(Day(1), 4); break;
            case "surprise": Streak(Day(1), 3); break;
            case "direct":
                Streak(now.AddHours(-1).DateString(), 5);
                Prefs.SetInt(UserLoginBonusData.IS_RESERVATION_KEY, 1);
                break;
            case "restore": Streak(Day(2), 3); break;
            case "countdown":
                Streak(now.AddHours(-1).DateString(), 5);
                Prefs.SetInt(UserLoginBonusData.IS_ACTIVATING_KEY, 1);
                Prefs.SetInt(UserLoginBonusData.SELECT_SETTING_IDX_KEY, 3);
                Prefs.SetString(UserLoginBonusData.END_REWARD_DATE_KEY, now.AddHours(5).AddMinutes(42).DateString());
                break;
        }
        Prefs.Save();
    }

    public static void Start(string name)
    {
        SetState(name, TimeManager.Now);
        // As the title would have it: the overlay above the puzzle, the terms agreed, the dark-mode intro seen.
        if (CommonUI.Instance == null) CommonUIScene.Build();
        Prefs.SetInt(CommonUI.KEY_AGREEMENT, 1);
        Prefs.SetInt(CommonUI.PREF_DARKMODE_INFO_OPEN, 1);
        TitleScene.CloudServices();
        LoginBonusTemplates.CreateManagers();
        // The dialog opens once the fetch answers; a fixed screenshot counts its frames from there.
        Runtime.Current.HoldsFrameCount = true;
        var o = new SceneObject("LoginBonusDemo");
        o.KeepAcrossLoads();
        o.AddComponent<LoginBonusDemo>(d => d.demo = name);
    }

    protected override void OnUpdate()
    {
        if (!loaded)
        {
            if (!FirebaseRemoteConfigManager.FetchCompleted) return;
            loaded = true;
            Runtime.Current.HoldsFrameCount = false;
            GameModeController.Instance?.StartNormalGame();
            Scenes.Load(SceneManagerExt.SCENE_GAME_MAIN);
            return;
        }
        if (demo == "reward" && !pressed && Scenes.FindFirst<LogboAchieveFirstHalf>() is { IsNextReady: true } first)
        {
            pressed = true;
            first.nextButton!.OnClick.Invoke();
        }
    }
}
