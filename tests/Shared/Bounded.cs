namespace TestSupport;

/// <summary>
/// Runs work that must end and fails the test when it has not ended after a generous limit: a
/// guard against hangs, not a measure of speed.
/// </summary>
public static class Bounded
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(1);

    public static T Run<T>(Func<T> work, string what, TimeSpan? limit = null)
    {
        // A thread of its own, so a hang cannot starve the pool the rest of the run needs.
        T result = default!;
        Exception? error = null;
        var t = new Thread(() =>
        {
            try { result = work(); }
            catch (Exception e) { error = e; }
        }) { IsBackground = true };
        t.Start();
        if (!t.Join(limit ?? Limit)) Assert.Fail("did not end: " + what);
        if (error != null) throw new Xunit.Sdk.XunitException("threw on " + what + ": " + error);
        return result;
    }

    public static void Run(Action work, string what, TimeSpan? limit = null) => Run(() => { work(); return 0; }, what, limit);
}
