using System.Runtime;

namespace App;

/// <summary>
/// What start-up compiles that the ahead-of-time image cannot hold (generic code of the
/// framework over the game's types, mostly) is listed in the data folder at exit; the next start
/// compiles those methods on idle cores before the main thread reaches them.
/// </summary>
static class StartupJit
{
    public const string Folder = "jit";
    public const string Profile = "startup.profile";

    public static void Begin(string dataPath)
    {
        try
        {
            var dir = Path.Combine(dataPath, Folder);
            Directory.CreateDirectory(dir);
            ProfileOptimization.SetProfileRoot(dir);
            ProfileOptimization.StartProfile(Profile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Only a head start: without it start-up compiles as it goes.
        }
    }
}
