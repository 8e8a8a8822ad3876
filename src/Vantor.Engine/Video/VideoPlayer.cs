using Vantor.Engine.Audio;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor.Engine.Video;

/// <summary>
/// Plays one of our video files (<see cref="VideoContainer"/>) into a render texture, with its sound through an
/// audio source. Reading and JPEG decoding run on a worker a few frames ahead; the main thread uploads the
/// frame due at the current position. The position follows the host's unscaled clock; frames the worker has
/// not finished in time are skipped, never waited for. Notifications are raised on the main thread.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    VideoDecoder? mDecoder;
    RenderTexture? mOwnTarget;
    AudioClip? mClip;
    bool mPlayWhenPrepared;
    bool mPlaying;
    bool mPaused;
    bool mLoop;
    int mStartedFrame;
    double mTime;
    string mUrl = "";

    /// <summary>
    /// Where the video comes from: a "file://" URL or a path, unless <see cref="UrlReader"/> reads others.
    /// Another URL unloads the video loaded from the old one.
    /// </summary>
    public string Url
    {
        get => mUrl;
        set
        {
            value ??= "";
            if (value == mUrl)
                return;
            if (mDecoder != null)
                Stop();
            mUrl = value;
        }
    }

    /// <summary>Reads the URL's bytes on the worker; null reads local files (<see cref="VideoUrl.ReadLocal"/>).</summary>
    public VideoUrlReader? UrlReader { get; set; }

    /// <summary>
    /// The target; when none is set at preparation the player makes one of the video's size and owns it. A set
    /// one of another size gets the frames scaled to it.
    /// </summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Plays the sound track as one clip.</summary>
    public AudioSource? AudioOutput { get; set; }

    public bool IsLooping
    {
        get => mLoop;
        set
        {
            mLoop = value;
            if (mDecoder != null)
                mDecoder.Loop = value;
        }
    }

    /// <summary>Raise <see cref="FrameReady"/> for every frame shown.</summary>
    public bool SendFrameReadyEvents { get; set; }

    public bool IsPrepared { get; private set; }

    public bool IsPlaying => mPlaying;

    /// <summary>The playback position in seconds.</summary>
    public double Time => mTime;

    /// <summary>Index of the frame in the target; -1 before the first.</summary>
    public long Frame { get; private set; } = -1;

    public int Width => mDecoder?.Container?.Width ?? 0;

    public int Height => mDecoder?.Container?.Height ?? 0;

    public double FrameRate => mDecoder?.Container?.FrameRate ?? 0;

    public long FrameCount => mDecoder?.Container?.FrameCount ?? 0;

    /// <summary>Seconds; 0 until prepared.</summary>
    public double Length => mDecoder?.Container?.Length ?? 0;

    public event Action<VideoPlayer>? Prepared;

    /// <summary>The end was reached (or the loop point, when looping).</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    public event Action<VideoPlayer, string>? ErrorReceived;

    public event Action<VideoPlayer, long>? FrameReady;

    /// <summary>Starts loading the video without playing it; nothing when it is loaded or loading.</summary>
    public void Prepare()
    {
        if (IsPrepared || mDecoder != null)
            return;
        string url = Url ?? "";
        if (url.Length == 0)
        {
            Fail("video url is empty");
            return;
        }
        var reader = UrlReader ?? VideoUrl.ReadLocal;
        var target = TargetTexture.IsAlive() ? TargetTexture : null;
        mDecoder = new VideoDecoder(url, () => (reader(url, out string error), error), target?.Width ?? 0, target?.Height ?? 0, mLoop);
    }

    /// <summary>Plays; prepares first when needed and plays once prepared.</summary>
    public void Play()
    {
        if (!IsPrepared)
        {
            mPlayWhenPrepared = true;
            Prepare();
            return;
        }
        if (mPlaying)
            return;
        mPlaying = true;
        mPaused = false;
        mStartedFrame = Host.Time.FrameCount;
        if (AudioOutput.IsAlive() && mClip != null)
        {
            if (mTime > 0 && AudioOutput!.Clip == mClip)
                AudioOutput.UnPause();
            else
                StartSound();
        }
    }

    public void Pause()
    {
        if (!mPlaying)
            return;
        mPlaying = false;
        mPaused = true;
        if (AudioOutput.IsAlive())
            AudioOutput!.Pause();
    }

    /// <summary>Stops and unloads: the position goes back to 0 and the video must be prepared again.</summary>
    public void Stop()
    {
        mPlaying = false;
        mPaused = false;
        mPlayWhenPrepared = false;
        mTime = 0;
        if (AudioOutput.IsAlive() && AudioOutput!.Clip == mClip && mClip != null)
            AudioOutput.Stop();
        Unload();
    }

    protected override void OnFrame()
    {
        if (mDecoder == null)
            return;
        if (mDecoder.IsFailed)
        {
            Fail(mDecoder.Error);
            return;
        }
        if (!IsPrepared)
        {
            if (mDecoder.IsReady)
                OnPrepared();
            return;
        }
        if (!mPlaying)
        {
            // paused: the frame at the position still arrives once the worker has it
            if (mPaused)
                Show(Due());
            return;
        }
        if (Host.Time.FrameCount > mStartedFrame)
            mTime += Host.Time.UnscaledDeltaTime;
        double length = Length;
        if (mTime >= length)
        {
            if (mLoop)
            {
                mTime %= length;
                Raise(LoopPointReached);
                if (AudioOutput.IsAlive() && mClip != null)
                    StartSound();
            }
            else
            {
                mPlaying = false;
                mTime = 0;
                if (AudioOutput.IsAlive() && AudioOutput!.Clip == mClip && mClip != null)
                    AudioOutput.Stop();
                Raise(LoopPointReached);
                return;
            }
        }
        Show(Due());
    }

    int Due() => (int)Math.Min(FrameCount - 1, Math.Floor(mTime * FrameRate + 1e-6));

    protected override void OnDisable()
    {
        if (mPlaying || mDecoder != null)
            Stop();
    }

    protected override void OnDestroyed()
    {
        Unload();
        if (mOwnTarget != null)
        {
            Host.Renderer.Unload(mOwnTarget);
            mOwnTarget = null;
        }
    }

    void OnPrepared()
    {
        var d = mDecoder!;
        var target = TargetTexture.IsAlive() ? TargetTexture! : null;
        if (target == null || target.Width != d.OutWidth || target.Height != d.OutHeight)
        {
            if (mOwnTarget == null || mOwnTarget.Width != d.OutWidth || mOwnTarget.Height != d.OutHeight)
            {
                if (mOwnTarget != null)
                    Host.Renderer.Unload(mOwnTarget);
                mOwnTarget = Host.Renderer.CreateRenderTexture(d.OutWidth, d.OutHeight, "video " + Url);
            }
            if (mOwnTarget == null)
            {
                Fail("video " + Url + ": no render texture of " + d.OutWidth + "x" + d.OutHeight);
                return;
            }
            TargetTexture = mOwnTarget;
        }
        if (d.Wave != null)
            mClip = new AudioClip("video " + Url, (float)(d.Container!.Audio.Length / (2.0 * d.Container.Channels) / d.Container.SampleRate), d.Wave);
        IsPrepared = true;
        Frame = -1;
        Show(0);
        Raise(Prepared);
        if (mPlayWhenPrepared && IsPrepared)
        {
            mPlayWhenPrepared = false;
            Play();
        }
    }

    void Show(int index)
    {
        if (index == Frame || mDecoder == null || !mDecoder.TryTake(index, out byte[] pixels))
            return;
        if (TargetTexture.IsAlive())
            Host.Renderer.Upload(TargetTexture!, pixels);
        mDecoder.Give(pixels);
        Frame = index;
        if (SendFrameReadyEvents && FrameReady != null)
            foreach (var h in FrameReady.GetInvocationList())
                Guard(() => ((Action<VideoPlayer, long>)h)(this, index));
    }

    void StartSound()
    {
        var a = AudioOutput!;
        a.Stop();
        a.Clip = mClip;
        a.Loop = false;
        a.Play();
    }

    void Fail(string error)
    {
        mPlaying = false;
        mPaused = false;
        mPlayWhenPrepared = false;
        mTime = 0;
        Unload();
        if (ErrorReceived == null)
        {
            EngineLog.Error(error);
            return;
        }
        foreach (var h in ErrorReceived.GetInvocationList())
            Guard(() => ((Action<VideoPlayer, string>)h)(this, error));
    }

    void Unload()
    {
        mDecoder?.Dispose();
        mDecoder = null;
        IsPrepared = false;
        mClip = null;
    }

    void Raise(Action<VideoPlayer>? e)
    {
        if (e == null)
            return;
        foreach (var h in e.GetInvocationList())
            Guard(() => ((Action<VideoPlayer>)h)(this));
    }

    static void Guard(Action a)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            EngineLog.Exception("video player handler", e);
        }
    }
}
