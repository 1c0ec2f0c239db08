/*
 * Brings the cloud services up from OnStart in a chain of callbacks. The dependency check
 * continues on a worker thread; on success it starts two independent branches, the installation
 * token request and a main-thread step that calls Init on the three managers and then turns crash
 * collection on. Neither branch waits for the other, so the token may arrive before or after the
 * managers are ready.
 */
using Engine;
using Sdk.Cloud;
using TarvishFramework.Settings;

namespace Marvok;

/// <summary>
/// Starts the cloud services once per run: the dependency check, then the installation token,
/// and on the main thread analytics, messaging, remote configuration and crash reports in
/// that order. When the services cannot start, remote configuration completes with its
/// defaults so that nothing waits for it.
/// </summary>
public class FirebaseManager : Component
{
    static readonly ManagerSlot<FirebaseManager> instance = new();
    static bool isCrashlyticsInitialized;
    static string firebaseToken = "";
    static Action<string>? receivedAction;

    public FirebaseAnalyticsManager? firebaseAnalytics;
    public FirebaseMessagingManager? firebaseMessaging;
    public FirebaseRemoteConfigManager? firebaseRemoteConfig;

    public static FirebaseManager? Instance => ManagerLookup.Live(instance);
    public static bool IsCrashlyticsInitialized => isCrashlyticsInitialized;
    public static string FirebaseToken => firebaseToken;

    /// <summary>
    /// Holds one action, run once: a second call replaces the first, and one set after the token
    /// came is not run for it.
    /// </summary>
    public static void SetReceivedAction(Action<string> action) => receivedAction = action;

    protected override void OnCreate()
    {
        if (instance.IsPresent && instance.Value != this)
        {
            SceneObject.Destroy(Object);
            return;
        }
        instance.Set(this);
    }

    protected override void OnStart()
    {
        if (Object.Transform.Parent == null) Object.KeepAcrossLoads();
        // Taken here because the continuation below runs on a worker thread and needs it to post
        // back.
        var main = Runtime.Current;
        isCrashlyticsInitialized = false;
        firebaseToken = "";
        var app = CloudApp.Current;
        var settings = InstallSettings.Current;
        app.RemoteConfig.ServerUrl = settings.OnProductUrl(settings.remoteConfigPath);
        app.CheckAndFixDependenciesAsync().ContinueWith(t =>
        {
            // Reading Result of a failed task would throw, so failure becomes a status.
            var status = t.IsCompletedSuccessfully ? t.Result : DependencyStatus.UnavailableOther;
            if (status != DependencyStatus.Available)
            {
                // CompleteWithDefaults releases the waiters now instead of at the 10-second limit.
                main.Post(() =>
                {
                    EngineLog.Error(string.Format("Could not resolve all Firebase dependencies: {0}", status));
                    FirebaseRemoteConfigManager.CompleteWithDefaults("services " + status);
                });
                return;
            }
            app.Installations.GetTokenAsync(true).ContinueWithOnMainThread(token =>
            {
                if (token.IsCanceled || token.IsFaulted || !token.IsCompleted) return;
                firebaseToken = token.Result;
                var a = receivedAction;
                // Cleared before the call, so an action that registers a successor does not lose
                // it.
                receivedAction = null;
                a?.Invoke(firebaseToken);
            });
            main.Post(() =>
            {
                if (!IsAlive) return;
                firebaseAnalytics?.Init();
                firebaseMessaging?.Init();
                firebaseRemoteConfig?.Init();
                app.Crashes.IsCrashlyticsCollectionEnabled = true;
                // Set last: if an Init throws, this stays false.
                isCrashlyticsInitialized = true;
            });
        }, TaskScheduler.Default);
    }
}
