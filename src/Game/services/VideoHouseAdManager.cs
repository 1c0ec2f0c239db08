using System.Collections;
using System.Text.RegularExpressions;
using Engine;

namespace Marvok;

/// <summary>One video advert: where its video comes from and the store page a tap opens.</summary>
public class VideoHouseAdData
{
    public enum LoadForm { BuiltIn = 0, Streaming = 1, Download = 2 }

    public const string DOWNLOAD_VIDEO_SAVE_PATH_SUFFIX = "/VideoHouseAd/Video";

    public string id = "";
    public bool enabled;
    public bool isLoaded;
    public LoadForm loadForm;
    /// <summary>Asset path of the video shipped with the app (<see cref="LoadForm.BuiltIn"/>); empty for none.</summary>
    public string video = "";
    public string videoUrl = "";
    public string storeUrlIOS = "";
    public string storeUrlAndroid = "";
    public string firebaseEventName = "";

    static readonly Regex SafeId = new("^[A-Za-z0-9_-]{1,64}$", RegexOptions.CultureInvariant);

    /// <summary>Ids name files, so only letters, digits, "_" and "-" (at most 64) are taken.</summary>
    public static bool IsSafeId(string? id) => id != null && SafeId.IsMatch(id);

    public static bool IsWebUrl(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    /// <summary>How long one download may take; the title waits for the downloads, so a stalled one must end.</summary>
    public static double DownloadTimeoutSec { get; set; } = 60;

    public static string VideoFolder => Runtime.Current.App.DataPath + DOWNLOAD_VIDEO_SAVE_PATH_SUFFIX;

    /// <summary>The downloaded file's path; none for an id that could leave the folder.</summary>
    public string? DOWNLOAD_VIDEO_SAVE_PATH => IsSafeId(id) ? Path.Combine(VideoFolder, id + ".mp4") : null;

    public IEnumerator LoadVideo()
    {
        if (!enabled)
        {
            isLoaded = false;
            if (loadForm == LoadForm.Download) DeleteDownloadedVideo();
            yield break;
        }
        switch (loadForm)
        {
            case LoadForm.Download:
                var path = DOWNLOAD_VIDEO_SAVE_PATH;
                if (path != null && File.Exists(path)) { isLoaded = true; yield break; }
                yield return DownloadVideo();
                break;
            case LoadForm.Streaming:
                isLoaded = IsWebUrl(videoUrl);
                break;
            default:
                isLoaded = !string.IsNullOrEmpty(video);
                break;
        }
    }

    public IEnumerator DownloadVideo()
    {
        isLoaded = false;
        var path = DOWNLOAD_VIDEO_SAVE_PATH;
        if (path == null || !IsWebUrl(videoUrl))
        {
            Debug.LogWarning("VideoHouseAd: download refused (id or address not allowed). id = " + id);
            yield break;
        }
        using var req = Engine.Web.WebRequest.Get(videoUrl);
        req.DownloadPath = path;
        req.Timeout = DownloadTimeoutSec;
        yield return req.Send();
        if (req.Error != null || req.ResponseCode < 200 || req.ResponseCode >= 300)
        {
            Debug.LogWarning("VideoHouseAd: download failed. id = " + id + " error = " + req.Error);
            yield break;
        }
        // A success answer that is not a video (a portal's page, a damaged copy) would count as
        // loaded on every later launch, so it is not kept.
        if (!IsReadableVideo(path, out var reason))
        {
            Debug.LogWarning("VideoHouseAd: downloaded file is not a video, removed. id = " + id + " error = " + reason);
            DeleteDownloadedVideo();
            yield break;
        }
        isLoaded = true;
    }

    static bool IsReadableVideo(string path, out string reason)
    {
        reason = "";
        try
        {
            if (!File.Exists(path)) { reason = "no file"; return false; }
            if (new FileInfo(path).Length > Engine.Video.FrameSequenceFile.MAX_FILE_BYTES) { reason = "file is too large"; return false; }
            Engine.Video.FrameSequenceFile.Read(File.ReadAllBytes(path));
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
            return false;
        }
    }

    /// <summary>Deletes this advert's own file in the video folder, nothing else.</summary>
    public void DeleteDownloadedVideo()
    {
        var path = DOWNLOAD_VIDEO_SAVE_PATH;
        if (path != null && File.Exists(path)) File.Delete(path);
    }
}

/// <summary>
/// Owns the video adverts: the authored list merged once per run with the remote list, each
/// prepared (shipped, streamed or downloaded once), and handed out in random cycles.
/// </summary>
public class VideoHouseAdManager : Component
{
    public const string TemplatePath = "VideoHouseAdManager";

    public class VideoHouseAdItem
    {
        public bool isShowed;
        public VideoHouseAdData videoData;
        public VideoHouseAdItem(VideoHouseAdData data) { videoData = data; }
    }

    public List<VideoHouseAdData> videoDataList = new();
    public List<VideoHouseAdItem> videoItemList = new();
    bool isLoadVideos;
    bool loading;

    static readonly ManagerSlot<VideoHouseAdManager> instance = new();
    static readonly RuntimeLocal<object> destroyed = new();

    public bool IsLoadVideos => isLoadVideos;

    public static VideoHouseAdManager? Instance
    {
        get
        {
            if (destroyed.Value != null) { Debug.LogWarning("VideoHouseAdManager : instance has already been destroyed."); return null; }
            return ManagerLookup.LiveOrCopy(instance, TemplatePath);
        }
    }

    protected override void OnCreate()
    {
        if (instance.IsPresent && instance.Value != this) { SceneObject.Destroy(Object); return; }
        instance.Set(this);
        if (Object.Transform.Parent == null) Object.KeepAcrossLoads();
        isLoadVideos = false;
        videoItemList = videoDataList.Select(d => new VideoHouseAdItem(d)).ToList();
    }

    protected override void OnDestroy()
    {
        if (instance.IsPresent && instance.Value == this) destroyed.Value = new object();
    }

    /// <summary>Authored adverts are set after creation in code-built objects; this takes them.</summary>
    public void SetDataList(List<VideoHouseAdData> list)
    {
        videoDataList = list;
        videoItemList = list.Select(d => new VideoHouseAdItem(d)).ToList();
    }

    public IEnumerator LoadVideos()
    {
        if (isLoadVideos || loading) yield break;
        loading = true;
        while (!FirebaseRemoteConfigManager.FetchCompleted && !RemoteReady) yield return null;
        foreach (var item in VideoHouseAdRemoteConfigItemList.Instance.configItemList) UpdateItemList(item);
        foreach (var item in videoItemList.ToList()) yield return item.videoData.LoadVideo();
        isLoadVideos = true;
        loading = false;
    }

    /// <summary>Set by tests that have no remote configuration to wait for.</summary>
    public bool RemoteReady;

    public void UpdateItemList(VideoHouseAdRemoteConfigItem item)
    {
        if (item == null) return;
        var known = videoItemList.FirstOrDefault(x => x.videoData.id == item.id);
        if (known != null) { known.videoData.enabled = item.enabled; return; }
        if (!VideoHouseAdData.IsSafeId(item.id))
        {
            Debug.LogWarning("VideoHouseAd: remote advert id refused: " + item.id);
            return;
        }
        var data = new VideoHouseAdData
        {
            id = item.id,
            enabled = item.enabled,
            loadForm = item.loadform == 0 ? VideoHouseAdData.LoadForm.Download : VideoHouseAdData.LoadForm.Streaming,
            videoUrl = item.videoUrl ?? "",
            storeUrlIOS = item.storeUrlIOS ?? "",
            storeUrlAndroid = item.storeUrlAndroid ?? "",
            firebaseEventName = item.firebaseEventName ?? "",
        };
        videoDataList.Add(data);
        videoItemList.Add(new VideoHouseAdItem(data));
    }

    public VideoHouseAdData? GetRamdomData(bool isSetShowFlag)
    {
        if (!isLoadVideos || videoItemList.Count == 0) return null;
        var chosen = videoItemList.Where(x => x.videoData.isLoaded && !x.isShowed).OrderBy(_ => Guid.NewGuid()).FirstOrDefault();
        if (chosen == null) return null;
        if (isSetShowFlag)
        {
            chosen.isShowed = true;
            if (!videoItemList.Any(x => x.videoData.isLoaded && !x.isShowed))
                foreach (var x in videoItemList) x.isShowed = false;
        }
        return chosen.videoData;
    }
}
