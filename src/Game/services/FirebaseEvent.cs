/*
 * Supplies the text of analytics events and limits how often some of them go out. LogOnce and
 * LogToday follow one path: read an entry in the preference store, stop with false if it blocks
 * the send, otherwise pass the event to FirebaseAnalyticsManager, write the entry and return true.
 * LogOnceSave adds a flush to LogOnce. Since an event's text is also its default store key,
 * changing a constant's value makes the game forget that the event was already sent.
 */
using System.Globalization;
using Engine;
using Sdk;

namespace Marvok;

/// <summary>
/// The analytics event names, and the once-per-installation and once-per-day sends. A once-only
/// event remembers itself under its own name in the preference store; a daily one stores the
/// day (yyyyMMdd) it was last sent.
/// </summary>
public static class FirebaseEvent
{
    // Adverts
    public const string AdInsteShow = "ad_inste_show";
    public const string AdInsteComp = "ad_inste_comp";
    public const string AdRewardShow = "ad_reward_show";
    public const string AdRewardComp = "ad_reward_comp";
    public const string AdBannerShow = "ad_banner_show";
    public const string AdInsteErrorLoad = "ad_inste_error_load";
    public const string AdInsteErrorShow = "ad_inste_error_show";
    public const string AdRewardErrorLoad = "ad_reward_error_load";
    public const string AdRewardErrorShow = "ad_reward_error_show";
    /// <summary>
    /// AdvertManager sends this in place of showing an advert during the login bonus's advert-free
    /// period, with the parameter type set to reward or inste to tell which kind was skipped.
    /// </summary>
    public const string SkipAdLoginBonus = "skip_ad_login_bonus";

    // In-app messages and cross-promotion
    public const string InAppMessageReplied = "in_app_message_replied";
    public const string HouseAdPopTap = "pop_tap";

    // Result screens
    public const string CountBomb = "count_bakudan";
    /// <summary>
    /// The sent text can differ from the constant's name: CountHammer goes out as count_tonkachi.
    /// Search for both when tracing an event.
    /// </summary>
    public const string CountHammer = "count_tonkachi";
    public const string CountPause = "count_pause";
    public const string MaxChain = "maxchain";
    public const string GameScore = "game_score";
    public const string GameGoal = "game_goalclear";
    public const string GameEnd = "game_end";
    public const string TurnEnd = "turn_end";
    public const string TurnScore = "turn1_score";
    public const string TurnGoal = "turn1_goalclear";
    public const string Clear1G = "Gclear";
    public const string TapWonderfulMap = "tap_wonderful_map_newarea_noopen";
    public const string TapWonderfulMapOpen = "tap_wonderful_map_newarea_open";
    public const string TapWonderfulNewGame = "tap_wonderful_newgame";
    public const string TapWonderfulHome = "tap_wonderful_home";
    public const string TapContinue = "Tap_Continue";
    public const string TapNoContinue = "Tap_no-continue";
    public const string FirstTapContinue = "firstTap_Continue";
    public const string FirstTapNoContinue = "firstTap_no-continue";
    public const string FirstContinueScreen = "first_continuescreen";
    public const string TooltipContinue = "tooltip_continue";
    public const string TooltipShow = "tooltip_show";

    // Puzzle play
    public const string TapBomb = "tap_bakudan";
    public const string TapHammer = "tap_tonkachi";
    public const string RewardItemUse = "reward_use";
    public const string TooltipHammer = "tooltip_tonkachi";
    public const string TooltipBomb = "tooltip_bakudan";
    public const string FeverStart = "fever_start";
    public const string FeverFinish = "fever_finish";
    public const string AchievementHead = "achievement";
    public const string TurnStart = "turn_start";
    public const string SecessionTutorial = "secession_tutorial";

    // Screens and settings
    public const string ScreenViewStart = "screen_view_start";
    public const string TapBgmOn = "tap_bgm_on";
    public const string TapBgmOff = "tap_bgm_off";
    public const string TapSeOn = "tap_se_on";
    public const string TapSeOff = "tap_se_off";
    public const string TapFruitModeOn = "tap_fruitmode_on";
    public const string TapFruitModeOff = "tap_fruitmode_off";
    public const string TapMissionCup = "tap_mission_cup";
    public const string ModeNormal = "mode_normal";
    public const string ModeDark = "mode_dark";
    public const string SecessionAgree = "secession_agree";
    public const string ActivationNextday = "activation_nextday";

    // Home, map, stages, leaderboard
    public const string TapHomeMap = "tap_home_map_newarea_noopen";
    public const string TapHomeMapOpen = "tap_home_map_newarea_open";
    public const string TapHomeGameStart = "tap_home_game_start";
    public const string TapMapStart = "map_tap_startbutton";
    public const string MapCompArea = "Comp_area";
    public const string MapCompAreaAlways = "comp_map_area";
    /// <summary>
    /// The first piece of the name that GetMapCompSequelEvent builds; the map number,
    /// MapCompSequelArea and the area number follow it.
    /// </summary>
    public const string MapCompSequel = "Comp_map";
    public const string MapCompSequelArea = "_area";
    public const string GameStart = "game_start";
    public const string RankingShow = "ranking_show";

    // Missions and login bonus
    public const string MissionShow = "mission_show";
    public const string MissionRewardGet = "rewards_get";
    public const string TapMissionNext = "tap_next_mission";
    public const string MissionClear = "mission_clear";
    public const string MissionChallengeAchive = "challenge_achive";
    public const string ContinueLoginBonus = "continue_login_bonus";
    public const string RewardLoginBonus = "reward_login_bonus";
    public const string RestoreLoginBonus = "restore_login_bonus";

    // Declared, sent by nothing
    public const string CountContinue = "count_continue";
    public const string MapProgress = "map_progress";
    public const string AttAllow = "att_allow";
    public const string AttNotAllow = "att_not_allow";
    public const string ScoreGet = "score_get";
    public const string AttFirstAllow = "first_att_allow";
    public const string AttFirstNotAllow = "first_att_not_allow";

    /// <summary>Every event name above, in catalogue order.</summary>
    public static readonly string[] Catalogue =
    {
        AdInsteShow, AdInsteComp, AdRewardShow, AdRewardComp, AdBannerShow, AdInsteErrorLoad, AdInsteErrorShow, AdRewardErrorLoad, AdRewardErrorShow, SkipAdLoginBonus,
        InAppMessageReplied, HouseAdPopTap,
        CountBomb, CountHammer, CountPause, MaxChain, GameScore, GameGoal, GameEnd, TurnEnd, TurnScore, TurnGoal, Clear1G, TapWonderfulMap, TapWonderfulMapOpen, TapWonderfulNewGame, TapWonderfulHome, TapContinue, TapNoContinue, FirstTapContinue, FirstTapNoContinue, FirstContinueScreen, TooltipContinue, TooltipShow,
        TapBomb, TapHammer, RewardItemUse, TooltipHammer, TooltipBomb, FeverStart, FeverFinish, AchievementHead, TurnStart, SecessionTutorial,
        ScreenViewStart, TapBgmOn, TapBgmOff, TapSeOn, TapSeOff, TapFruitModeOn, TapFruitModeOff, TapMissionCup, ModeNormal, ModeDark, SecessionAgree, ActivationNextday,
        TapHomeMap, TapHomeMapOpen, TapHomeGameStart, TapMapStart, MapCompArea, MapCompAreaAlways, MapCompSequel, MapCompSequelArea, GameStart, RankingShow,
        MissionShow, MissionRewardGet, TapMissionNext, MissionClear, MissionChallengeAchive, ContinueLoginBonus, RewardLoginBonus, RestoreLoginBonus,
        CountContinue, MapProgress, AttAllow, AttNotAllow, ScoreGet, AttFirstAllow, AttFirstNotAllow,
    };

    /// <summary>Sends the event unless its name is stored as done (>= 1); stores 1 without a flush.</summary>
    public static bool LogOnce(string ev, params EventParameter[] parameters)
    {
        // On a first call the event is sent, 1 is stored and the answer is true; a second call
        // finds the 1 and returns false, whatever parameters it brings, as only the name is looked
        // up.
        if (BundleDataManager.HasValuePrefs(ev, 1)) return false;
        FirebaseAnalyticsManager.LogEvent(ev, parameters);
        // Written after the send, so if LogEvent throws, no mark is left and a later call tries
        // again.
        Prefs.SetInt(ev, 1);
        return true;
    }

    /// <summary><see cref="LogOnce"/>, flushing the store when it sent.</summary>
    public static bool LogOnceSave(string ev, params EventParameter[] parameters)
    {
        bool sent = LogOnce(ev, parameters);
        // A refused call has changed nothing in the store, so it needs no flush.
        if (sent) Prefs.Save();
        return sent;
    }

    /// <summary>At most once per calendar day of the local clock, remembered under the event's name.</summary>
    public static bool LogToday(string ev, params EventParameter[] parameters) => LogToday(ev, ev, parameters);

    /// <summary>At most once per calendar day, remembered under <paramref name="key"/>.</summary>
    public static bool LogToday(string key, string ev, params EventParameter[] parameters)
    {
        // The day as one number, year first, so that a later day is a larger number: 31 January
        // ends in 0131 and 1 February in 0201.
        int today = TimeManager.Now.DateNumber();
        // The default 0 is below any day number, so a key with no entry lets the event through.
        // Comparing with >= instead of equality also covers a clock set back: with 5 March stored
        // and the clock at 3 March the send is refused, and it stays refused until the clock
        // reaches 6 March.
        if (Prefs.GetInt(key, 0) >= today) return false;
        FirebaseAnalyticsManager.LogEvent(ev, parameters);
        // Storing the day lifts the block by itself when the date changes. Do not share a key with
        // LogOnce: a day number counts as done there, so LogOnce would refuse that key from then
        // on. Nothing is flushed here.
        Prefs.SetInt(key, today);
        return true;
    }

    /// <summary>
    /// Map 3, area 2 gives Comp_map3_area2. The invariant culture keeps the text the same on every
    /// device, as a culture may bring its own minus sign. The numbers are not range-checked, and
    /// the finished name is not in Catalogue, which holds just the two fixed pieces.
    /// </summary>
    public static string GetMapCompSequelEvent(int map_num, int area) =>
        MapCompSequel + map_num.ToString(CultureInfo.InvariantCulture) + MapCompSequelArea + area.ToString(CultureInfo.InvariantCulture);
}
