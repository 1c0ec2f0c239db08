using System.Numerics;
using Engine;
using Engine.UI;
using Engine.Video;

namespace Marvok;

/// <summary>
/// The collapsible panel that loops a random prepared video advert; a tap on the video opens the
/// advert's store page. Japanese texts only; it hides itself on a player error or when nothing is ready.
/// </summary>
public class VideoHouseAdPlayer : Component
{
    public Button? hideButton;
    public Button? adButton;
    public VideoPlayer? videoPlayer;
    /// <summary>The arrow on the toggle; it turns about the vertical axis as the panel folds.</summary>
    public Transform? mark;
    public RectTransform? background;
    public CanvasGroup? canvasGroup;
    public SceneObject? label;

    public bool isShowAd;
    public float originAdWidth;

    /// <summary>The advert now playing.</summary>
    public VideoHouseAdData? CurrentData { get; private set; }

    protected override void OnStart()
    {
        if (!LanguageText.IsJP) { Object.SetActive(false); return; }
        if (videoPlayer != null)
        {
            videoPlayer.IsLooping = true;
            videoPlayer.ErrorReceived += OnVideoError;
            videoPlayer.Prepared += OnVideoPrepared;
        }
        SetToggle(HideAd);
        originAdWidth = background?.SizeDelta.X ?? 0;
        isShowAd = true;
        if (canvasGroup != null) canvasGroup.Alpha = 0;
        PlayAd();
    }

    void OnVideoError(VideoPlayer _, string message)
    {
        Debug.LogWarning("VideoHouseAd: " + message);
        Object.SetActive(false);
    }

    void OnVideoPrepared(VideoPlayer player)
    {
        if (canvasGroup != null) canvasGroup.Alpha = 1;
        // A panel folded while its video was still on the way stays paused until it opens.
        if (isShowAd) player.Play();
    }

    void SetToggle(Action action)
    {
        if (hideButton == null) return;
        hideButton.OnClick.RemoveAllListeners();
        hideButton.OnClick.AddListener(action);
    }

    public void PlayAd()
    {
        if (!isShowAd) return;
        var manager = VideoHouseAdManager.Instance;
        if (manager == null)
        {
            Debug.LogWarning("VideoHouseAd: VideoHouseAdManager instance is null.");
            Object.SetActive(false);
            return;
        }
        var data = manager.GetRamdomData(true);
        if (data == null)
        {
            Debug.LogWarning("VideoHouseAd: adData is null.");
            Object.SetActive(false);
            return;
        }
        CurrentData = data;
        if (adButton != null)
        {
            adButton.OnClick.RemoveAllListeners();
            adButton.OnClick.AddListener(() => OpenStoreUrl(data));
        }
        // A new source prepares afresh, even when the same advert comes round again.
        if (videoPlayer != null) videoPlayer.Source = null;
        switch (data.loadForm)
        {
            case VideoHouseAdData.LoadForm.BuiltIn: PlayClip(data); break;
            case VideoHouseAdData.LoadForm.Streaming: PlayStreaming(data); break;
            default: PlayDownload(data); break;
        }
        videoPlayer?.Prepare();
    }

    public void HideAd()
    {
        if (!isShowAd) return;
        isShowAd = false;
        videoPlayer?.Pause();
        if (background != null) background.SizeDelta = background.SizeDelta with { X = 0 };
        if (mark != null) mark.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        label?.SetActive(false);
        SetToggle(ShowAd);
    }

    public void ShowAd()
    {
        if (isShowAd) return;
        isShowAd = true;
        if (background != null) background.SizeDelta = background.SizeDelta with { X = originAdWidth };
        if (mark != null) mark.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI);
        label?.SetActive(true);
        SetToggle(HideAd);
        videoPlayer?.Play();
    }

    /// <summary>Moves on to the next advert of the cycle.</summary>
    public void PlayLoop(VideoPlayer player)
    {
        player.Stop();
        PlayAd();
    }

    public void OpenStoreUrl(VideoHouseAdData data)
    {
        if (!string.IsNullOrEmpty(data.firebaseEventName)) FirebaseAnalyticsManager.LogEvent(data.firebaseEventName);
        WebLink.Open(data.storeUrlAndroid);
    }

    public void PlayClip(VideoHouseAdData data)
    {
        if (videoPlayer != null) videoPlayer.Source = data.video;
    }

    public void PlayStreaming(VideoHouseAdData data)
    {
        if (videoPlayer != null) videoPlayer.Source = data.videoUrl;
    }

    public void PlayDownload(VideoHouseAdData data)
    {
        if (videoPlayer != null) videoPlayer.Source = data.DOWNLOAD_VIDEO_SAVE_PATH;
    }

    protected override void OnDestroy()
    {
        hideButton?.OnClick.RemoveAllListeners();
        adButton?.OnClick.RemoveAllListeners();
        if (videoPlayer == null) return;
        videoPlayer.ErrorReceived -= OnVideoError;
        videoPlayer.Prepared -= OnVideoPrepared;
        videoPlayer.Stop();
        if (videoPlayer.TargetImage != null) videoPlayer.TargetImage.Texture = null;
        videoPlayer.Source = null;
    }
}
