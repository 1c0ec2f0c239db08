using Engine;

namespace Sdk.Cloud;

public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailablePermission, UnavailableUpdaterequired, UnavailableUpdating, UnavailableOther }

/// <summary>
/// The cloud service family: its dependency check, and its services for this run. A test makes
/// the family unavailable with <see cref="Status"/> before the check.
/// </summary>
public sealed class CloudApp : IDisposable
{
    static readonly PerRuntime<CloudApp> current = new(() => new CloudApp(PerRuntime<CloudApp>.DataPath));

    public static CloudApp Current => current.Value;

    public CloudApp(string dataPath)
    {
        DataPath = dataPath;
        Installations = new CloudInstallations(this);
        Messaging = new CloudMessaging(this);
        Analytics = new CloudAnalytics();
        RemoteConfig = new CloudRemoteConfig();
        Crashes = new CrashReporting(Path.Combine(dataPath, EventLog.FOLDER, CrashReporting.FILE_NAME));
    }

    public string DataPath { get; }
    /// <summary>What the dependency check answers.</summary>
    public DependencyStatus Status { get; set; } = DependencyStatus.Available;

    public CloudInstallations Installations { get; }
    public CloudMessaging Messaging { get; }
    public CloudAnalytics Analytics { get; }
    public CloudRemoteConfig RemoteConfig { get; }
    public CrashReporting Crashes { get; }

    /// <summary>Completes on a worker thread, as the real check does.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(async () =>
    {
        await Task.Yield();
        return Status;
    });

    public void Dispose()
    {
        RemoteConfig.Dispose();
        Crashes.Dispose();
    }
}

/// <summary>Continuations of the family's tasks on the engine's main thread.</summary>
public static class TaskMainThreadExtensions
{
    public static Task ContinueWithOnMainThread(this Task task, Action<Task> then)
    {
        var rt = Runtime.Current;
        return task.ContinueWith(t => rt.Post(() => then(t)), TaskScheduler.Default);
    }

    public static Task ContinueWithOnMainThread<T>(this Task<T> task, Action<Task<T>> then)
    {
        var rt = Runtime.Current;
        return task.ContinueWith(t => rt.Post(() => then(t)), TaskScheduler.Default);
    }
}
