using System.Collections;
using System.Numerics;
using Vantor.Engine.Audio;
using Vantor.Engine.Bundles;
using Vantor.Engine.Core;
using Vantor.Engine.Physics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Routines;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.Engine.Video;

namespace Vantor.UI.UILuaBehaviour;

/// <summary>How an actor preview turns.</summary>
public enum RendererMode
{
    none = 0,
    Autogyration = 1,
    ManualMode = 2,
}

/// <summary>
/// The widget on a raw image, for three jobs: a blurred capture of the game scene, a live preview of an actor
/// (a job of the interface manager renders it into the widget's render texture every frame) and a video with
/// its sound. Main thread only.
/// </summary>
public class ULuaRawImage : ULuaUIBase
{
    public const string kNoActor = "传入的Actor对象为空";

    /// <summary>Radii above this give the same as a full-image average would need; a script value cannot make the blur run longer.</summary>
    const int kMaxBlurRadius = 1 << 20;

    RawImage? _rawImage;
    UIEventListener? mEventListener;

    /// <summary>The preview target, from the pool of temporary render textures.</summary>
    public RenderTexture? renderTex;

    /// <summary>The last blurred capture.</summary>
    public Texture? captureImage;

    public RenderTask? mRenderTask;

    public RendererMode mRendererMode = RendererMode.none;

    public IActor? mActor;

    /// <summary>Phase of the automatic turn, 0 … 1.</summary>
    public float currentTime;

    public int tempX, tempY;

    /// <summary>Degrees of turn per unit of horizontal drag in manual mode.</summary>
    public float ManualSpeed;

    public Routine? mPlayVideo;

    public bool mPrepared;

    public bool mPlayed;

    public VideoPlayer? videoPlayer;

    public bool IsStoped;

    // the running video's own texture and whether its player reported an error
    RenderTexture? mVideoTexture;
    bool mVideoFailed;

    public RawImage? rawImage => IsAlive(_rawImage) ? _rawImage : _rawImage = SceneObject.GetComponent<RawImage>();

    public UIEventListener EventListener => IsAlive(mEventListener) ? mEventListener! : mEventListener = UIEventListener.Get(SceneObject)!;

    // ---- capture -------------------------------------------------------------------------------------------

    /// <summary>A blurred snapshot of what the main camera sees, taken at 1/<paramref name="scale"/> of the screen size.</summary>
    public void CaptureScreen(int scale, int blur)
    {
        var main = UCore.MainCamera;
        if (!main.IsAlive())
            return;
        if (scale < 1)
        {
            ULogger.Warn("CaptureScreen: scale {0} is below 1; nothing is captured", scale);
            return;
        }
        var host = Host;
        int w = Math.Max(1, host.Renderer.ScreenWidth / scale), h = Math.Max(1, host.Renderer.ScreenHeight / scale);
        var obj = new SceneObject(World, "Capture Camera") { HideFlags = HideFlags.HideAndDontSave };
        RenderTexture? rt = null;
        try
        {
            var cam = obj.AddComponent<Camera>();
            cam.CopyFrom(main!);
            cam.Enabled = true;
            rt = RenderTexture.GetTemporary(w, h, 16);
            if (rt == null)
            {
                ULogger.Warn("CaptureScreen: no render texture of {0}x{1}", w, h);
                return;
            }
            var before = cam.TargetTexture;
            cam.TargetTexture = rt;
            cam.Render();
            cam.TargetTexture = before;
        }
        finally
        {
            obj.DestroyNow();
        }
        if (rawImage is { } img)
        {
            img.Color = img.Color with { A = 1 };
            img.Texture = BlurImage(rt, blur);
        }
        RenderTexture.ReleaseTemporary(rt);
    }

    /// <summary>Reads a render texture back into a new RGB texture and blurs it; the texture becomes <see cref="captureImage"/>.</summary>
    public Texture? BlurImage(RenderTexture? captureTex, int blur)
    {
        if (!captureTex.IsAlive())
            return null;
        var previous = RenderTexture.Active;
        RenderTexture.Active = captureTex;
        if (captureImage.IsAlive())
            captureImage!.Destroy();
        captureImage = null;
        var tex = Host.Renderer.CreateTexture(captureTex!.Width, captureTex.Height, TexelFormat.RGB24, "CaptureImage");
        if (tex == null)
        {
            RenderTexture.Active = previous;
            return null;
        }
        tex.ReadPixels(0, 0, captureTex.Width, captureTex.Height, 0, 0);
        tex.Apply();
        RenderTexture.Active = previous;
        var pixels = tex.GetPixels32() ?? new Color32[tex.Width * tex.Height];
        tex.SetPixels32(BlurImage(pixels, tex.Width, tex.Height, blur));
        tex.Apply();
        captureImage = tex;
        return tex;
    }

    /// <summary>
    /// The box blur: every pixel the integer mean of the (2r + 1)² pixels around it, edges repeated, alpha 255.
    /// The box is summed one axis after the other over running sums, so the cost does not grow with the radius;
    /// the sums are the same as adding every pixel of the box.
    /// </summary>
    public Color32[] BlurImage(Color32[] image, int width, int height, int radius)
    {
        if (image == null || width <= 0 || height <= 0 || (long)width * height != image.Length)
        {
            ULogger.Warn("BlurImage: {0} pixels do not make {1}x{2}", image?.Length ?? 0, width, height);
            return image == null ? [] : (Color32[])image.Clone();
        }
        int r = Math.Clamp(radius, 0, kMaxBlurRadius);
        var result = new Color32[image.Length];
        if (r == 0)
        {
            for (int i = 0; i < image.Length; i++)
                result[i] = image[i] with { A = 255 };
            return result;
        }
        // rows: per pixel the clamped sums along x
        var across = new long[image.Length * 3];
        var prefix = new long[(width + 1) * 3];
        for (int y = 0; y < height; y++)
        {
            int row = y * width;
            RunningSums(image, row, 1, width, prefix);
            for (int x = 0; x < width; x++)
                for (int c = 0; c < 3; c++)
                    across[(row + x) * 3 + c] = BoxSum(prefix, image, row, 1, width, x, r, c);
        }
        // columns of those sums
        long area = (2L * r + 1) * (2L * r + 1);
        var colPrefix = new long[(height + 1) * 3];
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++)
                for (int c = 0; c < 3; c++)
                    colPrefix[(y + 1) * 3 + c] = colPrefix[y * 3 + c] + across[(y * width + x) * 3 + c];
            for (int y = 0; y < height; y++)
            {
                long rs = 0, gs = 0, bs = 0;
                for (int c = 0; c < 3; c++)
                {
                    int lo = y - r, hi = y + r;
                    long below = lo < 0 ? -(long)lo : 0, above = hi > height - 1 ? (long)hi - (height - 1) : 0;
                    int a = Math.Max(lo, 0), b = Math.Min(hi, height - 1);
                    long s = colPrefix[(b + 1) * 3 + c] - colPrefix[a * 3 + c]
                        + below * across[x * 3 + c] + above * across[((height - 1) * width + x) * 3 + c];
                    if (c == 0) rs = s; else if (c == 1) gs = s; else bs = s;
                }
                result[y * width + x] = new Color32((byte)(rs / area), (byte)(gs / area), (byte)(bs / area), 255);
            }
        }
        return result;
    }

    static void RunningSums(Color32[] image, int start, int step, int count, long[] prefix)
    {
        for (int k = 0; k < count; k++)
        {
            var p = image[start + k * step];
            prefix[(k + 1) * 3] = prefix[k * 3] + p.R;
            prefix[(k + 1) * 3 + 1] = prefix[k * 3 + 1] + p.G;
            prefix[(k + 1) * 3 + 2] = prefix[k * 3 + 2] + p.B;
        }
    }

    /// <summary>Sum of channel <paramref name="c"/> over positions k − r … k + r, each clamped into the line.</summary>
    static long BoxSum(long[] prefix, Color32[] image, int start, int step, int count, int k, int r, int c)
    {
        int lo = k - r, hi = k + r;
        long before = lo < 0 ? -(long)lo : 0, after = hi > count - 1 ? (long)hi - (count - 1) : 0;
        int a = Math.Max(lo, 0), b = Math.Min(hi, count - 1);
        return prefix[(b + 1) * 3 + c] - prefix[a * 3 + c]
            + before * Channel(image[start], c) + after * Channel(image[start + (count - 1) * step], c);
    }

    static byte Channel(Color32 p, int c) => c == 0 ? p.R : c == 1 ? p.G : p.B;

    // ---- actor preview -------------------------------------------------------------------------------------

    /// <summary>Starts (or replaces) the live preview of <paramref name="actor"/> in this image.</summary>
    public void CreatePreviewActor(IActor? actor, string? cubemapPath, float offset_Y, float ar, float ag, float ab, float _Intensity,
        bool SceneLight, float dr, float dg, float db, float difIntensity)
    {
        currentTime = 0;
        if (actor == null)
        {
            ULogger.Warn("{0}", kNoActor);
            return;
        }
        mActor = actor;
        actor.GetAddChlidEvent = UpdateActor;
        Cubemap? cube = null;
        if (!string.IsNullOrEmpty(cubemapPath) && IsAlive(panelmanager))
            panelmanager!.SynGetRes(cubemapPath, res => cube = CubemapOf(res), false);

        var size = PreviewSize(RectTransform.Of(SceneObject).Rect, USystemConfig.Instance.Anti_AliasingCoefficient,
            Host.Renderer.ScreenWidth, Host.Renderer.ScreenHeight);
        int w = Math.Clamp((int)size.X, 1, RenderTexture.kMaxSize), h = Math.Clamp((int)size.Y, 1, RenderTexture.kMaxSize);
        if (!renderTex.IsAlive() || tempX != w || tempY != h)
        {
            if (renderTex != null)
            {
                RenderTexture.ReleaseTemporary(renderTex);
                if (rawImage is { } old)
                    old.Texture = null;
            }
            renderTex = RenderTexture.GetTemporary(w, h, 16);
            if (rawImage is { } img)
                img.RenderTexture = renderTex;
            tempX = w;
            tempY = h;
        }
        if (rawImage is { } raw)
            raw.Color = raw.Color with { A = 1 };

        var obj = actor.GetGameObj();
        float y = offset_Y;
        if (y <= 0 && obj.IsAlive() && obj!.GetComponent<BoxCollider>() is { } box)
            y = box.center.Y * obj.Transform.LocalScale.Y;
        actor.SetLayer(UIManager.kPreviewLayerName);

        var task = new RenderTask(renderTex, actor, 0, y, cube, new Color(ar, ag, ab, 1), _Intensity, SceneLight, new Color(dr, dg, db, 1), difIntensity);
        var tasks = UIManager.mRenderTasks;
        int i = mRenderTask != null ? tasks.IndexOf(mRenderTask) : -1;
        if (i >= 0)
        {
            tasks[i] = task;
        }
        else
        {
            tasks.Add(task);
            i = tasks.Count - 1;
        }
        mRenderTask = task;
        var at = obj.IsAlive() ? obj!.Transform.Position : actor.GetPos("");
        actor.SetPos(at + UIManager.GetPreviewPosition(i));
        task.index = i;
    }

    /// <summary>The reflection map a resource holds: its cube map asset, decoded once; null for anything else.</summary>
    static Cubemap? CubemapOf(IResource? res) => res?.Res is CubemapData cube ? TemplateInstantiator.ToCubemap(cube) : null;

    /// <summary>
    /// The preview texture's size: the rectangle times the factor, scaled down to the screen keeping its aspect
    /// when it is wider or taller than the screen.
    /// </summary>
    public static Vector2 PreviewSize(RectF rect, float factor, int screenWidth, int screenHeight)
    {
        float w = rect.Width * factor, h = rect.Height * factor;
        if (w > screenWidth || h > screenHeight)
        {
            if (w > h)
            {
                h = h / w * screenWidth;
                w = screenWidth;
            }
            else
            {
                w = w / h * screenHeight;
                h = screenHeight;
            }
        }
        return new Vector2(w, h);
    }

    public void SetRotateSpeed(float RotateSpeed, float Angle_Z)
    {
        if (mRenderTask != null)
            mRenderTask.RotateSpeed = RotateSpeed;
        var e = Rotations.ToEuler(Transform.LocalRotation);
        Transform.SetLocalEuler(new Vector3(e.X, e.Y, Angle_Z));
    }

    public void SetRendererMode(int Mode)
    {
        mRendererMode = (RendererMode)Mode;
        switch (mRendererMode)
        {
            case RendererMode.none:
                currentTime = 0;
                if (mRenderTask != null)
                    mRenderTask.Angle_Y = 0;
                break;
            case RendererMode.ManualMode:
                EventListener.onDrag = RotateCamera;
                break;
        }
    }

    public void RotateCamera(Vector2 delta)
    {
        if (mRendererMode == RendererMode.ManualMode && mRenderTask != null)
            mRenderTask.Angle_Y += delta.X * ManualSpeed;
    }

    public void SetManualSpeed(float Speed)
    {
        if (mRendererMode == RendererMode.ManualMode)
            ManualSpeed = Speed;
    }

    public void SetCameraRotation(float angle)
    {
        if (mRenderTask != null)
            mRenderTask.Angle = angle;
    }

    public void SetCameraAngle(float angle)
    {
        if (mRenderTask != null)
            mRenderTask.Angle_Y = angle;
    }

    /// <summary>The actor attached a part: the part must join the preview layer too.</summary>
    public void UpdateActor()
    {
        if (mActor == null)
        {
            ULogger.Error("{0}", kNoActor);
            return;
        }
        mActor.SetLayer(UIManager.kPreviewLayerName);
    }

    public void RebuildActor(RenderTask? mRender)
    {
    }

    protected override void OnFrame() => Turn(Host.Time.DeltaTime);

    /// <summary>The automatic turn: one full turn every 1 / speed seconds.</summary>
    internal void Turn(float deltaTime)
    {
        if (mRendererMode != RendererMode.Autogyration || mRenderTask is not { RotateSpeed: > 0 } task)
            return;
        task.Angle_Y = 360f * Math.Clamp(currentTime, 0f, 1f);
        currentTime += task.RotateSpeed * deltaTime;
        if (currentTime > 1)
            currentTime = 0;
    }

    // ---- video ---------------------------------------------------------------------------------------------

    /// <summary>Plays a video of the resource folder into the image with its sound; <paramref name="onFinished"/> runs at its end.</summary>
    public void PlayVideo(string? path, int width, int height, Action? onFinished, float volume)
    {
        Host.RunInBackground = true;
        EndVideo();
        mPlayVideo = StartRoutine(PlayVideoRoutine(path ?? "", width, height, onFinished, volume));
    }

    IEnumerator PlayVideoRoutine(string path, int width, int height, Action? onFinished, float volume)
    {
        mPrepared = false;
        mPlayed = false;
        IsStoped = false;
        mVideoFailed = false;
        var target = RenderTexture.GetTemporary(Math.Clamp(width, 1, RenderTexture.kMaxSize), Math.Clamp(height, 1, RenderTexture.kMaxSize), 0);
        mVideoTexture = target;
        if (GetComponent<VideoPlayer>() is { } oldPlayer)
            oldPlayer.DestroyNow();
        var player = SceneObject.AddComponent<VideoPlayer>();
        videoPlayer = player;
        player.TargetTexture = target;
        player.ErrorReceived += VideoError;
        player.Prepared += VideoPrepared;
        player.LoopPointReached += VideoPlayed;
        if (GetComponent<AudioSource>() is { } oldAudio)
            oldAudio.DestroyNow();
        var audio = SceneObject.AddComponent<AudioSource>();
        audio.Volume = volume;
        player.Url = USystemConfig.ResourceFolder + UCoreUtil.PathNormalize(path);
        player.AudioOutput = audio;
        player.Prepare();

        while (!mPrepared && !mVideoFailed)
            yield return WaitEndOfFrame.Instance;
        if (!IsStoped && !mVideoFailed)
        {
            if (rawImage is { } img)
            {
                img.Texture = target?.Texture;
                img.Color = Color.White;
            }
            // the player starts its sound track itself; a sound device that fails must not end the picture
            try
            {
                player.Play();
                if (!audio.IsPlaying)
                    audio.Play();
            }
            catch (Exception e)
            {
                ULogger.Warn("{0}", "Exception thrown whilst getting audio clip " + e.Message + " ");
            }
            while (!mPlayed && !IsStoped && !mVideoFailed)
                yield return null;
        }
        bool finished = mPlayed && !IsStoped && !mVideoFailed;
        ReleaseVideo();
        mPlayVideo = null;
        if (finished)
            onFinished?.Invoke();
    }

    public void StopVideo()
    {
        IsStoped = true;
        mPrepared = true;
        if (videoPlayer.IsAlive())
            videoPlayer!.Stop();
    }

    public void VideoError(VideoPlayer source, string message)
    {
        mVideoFailed = true;
        ULogger.Error("play video error: {0}", message);
    }

    public void VideoPrepared(VideoPlayer source) => mPrepared = true;

    public void VideoPlayed(VideoPlayer source) => mPlayed = true;

    // the routine dies with the widget: its texture would never go back to the pool
    protected override void OnDestroyed()
    {
        EndVideo();
        base.OnDestroyed();
    }

    /// <summary>Stops a running video routine and gives its texture back.</summary>
    void EndVideo()
    {
        if (mPlayVideo != null)
        {
            StopRoutine(mPlayVideo);
            mPlayVideo = null;
        }
        if (videoPlayer.IsAlive() && videoPlayer!.IsPlaying)
            videoPlayer.Stop();
        ReleaseVideo();
    }

    /// <summary>
    /// The player's subscriptions removed and the video's texture given back; the image stops showing it, since a
    /// pooled texture may be handed to someone else.
    /// </summary>
    void ReleaseVideo()
    {
        if (videoPlayer.IsAlive())
        {
            videoPlayer!.ErrorReceived -= VideoError;
            videoPlayer.Prepared -= VideoPrepared;
            videoPlayer.LoopPointReached -= VideoPlayed;
        }
        if (mVideoTexture == null)
            return;
        if (rawImage is { } img && mVideoTexture.IsAlive() && img.Texture == mVideoTexture.Texture)
            img.Texture = null;
        if (videoPlayer.IsAlive() && videoPlayer!.TargetTexture == mVideoTexture)
            videoPlayer.TargetTexture = null;
        RenderTexture.ReleaseTemporary(mVideoTexture);
        mVideoTexture = null;
    }

    // ---- close ---------------------------------------------------------------------------------------------

    public override void OnClose()
    {
        if (mRenderTask != null)
            UIManager.mRenderTasks.Remove(mRenderTask);
        if (renderTex != null)
        {
            if (UIManager.mCameraPreview.IsAlive())
                UIManager.mCameraPreview!.TargetTexture = null;
            RenderTexture.ReleaseTemporary(renderTex);
            renderTex = null;
        }
        if (captureImage != null)
        {
            if (captureImage.IsAlive())
                captureImage.Destroy();
            captureImage = null;
        }
        // the video routine is left running: it ends, calls back and gives its texture back by itself
        if (rawImage is { } img)
            img.Color = img.Color with { A = 0 };
        base.OnClose();
        if (IsAlive(mEventListener))
            mEventListener!.ClearEvent();
    }
}
