/*
 * Drives the login state machine through the static Tarvish facade, with a headless host supplying
 * frames and a loopback server supplying replies. A test starts a TarvishRun, sets BootFault if
 * the server should refuse, boots, and then pumps frames through Until until the router reaches
 * the awaited state. Results are read from callback counters, the server's request and issue
 * counts, and the token on disk. Failure callbacks are registered only after a frame has run,
 * because they are not kept while the router does not exist.
 */
using TarvishFramework;
using TarvishFramework.Auth;
using TarvishFramework.Persistence.Files;
using TestSupport;
using State = TarvishFramework.Tarvish.AuthRouter.AuthState;

namespace Framework.Tests;

public class AuthTests
{
    [Fact]
    public async Task First_launch_boots_and_stores_the_token_and_a_later_launch_starts_logged_on()
    {
        await using var run = await TarvishRun.StartAsync();
        var t = run.Boot();
        Assert.False(t.IsInitilizedAppManuifest);
        int authenticated = 0;
        Tarvish.Auth_SetOnAuthenticated(() => authenticated++);
        Assert.True(run.Until(() => run.State == State.Logon));
        Assert.True(t.IsInitilizedAppManuifest);
        Assert.Equal(1, authenticated);
        Assert.True(Tarvish.Auth_IsAuthenticated());
        var token = new TokenStore(new FilePersistence(run.DataDir)).Load();
        Assert.Equal(1, run.Server!.Server.Auth.IssuedCount);
        Assert.False(string.IsNullOrEmpty(token));

        // The count is taken after the first logon, so an equal count after the relaunch shows
        // that Logon was reached from the stored token without asking the server.
        var before = run.Server.Requests;
        run.Relaunch();
        run.Host.RunFrames(3);
        Assert.Equal(State.Logon, run.State);
        Assert.Equal(before, run.Server.Requests);
    }

    [Fact]
    public async Task Failed_boot_retries_after_2_4_and_8_seconds_then_reports_once()
    {
        await using var run = await TarvishRun.StartAsync();
        run.Server!.BootFault = 500;
        run.Boot();
        var failures = new List<(int, string)>();
        // One frame brings the router into being; a callback set before that would be dropped and
        // the failure list would stay empty.
        run.Host.RunFrames(1);
        Tarvish.Auth_SetOnBootAuthFailed((c, r) => failures.Add((c, r)));

        var arrivals = new List<double>();
        int seen = 0;
        Assert.True(run.Until(() =>
        {
            // Requests are noticed by polling, so an arrival is stamped with the host's clock at
            // the check that first sees the higher count. The short frame keeps that error well
            // inside the one second allowed below.
            if (run.Server.Requests > seen) { seen = run.Server.Requests; arrivals.Add(run.Host.Runtime.Time.RealtimeSinceStartup); }
            return run.State == State.BootFailed;
        }, wallSeconds: 20, frame: 0.05f));

        Assert.Equal(4, arrivals.Count);
        var gaps = arrivals.Zip(arrivals.Skip(1), (a, b) => b - a).ToArray();
        // The wait doubles: i = 0 allows 2 to 3 seconds, i = 1 allows 4 to 5, and i = 2 allows 8
        // to 9.
        for (int i = 0; i < 3; i++)
            Assert.InRange(gaps[i], Math.Pow(2, i + 1), Math.Pow(2, i + 1) + 1.0);
        // Four requests failed but a single entry is expected, so the three retried failures must
        // stay silent and only the last is reported.
        Assert.Equal(new[] { (500, "httpResponseCodeError:boot fault") }, failures);
    }

    [Fact]
    public async Task Boot_against_a_server_that_is_down_ends_failed_with_the_network_error()
    {
        await using var run = await TarvishRun.StartAsync(withServer: false);
        run.Boot();
        run.Host.RunFrames(1);
        (int code, string reason)? failure = null;
        Tarvish.Auth_SetOnBootAuthFailed((c, r) => failure = (c, r));
        Assert.True(run.Until(() => run.State == State.BootFailed, wallSeconds: 20, frame: 0.25f));
        // With no HTTP reply there is no status to pass on, so the code is 0 and the reason text
        // carries the error.
        Assert.Equal(0, failure!.Value.code);
        Assert.False(string.IsNullOrEmpty(failure.Value.reason));
    }

    [Theory]
    [InlineData(599, 1)]
    [InlineData(401, 0)]
    public async Task Boot_answered_with_maintenance_or_unauthorized_fails_at_once_and_reports(int code, int maintenanceRuns)
    {
        await using var run = await TarvishRun.StartAsync();
        run.Server!.BootFault = code;
        run.Boot();
        run.Host.RunFrames(1);
        int maintenance = 0;
        Tarvish.Maintenance_SetOnMaintenance(() => Count());
        var failures = new List<int>();
        Tarvish.Auth_SetOnBootAuthFailed((c, _) => failures.Add(c));
        Assert.True(run.Until(() => run.State == State.BootFailed));
        // Extra frames give the maintenance coroutine time to run and would expose a second report
        // or a retry.
        run.Host.RunFrames(3);
        Assert.Equal(new[] { code }, failures);
        Assert.Equal(maintenanceRuns, maintenance);
        Assert.Equal(1, run.Server.Requests);

        // An explicit retry boots again once the server is well.
        run.Server.BootFault = null;
        Assert.True(Tarvish.Auth_AttemptAuthenticationIfNeed());
        Assert.True(run.Until(() => run.State == State.Logon));

        // The body of an iterator runs only when it is stepped, so the counter proves that the
        // framework ran the coroutine and did not merely call the callback.
        System.Collections.IEnumerator Count() { maintenance++; yield break; }
    }

    [Fact]
    public async Task A_401_while_logged_on_refreshes_once_and_authenticates_again()
    {
        await using var run = await TarvishRun.StartAsync();
        run.Boot();
        Assert.True(run.Until(() => run.State == State.Logon));
        int authenticated = 0;
        Tarvish.Auth_SetOnAuthenticated(() => authenticated++);
        // Registering while already logged on calls back at once, with no frame in between. The
        // count of 2 further down is this call plus one for the refresh.
        Assert.Equal(1, authenticated);
        var firstToken = new TokenStore(new FilePersistence(run.DataDir)).Load();

        TarvishStatus? status = null;
        Tarvish.Http_Get(run.Server!.BaseUrl + "/fault/401", (_, _) => { }, (_, _, _, s) => status = s);
        Assert.True(run.Until(() => status != null));
        Assert.True(status!.Value.isAuthFailed);
        Assert.Equal(State.Refreshing, run.State);
        // A second 401 during the refresh starts nothing more.
        Tarvish.Instance!._tarvishAuthRouter!.Expired();
        Assert.True(run.Until(() => run.State == State.Logon));
        Assert.Equal(2, authenticated);
        var newToken = new TokenStore(new FilePersistence(run.DataDir)).Load();
        Assert.NotEqual(firstToken, newToken);
        // The token has changed while the issue count is still 1, so the refresh renewed the
        // existing login and did not sign up again.
        Assert.Equal(1, run.Server.Server.Auth.IssuedCount);
    }

    [Fact]
    public async Task Logout_and_login_again()
    {
        await using var run = await TarvishRun.StartAsync();
        // The fault keeps the router in its boot retries, which is the state in which logout must
        // be refused. The refusal is checked straight after the call, so it has to arrive
        // synchronously.
        run.Server!.BootFault = 503;
        run.Boot();
        run.Host.RunFrames(2);
        string? failed = null;
        Tarvish.Auth_Logout(() => { }, r => failed = r);
        Assert.Equal("not logged in yet.", failed);

        run.Server.BootFault = null;
        // Nothing asks for a new attempt here: the pending retry meets the healthy server and logs
        // on by itself.
        Assert.True(run.Until(() => run.State == State.Logon, wallSeconds: 10, frame: 0.1f));
        bool loggedOut = false;
        Tarvish.Auth_Logout(() => loggedOut = true, r => failed = r);
        Assert.True(run.Until(() => loggedOut));
        Assert.Equal(State.Logout, run.State);
        Assert.False(File.Exists(Path.Combine(run.DataDir, "framework", "token.tarvish")));
        Assert.True(Tarvish.Auth_AttemptAuthenticationIfNeed());
        // No frame has run since the attempt was accepted, so the change to Booting must happen
        // inside the call.
        Assert.Equal(State.Booting, run.State);
        Assert.True(run.Until(() => run.State == State.Logon));
    }

    [Fact]
    public void Setting_a_failure_callback_before_the_router_exists_stores_nothing()
    {
        // The facade is static and may still hold an instance from an earlier test, so it is
        // cleared to get the state before any router.
        Tarvish.ClearInstance();
        Tarvish.Auth_SetOnBootAuthFailed((_, _) => { });
        Assert.False(Tarvish.Auth_AttemptAuthenticationIfNeed());
        Assert.False(Tarvish.Auth_IsAuthenticated());
    }
}
