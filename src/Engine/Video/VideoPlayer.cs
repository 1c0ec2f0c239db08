using System.Text.Json;

namespace Engine.Video;

/// <summary>
/// Plays a "video" into <see cref="Texture"/> (shown by a raw image). Real video decoding is not
/// available, so a video is a folder holding a "video.json" and either numbered PNG frames
/// (played in name order at "fps", default 30) or one "poster" picture shown for "length"
/// seconds. <see cref="Source"/> is a folder under the resource folder, or a full folder path.
/// Problems are reported through <see cref="ErrorReceived"/>, never thrown. Plays in real time.
/// </summary>
public sealed class VideoPlayer : Component
{
    string? source;
    string[] frames = Array.Empty<string>();
    double time;
    int shownFrame = -1;
    bool preparing, playWhenPrepared;
    readonly List<Action> pendingEvents = new();

    public string? Source
    {
        get => source;
        set
        {
            if (source == value) return;
            source = value;
            Release();
        }
    }

    public bool IsLooping { get; set; }
    public bool IsPrepared { get; private set; }
    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }
    /// <summary>Seconds into the video; setting it seeks.</summary>
    public double Time
    {
        get => time;
        set { time = Math.Clamp(value, 0, Length); if (IsPrepared) ShowFrameAt(time); }
    }
    public double Length { get; private set; }
    public float FrameRate { get; private set; }
    public int FrameCount => frames.Length;
    /// <summary>The picture being shown; made when the video is prepared.</summary>
    public Texture? Texture { get; private set; }

    /// <summary>Raised on a later frame once the video can play.</summary>
    public event Action<VideoPlayer>? Prepared;
    /// <summary>Raised on a later frame with what went wrong.</summary>
    public event Action<VideoPlayer, string>? ErrorReceived;

    /// <summary>Reads the video's description and first picture.</summary>
    public void Prepare()
    {
        if (IsPrepared || preparing) return;
        preparing = true;
        Register();
        var error = Load();
        if (error != null)
        {
            preparing = false;
            playWhenPrepared = false;
            Raise(() => ErrorReceived?.Invoke(this, error));
            EngineLog.Warning(error);
            return;
        }
        Raise(() =>
        {
            preparing = false;
            IsPrepared = true;
            Prepared?.Invoke(this);
            if (playWhenPrepared) { playWhenPrepared = false; StartPlaying(); }
        });
    }

    /// <summary>Plays, preparing first when needed.</summary>
    public void Play()
    {
        if (!IsPrepared)
        {
            playWhenPrepared = true;
            Prepare();
            return;
        }
        StartPlaying();
    }

    public void Pause()
    {
        if (!IsPlaying) { playWhenPrepared = false; return; }
        IsPlaying = false;
        IsPaused = true;
    }

    /// <summary>Stops and goes back to the start.</summary>
    public void Stop()
    {
        playWhenPrepared = false;
        IsPlaying = false;
        IsPaused = false;
        time = 0;
        if (IsPrepared) ShowFrameAt(0);
    }

    void StartPlaying()
    {
        if (time >= Length) time = 0;
        IsPlaying = true;
        IsPaused = false;
        Register();
    }

    void Release()
    {
        IsPrepared = false;
        IsPlaying = false;
        IsPaused = false;
        preparing = false;
        frames = Array.Empty<string>();
        shownFrame = -1;
        time = 0;
        Length = 0;
    }

    void Raise(Action a) => pendingEvents.Add(a);

    void Register() { if (IsAlive) Runtime.Current.System<VideoSystem>().Add(this); }

    string? Load()
    {
        if (string.IsNullOrWhiteSpace(source)) return "Video source is not set.";
        string? dir = ResolveFolder(source);
        if (dir == null || !Directory.Exists(dir)) return $"Video source '{source}' was not found.";

        float fps = 30f;
        double length = 0;
        string? poster = null;
        var meta = Path.Combine(dir, "video.json");
        if (File.Exists(meta))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(meta));
                var root = doc.RootElement;
                if (root.TryGetProperty("fps", out var f) && f.TryGetSingle(out var fv) && fv > 0) fps = fv;
                if (root.TryGetProperty("length", out var l) && l.TryGetDouble(out var lv) && lv > 0) length = lv;
                if (root.TryGetProperty("poster", out var p) && p.ValueKind == JsonValueKind.String) poster = p.GetString();
            }
            catch (Exception e) when (e is JsonException or IOException or InvalidOperationException)
            {
                return $"Video '{source}' has an unreadable video.json: {e.Message}";
            }
        }

        var list = Directory.GetFiles(dir, "*.png")
            .Where(f => poster == null || !string.Equals(Path.GetFileName(f), poster, StringComparison.OrdinalIgnoreCase))
            .OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal).ToArray();
        if (list.Length > 0)
        {
            frames = list;
            FrameRate = fps;
            Length = length > 0 ? length : list.Length / fps;
        }
        else
        {
            if (poster == null) return $"Video '{source}' has no frames and no poster.";
            var posterPath = Path.Combine(dir, poster);
            if (poster.Contains("..") || Path.IsPathRooted(poster) || !File.Exists(posterPath)) return $"Video '{source}' poster '{poster}' was not found.";
            if (length <= 0) return $"Video '{source}' shows a poster but states no length.";
            frames = new[] { posterPath };
            FrameRate = 0;
            Length = length;
        }

        Texture = null;
        shownFrame = -1;
        return ShowFrame(0);
    }

    string? ResolveFolder(string src)
    {
        if (Path.IsPathRooted(src)) return src;
        if (src.Split('/', '\\').Contains("..")) return null;
        return Path.Combine(Runtime.Current.Resources.Root, src);
    }

    void ShowFrameAt(double t)
    {
        int index = FrameRate > 0 ? (int)Math.Floor(t * FrameRate + 1e-6) : 0;
        index = Math.Clamp(index, 0, frames.Length - 1);
        var error = ShowFrame(index);
        if (error != null) Fail(error);
    }

    string? ShowFrame(int index)
    {
        if (index == shownFrame) return null;
        var file = frames[index];
        try
        {
            var (w, h, px) = PngDecoder.Decode(File.ReadAllBytes(file));
            if (Texture == null) Texture = new Texture("video:" + Path.GetFileName(source?.TrimEnd('/', '\\') ?? ""), w, h);
            else if (Texture.Width != w || Texture.Height != h)
                return $"Video '{source}' frame '{Path.GetFileName(file)}' is {w} x {h}, not {Texture.Width} x {Texture.Height}.";
            px.CopyTo(Texture.Pixels, 0);
            Texture.MarkChanged();
            shownFrame = index;
            return null;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            return $"Video '{source}' frame '{Path.GetFileName(file)}' could not be read: {e.Message}";
        }
    }

    void Fail(string error)
    {
        IsPlaying = false;
        IsPrepared = false;
        EngineLog.Warning(error);
        Raise(() => ErrorReceived?.Invoke(this, error));
    }

    internal void Step(float dt)
    {
        // A video that starts because it just got prepared shows its first frame this frame.
        bool wasPlaying = IsPlaying;
        if (pendingEvents.Count > 0)
        {
            var batch = pendingEvents.ToArray();
            pendingEvents.Clear();
            foreach (var a in batch)
            {
                try { a(); } catch (Exception e) { EngineLog.Exception(e, this); }
            }
        }
        if (!wasPlaying || !IsPlaying || !IsPrepared) return;
        time += dt;
        if (time >= Length - 1e-6)
        {
            if (IsLooping && Length > 0) time -= Length * Math.Floor((time + 1e-6) / Length);
            else { time = Length; IsPlaying = false; }
        }
        ShowFrameAt(time);
    }

    protected internal override void OnEnable() => Register();
    protected internal override void OnDisable() => Runtime.Current.System<VideoSystem>().Remove(this);
}

/// <summary>Advances playing videos once a frame with unscaled time and delivers their events.</summary>
public sealed class VideoSystem : FrameSystem
{
    readonly List<VideoPlayer> players = new();

    public override FramePhase Phase => FramePhase.AfterRoutines;
    public override int Order => 40;

    internal void Add(VideoPlayer p) { if (p.IsActiveAndEnabled && !players.Contains(p)) players.Add(p); }
    internal void Remove(VideoPlayer p) => players.Remove(p);

    protected internal override void Step(Runtime runtime)
    {
        float dt = runtime.Time.UnscaledDeltaTime;
        foreach (var p in players.ToArray())
        {
            if (!p.IsActiveAndEnabled) { players.Remove(p); continue; }
            try { p.Step(dt); }
            catch (Exception e) { EngineLog.Exception(e, p); }
        }
    }
}
