using Vantor.Engine.Audio;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.Video;
using Vantor;

namespace Vantor.Engine;

/// <summary>
/// Plays videos on the interface object that carries it, its video player, audio source and raw image, for
/// <see cref="CGPlayer"/>. Callers poll <see cref="GetCGState"/>: 0 idle or playing, 1 once when playback has
/// started, 3 when it has ended, stopped or been hidden. URLs are names in the resource folder, read through the
/// file gateway, so packed content plays too.
/// </summary>
public class StreamPlayer : Behaviour
{
    /// <summary>0 idle, 1 asked to play, 2 seen playing, 3 stopped or hidden; shared by every instance.</summary>
    public static int state;

    public VideoPlayer? player;
    public AudioSource? audioSource;
    public ITextureView? rImage;

    /// <summary>Called once when the video ends, stops or fails, then cleared.</summary>
    public Action? endCallBack;

    /// <summary>Called with the text on every failure; kept.</summary>
    public Action<string>? ErrorCallBack;

    VideoPlayer? mSubscribed;
    bool mPlayOnPrepared;

    protected override void OnWake() => CGPlayer.player = this;

    protected override void OnDestroyed()
    {
        if (CGPlayer.player == this)
            CGPlayer.player = null;
        Unsubscribe();
    }

    public void Init()
    {
        state = 0;
        player = GetComponent<VideoPlayer>();
        audioSource = GetComponent<AudioSource>();
        rImage = GetComponent<ITextureView>();
        audioSource?.Pause();
        if (player == null || player == mSubscribed)
            return;
        Unsubscribe();
        player.LoopPointReached += OnEndReached;
        player.ErrorReceived += OnErrorReceived;
        player.FrameReady += OnFrameReady;
        player.Prepared += OnPrepared;
        player.AudioOutput = audioSource;
        player.UrlReader = ReadThroughGateway;
        mSubscribed = player;
    }

    public void Show(uint delay)
    {
        state = 0;
        UTimer.AddTimer(delay, 0, () => SetActive(true));
    }

    public void Hide(uint delay)
    {
        state = 3;
        UTimer.AddTimer(delay, 0, () => SetActive(false));
    }

    /// <summary>Loads the video without playing it.</summary>
    public void Prepare(string url, float volume)
    {
        if (!Begin(url) || player!.IsPlaying)
            return;
        Load(url, volume);
        player.Prepare();
    }

    public void PlayNow() => player?.Play();

    public bool GetPreparedState() => player != null && player.IsPrepared;

    /// <summary>Loads the video and plays it once loaded; while one plays only the state goes back to 1.</summary>
    public void Play(string url, float volume)
    {
        if (!Begin(url) || player!.IsPlaying)
            return;
        Load(url, volume);
        // one flag, not one more handler per call: repeated calls must start playback once
        mPlayOnPrepared = true;
        if (player.IsPrepared)
        {
            mPlayOnPrepared = false;
            player.Play();
        }
        else
        {
            player.Prepare();
        }
    }

    public void Stop()
    {
        state = 3;
        if (player != null && player.IsPlaying)
            player.Stop();
        CallEnd();
    }

    public int GetCGState()
    {
        switch (state)
        {
            case 1 when player != null && player.IsPlaying:
                state = 2;
                return 1;
            case 2 when player != null && !player.IsPlaying && player.Time <= 0.01:
                return 3;
            case 3:
                return 3;
            default:
                return 0;
        }
    }

    public void ResetState() => state = 0;

    public void AddEndCallBack(Action? endAction) => endCallBack = endAction;

    public void AddErrorCallBack(Action<string>? callBack) => ErrorCallBack = callBack;

    /// <summary>The first steps of a load: the raw image shows the target; the URL is used as given (paths may be case-sensitive).</summary>
    bool Begin(string url)
    {
        if (player == null)
            return false;
        if (rImage != null && IsAlive(player.TargetTexture))
            rImage.Texture = player.TargetTexture!.Texture;
        state = 1;
        return true;
    }

    void Load(string url, float volume)
    {
        player!.Url = url ?? "";
        if (audioSource != null)
            audioSource.Volume = volume;
    }

    void OnPrepared(VideoPlayer source)
    {
        // a player that made its own target has it only now
        if (rImage != null && IsAlive(source.TargetTexture))
            rImage.Texture = source.TargetTexture!.Texture;
        if (mPlayOnPrepared)
        {
            mPlayOnPrepared = false;
            source.Play();
        }
    }

    void OnEndReached(VideoPlayer source) => CallEnd();

    void OnErrorReceived(VideoPlayer source, string message)
    {
        ULogger.Error("{0}", message);
        mPlayOnPrepared = false;
        CallEnd();
        if (ErrorCallBack != null)
        {
            try
            {
                ErrorCallBack(message);
            }
            catch (Exception e)
            {
                ULogger.Error("video error callback failed: {0}", e.Message);
            }
        }
        source.Stop();
    }

    void OnFrameReady(VideoPlayer source, long frame) => ULogger.Info("{0}", frame);

    void CallEnd()
    {
        var end = endCallBack;
        if (end == null)
            return;
        endCallBack = null;
        try
        {
            end();
        }
        catch (Exception e)
        {
            ULogger.Error("video end callback failed: {0}", e.Message);
        }
    }

    void SetActive(bool active)
    {
        if (!IsDestroyed && SceneObject is { IsDestroyed: false } o)
            o.SetActive(active);
    }

    void Unsubscribe()
    {
        if (mSubscribed == null)
            return;
        mSubscribed.LoopPointReached -= OnEndReached;
        mSubscribed.ErrorReceived -= OnErrorReceived;
        mSubscribed.FrameReady -= OnFrameReady;
        mSubscribed.Prepared -= OnPrepared;
        mSubscribed = null;
    }

    /// <summary>
    /// Reads a video URL through the file gateway (on the decode worker): a name relative to the resource
    /// folder, plain or as "file://". Other schemes, absolute paths and ".." are refused: a URL must not reach
    /// files outside the resource folder.
    /// </summary>
    internal static byte[]? ReadThroughGateway(string url, out string error)
    {
        error = "";
        string scheme = VideoUrl.Scheme(url);
        if (scheme.Length > 0 && scheme != "file")
        {
            error = "unsupported video url: " + scheme;
            return null;
        }
        string name = scheme.Length == 0 ? url : Uri.UnescapeDataString(url["file://".Length..]);
        string normal = name.Replace('\\', '/');
        if (normal.Length == 0 || normal.StartsWith('/') || (normal.Length > 1 && normal[1] == ':') || normal.Split('/').Contains(".."))
        {
            error = "video url outside the resource folder refused: " + url;
            return null;
        }
        var bytes = UFileReaderProxy.ReadBinaryFile(UFileAccessor.GetPath(normal));
        if (bytes == null)
            error = "video not found: " + name;
        return bytes;
    }
}
