using System.Text.Json;
using Engine.UI;
using Engine.Web;

namespace Engine.Video;

/// <summary>
/// Plays a "video" into <see cref="Texture"/> (shown by a raw image). Real video decoding is not
/// available, so a video is a folder holding a "video.json" and either numbered PNG frames
/// (played in name order at "fps", default 30) or one "poster" picture shown for "length"
/// seconds, or the same in one frame-sequence file (<see cref="FrameSequenceFile"/>).
/// <see cref="Source"/> is a folder under the resource folder, a full folder or file path, or an
/// http or https address of a frame-sequence file (fetched into memory, never stored).
/// Problems are reported through <see cref="ErrorReceived"/>, never thrown. Plays in real time.
/// </summary>
public sealed class VideoPlayer : Component
{
    /// <summary>Seconds a fetched video may take to arrive.</summary>
    public const double FETCH_TIMEOUT_SEC = 30;

    /// <summary>One picture: a file of the folder form, or PNG bytes held from a frame-sequence file.</summary>
    readonly record struct Frame(string Name, string? Path, byte[]? Png);

    string? source;
    Frame[] frames = Array.Empty<Frame>();
    WebRequest? fetch;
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
    /// <summary>A raw image that is given <see cref="Texture"/> whenever the player makes one.</summary>
    public RawImage? TargetImage { get; set; }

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
        if (IsAddress(source))
        {
            var refused = StartFetch(source!);
            if (refused == null) return;
            Finish(refused);
            return;
        }
        Finish(Load());
    }

    static bool IsAddress(string? s) => s != null && s.Contains("://", StringComparison.Ordinal);

    /// <summary>Starts fetching a frame-sequence file; the reason when the address is not allowed.</summary>
    string? StartFetch(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) || string.IsNullOrEmpty(u.Host))
            return $"Video address '{url}' is not an http or https address.";
        fetch = WebRequest.Get(url);
        fetch.Timeout = FETCH_TIMEOUT_SEC;
        fetch.Send();
        return null;
    }

    /// <summary>Takes a finished fetch: its body becomes the video, an error answer the reason.</summary>
    void TakeFetch()
    {
        var req = fetch!;
        fetch = null;
        string? error;
        if (req.Error != null || req.ResponseCode < 200 || req.ResponseCode >= 300)
            error = $"Video '{source}' could not be fetched: {req.Error ?? "HTTP " + req.ResponseCode}";
        else error = LoadFile(req.Data);
        req.Dispose();
        Finish(error);
    }

    void Finish(string? error)
    {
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
        if (fetch != null) { fetch.Dispose(); fetch = null; }
        IsPrepared = false;
        IsPlaying = false;
        IsPaused = false;
        preparing = false;
        frames = Array.Empty<Frame>();
        shownFrame = -1;
        time = 0;
        Length = 0;
    }

    void Raise(Action a) => pendingEvents.Add(a);

    void Register() { if (IsAlive) Runtime.Current.System<VideoSystem>().Add(this); }

    string? Load()
    {
        if (string.IsNullOrWhiteSpace(source)) return "Video source is not set.";
        string? path = ResolveFolder(source);
        if (path != null && File.Exists(path))
        {
            byte[] bytes;
            try
            {
                if (new FileInfo(path).Length > FrameSequenceFile.MAX_FILE_BYTES) return $"Video '{source}' is not a readable frame-sequence file: file is too large";
                bytes = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"Video '{source}' could not be read: {e.Message}";
            }
            return LoadFile(bytes);
        }
        if (path == null || !Directory.Exists(path)) return $"Video source '{source}' was not found.";
        var dir = path;

        var meta = Path.Combine(dir, "video.json");
        var d = new FrameSequence();
        if (File.Exists(meta))
        {
            try
            {
                d = FrameSequenceFile.ParseDescription(File.ReadAllText(meta));
            }
            catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or InvalidDataException)
            {
                return $"Video '{source}' has an unreadable video.json: {e.Message}";
            }
        }
        var poster = d.Poster;
        var list = Directory.GetFiles(dir, "*.png")
            .Where(f => poster == null || !string.Equals(Path.GetFileName(f), poster, StringComparison.OrdinalIgnoreCase))
            .OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal)
            .Select(f => new Frame(Path.GetFileName(f), f, null)).ToArray();
        if (list.Length == 0 && poster != null)
        {
            var posterPath = Path.Combine(dir, poster);
            if (poster.Contains("..") || Path.IsPathRooted(poster) || !File.Exists(posterPath)) return $"Video '{source}' poster '{poster}' was not found.";
            return Use(d, Array.Empty<Frame>(), new Frame(poster, posterPath, null));
        }
        return Use(d, list, null);
    }

    /// <summary>Reads a frame-sequence file held in memory.</summary>
    string? LoadFile(byte[] bytes)
    {
        FrameSequence d;
        List<(string name, byte[] png)> list;
        try { (d, list) = FrameSequenceFile.Read(bytes); }
        catch (InvalidDataException e) { return $"Video '{source}' is not a readable frame-sequence file: {e.Message}"; }
        var poster = d.Poster;
        var played = list.Where(f => poster == null || !string.Equals(f.name, poster, StringComparison.OrdinalIgnoreCase))
            .Select(f => new Frame(f.name, null, f.png)).ToArray();
        Frame? posterFrame = null;
        if (played.Length == 0 && poster != null)
        {
            var found = list.FirstOrDefault(f => string.Equals(f.name, poster, StringComparison.OrdinalIgnoreCase));
            if (found.png == null) return $"Video '{source}' poster '{poster}' was not found.";
            posterFrame = new Frame(found.name, null, found.png);
        }
        return Use(d, played, posterFrame);
    }

    /// <summary>Takes the frames (or the poster) and shows the first picture.</summary>
    string? Use(FrameSequence d, Frame[] list, Frame? poster)
    {
        if (list.Length > 0)
        {
            frames = list;
            FrameRate = d.Fps;
            Length = d.Length > 0 ? d.Length : list.Length / d.Fps;
        }
        else
        {
            if (poster == null) return $"Video '{source}' has no frames and no poster.";
            if (d.Length <= 0) return $"Video '{source}' shows a poster but states no length.";
            frames = new[] { poster.Value };
            FrameRate = 0;
            Length = d.Length;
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
            var (w, h, px) = PngDecoder.Decode(file.Png ?? File.ReadAllBytes(file.Path!));
            if (Texture == null)
            {
                Texture = new Texture("video:" + Path.GetFileName(source?.TrimEnd('/', '\\') ?? ""), w, h);
                if (TargetImage != null) TargetImage.Texture = Texture;
            }
            else if (Texture.Width != w || Texture.Height != h)
                return $"Video '{source}' frame '{file.Name}' is {w} x {h}, not {Texture.Width} x {Texture.Height}.";
            px.CopyTo(Texture.Pixels, 0);
            Texture.MarkChanged();
            shownFrame = index;
            return null;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            return $"Video '{source}' frame '{file.Name}' could not be read: {e.Message}";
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
        if (fetch != null && fetch.IsDone) TakeFetch();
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
    protected internal override void OnDestroy()
    {
        if (fetch != null) { fetch.Dispose(); fetch = null; }
    }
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
