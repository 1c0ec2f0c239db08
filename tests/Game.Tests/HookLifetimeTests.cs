/*
 * Checks that static delegates installed during one headless run are cleared by the time the next
 * run is active. Each case names one hook, Hook turns the name into a setter and a getter, and the
 * test sets it inside one host and reads it inside a second.
 */
using System.Collections;
using Engine;
using Marvok;
using TarvishFramework;
using TarvishFramework.AppManifest;

namespace Game.Tests;

/// <summary>The hooks one layer installs for another end with the run that installed them.</summary>
public class HookLifetimeTests
{
    /// <summary>
    /// Names are used instead of delegates so that each case is readable in the results; each must
    /// have an arm in Hook, or the case throws ArgumentException.
    /// </summary>
    public static TheoryData<string> Hooks => new() { "ProductUrlLookup", "GameRoutineHost", "UpdateDailyDay", "LanguageTextInit", "InAppMessageSetData", "InAppButtonSetData", "InAppMessageInit", "ShowUpdateDialog", "ResetAssetBundle", "TutorialNeedToPlay", "AddItemReward" };

    /// <summary>
    /// The getter reads the static member when called, not when the pair is built, so one pair
    /// serves both runs.
    /// </summary>
    static (Action set, Func<object?> get) Hook(string name) => name switch
    {
        "ProductUrlLookup" => (() => RuntimeManifestObject.ProductUrlLookup = () => "http://old.test", () => RuntimeManifestObject.ProductUrlLookup),
        "GameRoutineHost" => (() => Tarvish.GameRoutineHost = (IEnumerator _) => { }, () => Tarvish.GameRoutineHost),
        "UpdateDailyDay" => (() => BundleDataManager.UpdateDailyDay = () => { }, () => BundleDataManager.UpdateDailyDay),
        "LanguageTextInit" => (() => AssetBundleManager.LanguageTextInit = _ => { }, () => AssetBundleManager.LanguageTextInit),
        "InAppMessageSetData" => (() => AssetBundleManager.InAppMessageSetData = _ => { }, () => AssetBundleManager.InAppMessageSetData),
        "InAppButtonSetData" => (() => AssetBundleManager.InAppButtonSetData = _ => { }, () => AssetBundleManager.InAppButtonSetData),
        "InAppMessageInit" => (() => AssetBundleManager.InAppMessageInit = () => { }, () => AssetBundleManager.InAppMessageInit),
        "ShowUpdateDialog" => (() => VersionConfig.ShowUpdateDialog = _ => { }, () => VersionConfig.ShowUpdateDialog),
        "ResetAssetBundle" => (() => VersionConfig.ResetAssetBundle = done => done(), () => VersionConfig.ResetAssetBundle),
        "TutorialNeedToPlay" => (() => MissionManager.TutorialNeedToPlay = () => false, () => MissionManager.TutorialNeedToPlay),
        "AddItemReward" => (() => MissionDailyDayData.AddItemReward = (_, _, _) => { }, () => MissionDailyDayData.AddItemReward),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Hooks))]
    public void A_hook_of_one_run_is_gone_in_the_next(string name)
    {
        var (set, get) = Hook(name);
        using (new HeadlessHost())
        {
            set();
            // Proves the setter took effect, without which the null check below would pass for
            // nothing.
            Assert.NotNull(get());
        }
        // Reading inside the second run accepts clearing at either the first run's end or the
        // second's start.
        using (new HeadlessHost()) Assert.Null(get());
    }
}
