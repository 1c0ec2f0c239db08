using Engine;
using Engine.Desktop;
using Marvok;

namespace App;

/// <summary>
/// Starts the game in the window: normally the title (and --scene NAME, --open-result as the game
/// takes them). --skin default|fruit picks the block skin. Straight into a puzzle for looking at
/// screens: --mode normal|ranking, --demo-board, --demo fever|levelup|pause|hammer|bomb|tutorial (the first
/// game's tutorial; every other straight start counts as a game after it), tutorial-drop (its first
/// drop with the finger), tip-hammer|tip-bomb|tip-aim (the item video tips, the aiming tip) and
/// tip-fever (the fever explanation after the dark-mode intro, then the day's missions), and over
/// the common overlay --demo terms|termspage|settings|darkmode|network|rewardfail|pause-ad|rating;
/// the login bonus's dialogs and countdown with --demo logbo-plain|achieve|surprise|reward|direct|restore|countdown.
/// </summary>
public static class GameStart
{
    static string? Option(IReadOnlyList<string> args, string name)
    {
        for (int i = 0; i + 1 < args.Count; i++) if (args[i] == name) return args[i + 1];
        return null;
    }

    static bool Flag(IReadOnlyList<string> args, string name) => args.Contains(name);

    public static void Start(DesktopHost host, IReadOnlyList<string> args)
    {
        var skin = Option(args, "--skin");
        var demo = Option(args, "--demo");
        bool direct = Option(args, "--mode") != null || Flag(args, "--demo-board") || demo != null;
        if (!direct)
        {
            GameSetup.Start(args);
            if (skin != null) PazzleConfig.ChangeSkinFruit(skin == "fruit");
            return;
        }

        GameSetup.Register();
        GameSetup.StartManagers();
        FadePlane.Create(covered: true);
        SoundTemplates.CreateLive();
        if (skin != null) PazzleConfig.ChangeSkinFruit(skin == "fruit");

        // A puzzle opened straight is a game after the first one, unless the tutorial is the demo.
        if (demo is "tutorial" or "tutorial-drop") Prefs.DeleteKey(PazzleTutorial.PREFS_TUTORIAL_PLAY);
        else Prefs.SetInt(PazzleTutorial.PREFS_TUTORIAL_PLAY, 1);
        var gmc = GameModeController.Instance!;
        if (Option(args, "--mode") == "ranking") gmc.StartRankingGame();
        else gmc.StartNormalGame();

        if (demo != null && demo.StartsWith("logbo-", StringComparison.Ordinal))
        {
            LoginBonusDemo.Start(demo["logbo-".Length..]);
            return;
        }
        if (demo is "terms" or "termspage" or "settings" or "darkmode" or "network" or "rewardfail" or "pause-ad" or "tip-fever" or "rating")
        {
            // As the title would have it: the overlay above the puzzle, the terms agreed unless they are the screen.
            CommonUIScene.Build();
            if (demo is not ("terms" or "termspage"))
            {
                Prefs.SetInt(CommonUI.KEY_AGREEMENT, 1);
                Prefs.SetInt(CommonUI.PREF_DARKMODE_INFO_OPEN, 1);
            }
            if (demo == "darkmode") Prefs.DeleteKey(CommonUI.PREF_DARKMODE_INFO_OPEN);
            // The intro seen before, the explanation not yet: it opens as the game starts.
            if (demo == "tip-fever") PazzleTooltip.DeleteFeverPlayed();
            else
            {
                // The other screens come up alone, without the explanation or the day's missions after the intro.
                Prefs.SetInt(PazzleTooltip.KEY_FEVER_PLAYED, 1);
                Prefs.SetInt(MissionManager.PREF_DAILY_SHOW_DATE, MissionDailyData.NowDateHour);
            }
            if (demo == "pause-ad") AdvertManager.Current = new DemoMRec();
            if (demo == "rewardfail")
            {
                AdvertManager.Current = new DemoMRec { rewardFails = true };
                // Past the free first continue, so the offer asks for an advert, on a finished board.
                PazzleResult.SaveContinueTipKey();
                StageDataManager.Instance?.GetCurrentStage()?.SaveSuspendedData(DevResultScreen.FullBoardText(12_840));
            }
        }
        if (Flag(args, "--demo-board") || demo != null)
        {
            // The demo screens show their own moment, not the first-time item tips over it.
            Prefs.SetInt(PazzleTooltip.KEY_PHASE_ITEM, (int)PazzleTooltip.PhaseItem.END);
            var d = new SceneObject("Demo");
            d.KeepAcrossLoads();
            bool tip = demo is "tip-hammer" or "tip-bomb" or "tip-aim";
            d.AddComponent<DemoDirector>(x => { x.fillBoard = Flag(args, "--demo-board") || tip; x.demo = demo ?? ""; });
        }
        host.Scenes.Load(SceneManagerExt.SCENE_GAME_MAIN);
    }

    /// <summary>A stand-in whose medium rectangle is always loaded and whose rewarded advert can fail, for looking at those screens.</summary>
    sealed class DemoMRec : IAdvertManager, IMRecAdvert
    {
        public bool rewardFails;
        /// <summary>The advert's answer, given a frame later as a real one would.</summary>
        public static Action? Pending;
        public bool IsMRecLoaded() => true;
        public void EnableMRec(bool enable) { }
        public void LoadReward() { }
        public bool IsRewardReady() => true;
        public bool ShowReward(Action onSuccess, Action onCancel, Action onFailure)
        {
            Pending = rewardFails ? onFailure : onSuccess;
            return true;
        }
        public void ShowInterstitialAd(string placement, Action? onStarted, Action? onFinished) => onFinished?.Invoke();
        public void PretendToShowNextInterstitial() { }
        public void EnableBanner(bool enable) { }
    }

    /// <summary>Sets up a board, a fever or the level-up window a moment after the puzzle starts.</summary>
    sealed class DemoDirector : Component
    {
        public bool fillBoard;
        public string demo = "";
        int frames;

        protected override void OnUpdate()
        {
            var manager = Scenes.FindFirst<PazzleManager>();
            if (manager == null) return;
            frames++;
            // The continue offer's advert fails: the shared box comes up over it.
            DemoMRec.Pending?.Invoke();
            DemoMRec.Pending = null;
            if (demo == "rewardfail" && Scenes.FindFirst<PazzleResult>(true) is { showReward: true } result && result.continueButton is { Interactable: true })
            {
                demo = "";
                result.OnContinue();
            }
            // Before the first spawn, while the spawn cell is still free.
            if (frames == 2 && fillBoard) FillBoard(manager);
            // A fever sends a trail from a board block now and then, as scoring merges would.
            if (demo == "fever" && frames > 90 && frames % 12 == 0 && Scenes.FindFirst<PazzleFeverEffect>() is { } fx
                && manager.ExistBlocks().Where(b => !b.IsFall()).Skip(frames / 12 % 17).FirstOrDefault() is { } from)
                fx.PlayLocus(from, null);
            if (frames == 92 && demo == "bomb" && Scenes.FindFirst<PazzleItem>() is { } aimed && aimed.Choosing
                && manager.GetBlock(2, 1) is { } target)
                aimed.EffectiveItem(target);
            if (frames != 90) return;
            if (demo == "fever" && Scenes.FindFirst<PazzleFever>() is { } fever)
            {
                fever.currentPoint = fever.requiredPoint;
                fever.CheckFever();
                fever.AddPoolScore(24576);
                fever.UpdatePoolScoreDisp(true);
            }
            if ((demo == "hammer" || demo == "bomb") && Scenes.FindFirst<PazzleItem>() is { } items)
                items.UseItem((int)(demo == "hammer" ? PazzleItem.ItemId.HAMMER : PazzleItem.ItemId.BOMB));
            if (demo == "levelup") manager.OpenLevelUp(10);
            if (demo is "tip-hammer" or "tip-bomb")
                PazzleTooltip.Current?.Play(demo == "tip-hammer" ? PazzleItem.ItemId.HAMMER : PazzleItem.ItemId.BOMB);
            if (demo == "tip-aim") Scenes.FindFirst<PazzleItem>()?.UseItem((int)PazzleItem.ItemId.HAMMER);
            if (demo == "tutorial-drop") PazzleTutorial.Instance?.SetupStep(1);
            if (demo is "pause" or "pause-ad") Scenes.FindFirst<PazzleMain>()?.OnPause();
            if (demo == "network") CommonUI.Instance?.OpenNetworkUnstable(null);
            if (demo == "rating") UserGameData.Instance?.OpenEvalute();
            if (demo == "settings")
            {
                Scenes.FindFirst<PazzleMain>()?.OnPause();
                manager.pauseWindow?.GetComponent<PazzlePauseMRecView>()?.OnSetting();
            }
            if (demo == "termspage" && Scenes.FindObject("FirstStartPageTerms")?.GetComponent<Page>() is { } terms)
                CommonUI.Instance?.pageController?.OpenSubPage(terms);
        }

        static void FillBoard(PazzleManager manager)
        {
            // Four rows of every lane with a spread of digits, none next to an equal one; the top rows stay free so play goes on.
            int[] digits = { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 22, 24, 26, 29 };
            manager.blockDigitMax = PazzleBlock.DIGIT_MAX;
            int n = 0;
            for (int y = 0; y < 4; y++)
                for (int x = 0; x < 5; x++)
                    manager.CreateBlock(x, y, digits[n++ % digits.Length], false);
            manager.UpdateBlockDigitMax(12, true);
        }
    }
}
