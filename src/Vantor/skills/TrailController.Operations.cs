using Vantor.Engine.Audio;
using Vantor.Engine.Core;
using Vantor.Engine.Hosting;
using Vantor.Engine.Rendering;

namespace Vantor.Logic.Skill;

// The model operations (hide and show the caster, black out and restore the main camera) and the skill sound.
public partial class TrailController
{
    // The camera the black screen darkened and what it had before; one for every controller.
    static Camera? m_Camere;
    static int cullingmask;
    static CameraClear cameraClearFlags;
    static Color m_color;

    static readonly Color kBlack = new(0, 0, 0, 1);

    // the sound's clip came from the engine's resource folder, not from a pool
    bool mAudioIsDevelopClip;

    /// <summary>Runs the model operations of one effect kind, once per <see cref="Init"/>.</summary>
    protected void Opration_Model(int effectType)
    {
        if (mHadOpModel[effectType])
            return;
        mHadOpModel[effectType] = true;
        if (Operations(effectType) is not { } ops)
            return;
        List<Renderer>? renderers = null;
        foreach (int op in ops)
        {
            switch (op)
            {
                case 1:
                    SetRenderers(renderers ??= CasterRenderers(), false);
                    break;
                case 3:
                    SetRenderers(renderers ??= CasterRenderers(), true);
                    break;
                case 2:
                    BlackScreen();
                    break;
                case 4:
                    RestoreCamera();
                    break;
            }
        }
    }

    /// <summary>Undoes the operations of one kind if they ran: shows the caster and restores the camera.</summary>
    protected void ResetOpration_Model(int effectType)
    {
        if (!mHadOpModel[effectType])
            return;
        // once per run: a second end must not end another skill's black screen
        mHadOpModel[effectType] = false;
        if (Operations(effectType) is not { } ops)
            return;
        List<Renderer>? renderers = null;
        foreach (int op in ops)
        {
            if (op is 1 or 3)
                SetRenderers(renderers ??= CasterRenderers(), true);
            else if (op is 2 or 4)
                RestoreCamera();
        }
    }

    List<int>? Operations(int effectType) =>
        m_IsShowSpecil && mEffectCfgs[effectType]?.ModelOpration is { Count: > 0 } ops ? ops : null;

    List<Renderer> CasterRenderers() => mOwner.IsAlive() ? mOwner!.GetComponentsInChildren<Renderer>(false) : [];

    static void SetRenderers(List<Renderer> renderers, bool enabled)
    {
        foreach (var r in renderers)
            if (r.IsAlive())
                r.Enabled = enabled;
    }

    static Camera? MainCamera => UCore.MainCamera.IsAlive() ? UCore.MainCamera : Camera.Main;

    static void BlackScreen()
    {
        if (!m_Camere.IsAlive())
        {
            m_Camere = null;
            var cam = MainCamera;
            if (cam != null)
            {
                m_Camere = cam;
                cullingmask = cam.CullingMask;
                cameraClearFlags = cam.ClearFlags;
                if (cam.ClearFlags == CameraClear.SolidColor)
                    m_color = cam.BackgroundColor;
            }
        }
        if (m_Camere != null)
        {
            m_Camere.CullingMask = USystemConfig.Instance.CameraBlackCullMask;
            m_Camere.ClearFlags = CameraClear.SolidColor;
            m_Camere.BackgroundColor = kBlack;
        }
    }

    static void RestoreCamera()
    {
        var cam = m_Camere;
        if (cam == null)
            return;
        m_Camere = null;
        if (!cam.IsAlive())
            return;
        cam.CullingMask = cullingmask;
        cam.ClearFlags = cameraClearFlags;
        if (cameraClearFlags == CameraClear.SolidColor)
            cam.BackgroundColor = m_color;
    }

    /// <summary>Whether a black screen is on; the camera it darkened.</summary>
    internal static Camera? DarkenedCamera => m_Camere;

    /// <summary>Forgets the saved camera state without restoring it, and the path cache (tests).</summary>
    internal static void ResetSharedStateForTests()
    {
        m_Camere = null;
        msToLowPathName.Clear();
    }

    /// <summary>Starts the sound if it was not started yet.</summary>
    protected void UpdateAudio()
    {
        if (!mAudioRes.mIsPlayed)
            PlayAudio(mCfg);
    }

    /// <summary>Plays the entry's sound from the caster, once; a release timer gives the clip back after its length.</summary>
    protected void PlayAudio(FlySkillConfig? cfg)
    {
        mAudioRes.mIsPlayed = true;
        string? audio = cfg?.AudioClipPath;
        if (string.IsNullOrEmpty(audio) || !mOwner.IsAlive())
            return;
        string path = audio.Replace("Assets/Resources/", "", StringComparison.Ordinal);
        AudioClip? clip;
        mAudioIsDevelopClip = IsDevelopMode;
        if (mAudioIsDevelopClip)
        {
            int dot = path.LastIndexOf('.');
            clip = GameHost.Current?.Builtin.LoadAudioClip(dot >= 0 ? path[..dot] : path);
        }
        else
            clip = UEngine.PooledClip(path);
        if (clip == null)
            return;
        AudioSource? source = null;
        foreach (var s in mOwner!.GetComponents<AudioSource>())
        {
            if (s.IsAlive() && !s.IsPlaying)
            {
                source = s;
                break;
            }
        }
        source ??= mOwner.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = UGameSettings.SFXVolume;
        source.Play();
        mAudioRes.mPath = path;
        mAudioRes.mClip = clip;
        mAudioRes.mSource = source;
        mAudioRes.mLength = clip.Length;
        UEventDispatcher.AddEventListener<float>(UGameEvents.E_Option_SFXVolume, OnSFXVolume);
        audioTimerID = UTimer.AddTimer((uint)Math.Max(0, (long)(clip.Length * 1000)), 0, ReleaseAudio);
    }

    public void OnSFXVolume(float volume)
    {
        if (mAudioRes.mSource.IsAlive())
            mAudioRes.mSource!.Volume = volume;
    }

    /// <summary>
    /// Gives the clip back and stops listening to the volume. The pooled clip goes back through the call that
    /// releases what the pools handed out for it; the source loses the clip only while it still holds ours,
    /// since a stopped source may already play another skill's sound.
    /// </summary>
    public void ReleaseAudio()
    {
        var clip = mAudioRes.mClip;
        if (clip != null && !string.IsNullOrEmpty(mAudioRes.mPath))
        {
            if (mAudioIsDevelopClip)
                clip.Unload();
            else
                UEngine.ReleasePooledClip(mAudioRes.mPath, clip);
        }
        if (clip != null && mAudioRes.mSource.IsAlive() && ReferenceEquals(mAudioRes.mSource!.Clip, clip))
        {
            mAudioRes.mSource.Stop();
            mAudioRes.mSource.Clip = null;
        }
        mAudioRes.mPath = "";
        mAudioRes.mClip = null;
        mAudioRes.mLength = 0;
        audioTimerID = 0;
        UEventDispatcher.RmvEventListener<float>(UGameEvents.E_Option_SFXVolume, OnSFXVolume);
    }
}
