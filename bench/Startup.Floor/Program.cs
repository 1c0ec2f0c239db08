using System.Net;
using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Raylib_cs;


namespace Startup.Floor;

/// <summary>
/// What any build of the game must have in its process before its own code, pictures and fonts:
/// the window drawing a picture, the embedded web server on loopback answering one request over
/// HTTP, a JSON reply read, a text enciphered and the leaderboard's database opened. Its peak
/// memory against the bare window is the lowest ratio the game can reach on this machine.
/// Started by the start-up benchmark; prints the same mark line as its bare window.
/// </summary>
static class Program
{
    const int width = 540, height = 960;

    public static int Main()
    {
        var dir = Path.Combine(Path.GetTempPath(), "marvok-startup-floor-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            var server = Task.Run(() => StartServer());
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(width, height, "floor");
            if (!Raylib.IsWindowReady()) return 3;
            var picture = Raylib.GenImageGradientLinear(64, 64, 0, Color.SkyBlue, Color.DarkBlue);
            var texture = Raylib.LoadTextureFromImage(picture);
            Raylib.UnloadImage(picture);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, 64, 64), new Rectangle(0, 0, width, height), default, 0, Color.White);
            Raylib.EndDrawing();

            var (app, url) = server.GetAwaiter().GetResult();
            using (var client = new HttpClient())
            {
                var reply = client.GetStringAsync(url + "/versions.json").GetAwaiter().GetResult();
                using var doc = JsonDocument.Parse(reply);
                if (doc.RootElement.GetProperty("version").GetInt32() != 1) return 4;
            }
            using (var aes = Aes.Create())
            {
                aes.Key = RandomNumberGenerator.GetBytes(32);
                aes.EncryptCbc("a saved game"u8, aes.IV);
            }
            using (var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(dir, "floor.db") }.ToString()))
            {
                db.Open();
                using var cmd = db.CreateCommand();
                cmd.CommandText = "CREATE TABLE IF NOT EXISTS t (id TEXT PRIMARY KEY) WITHOUT ROWID;";
                cmd.ExecuteNonQuery();
            }
            Console.Out.WriteLine($"mark first-frame peak_kib={App.ProcMemory.PeakKib()}{App.ProcMemory.ResidentByKind()}");
            Console.Out.Flush();
            app.StopAsync().GetAwaiter().GetResult();
            Raylib.UnloadTexture(texture);
            Raylib.CloseWindow();
            return 0;
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static (WebApplication app, string url) StartServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        app.Run(ctx => ctx.Response.WriteAsync("{\"version\": 1}"));
        app.StartAsync().GetAwaiter().GetResult();
        var url = app.Urls.First().TrimEnd('/');
        return (app, url.Replace("[::]", IPAddress.Loopback.ToString()));
    }
}
