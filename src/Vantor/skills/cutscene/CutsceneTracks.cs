using System.Numerics;
using System.Text.Json.Serialization;
using Vantor.Cutscene;
using Vantor.Engine.Animation;
using Vantor.Engine.Audio;
using Vantor.Engine.Bundles;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor.Data;

/// <summary>A clip of the wrong kind for its track (or after it, for an animation clip): a data error of the file.</summary>
public sealed class CutsceneClipException(string message) : Exception(message);

public partial class CutscenePropertyData
{
    public const float kFramesPerSecond = 30f;

    /// <summary>The last clip covering <paramref name="currentTime"/> seconds, both ends included; -1 for none.</summary>
    public int CurrentSelection(float currentTime)
    {
        int found = -1;
        for (int i = 0; i < clips.Count; i++)
        {
            var c = clips[i];
            if (c.StartTime / kFramesPerSecond <= currentTime && currentTime <= (c.StartTime + c.ContinueTime) / kFramesPerSecond)
                found = i;
        }
        return found;
    }

    protected T ClipAs<T>(int index) where T : CutsceneClipData =>
        clips[index] as T ?? throw new CutsceneClipException(
            GetType().Name + " clip " + index + " is a " + clips[index].GetType().Name + ", not a " + typeof(T).Name);
}

public partial class MovePropertyData
{
    /// <summary>The pose of the clip at <paramref name="currentTime"/> seconds; a zero pose and no move without one.</summary>
    public PosRot GetCurrentPos(float currentTime, Transform? transform, out bool IsMove)
    {
        IsMove = false;
        int i = CurrentSelection(currentTime);
        if (i < 0)
            return default;
        var clip = ClipAs<MoveClipData>(i);
        IsMove = true;
        return clip.ReturnPosRot(currentTime * kFramesPerSecond, transform);
    }
}

public partial class AnimationPropertyData
{
    public void TimeScale(AnimatorClipData clip, float TimeInterval)
    {
    }

    /// <summary>Starts the clip at <paramref name="currentTime"/> seconds, cross-fading after the one before it.</summary>
    public void Play(UActor? actor, float currentTime, StateAnimator? animator)
    {
        int i = CurrentSelection(currentTime);
        if (i < 0)
            return;
        var clip = ClipAs<AnimatorClipData>(i);
        if (animator != null && i == tempSele)
        {
            var state = animator.GetCurrentStateInfo(0);
            // still playing and not run out
            if (state.NormalizedTime < 1f || state.Loop)
                return;
        }
        UAttackEffectInfo? info = null;
        bool stopAll = false;
        int stage = 0;
        if (clip.IsTarget)
        {
            info = new UAttackEffectInfo((EAttackEffectType)clip.AttackType, "0", clip.ClipName ?? "", null);
            if (clip.AttackType != 0)
            {
                if (clip.Target is { } target)
                    info.AddObject(target);
            }
            else
                info.AddPosition(clip.position);
            stopAll = clip.StopAll;
            stage = clip.stage;
        }
        string name = clip.ClipName ?? "";
        if (i == 0)
        {
            actor?.PlayAni(name, 0f, stopAll, info, stage, true, 0, 0f);
            tempSele = 0;
            return;
        }
        var previous = ClipAs<AnimatorClipData>(i - 1);
        float cycle = previous.ClipLength;
        // the part of the previous clip's last cycle that had played when it ended
        float played = cycle > 0 ? previous.ContinueTime % cycle : 0f;
        if (clip.IsBlend)
        {
            float before = 0;
            for (int k = 0; k < i; k++)
                before += clips[k].ContinueTime;
            if (currentTime * kFramesPerSecond > cycle - played + before)
                actor?.PlayAni(name, 0f, stopAll, info, stage, true, 0, 0f);
        }
        else
        {
            actor?.PlayAni(name, cycle > 0 ? played / cycle : 0f, stopAll, info, stage, true, 0, 0f);
            clip.IsBlend = true;
        }
        tempSele = i;
    }
}

public partial class AudioSourceClipData
{
    /// <summary>The sound did not load; it is not asked for again in this run.</summary>
    [JsonIgnore]
    public bool loadFailed;
}

public partial class AudioPropertyData
{
    public AudioSourceClipData? GetClip(int index) => index >= 0 && index < clips.Count ? clips[index] as AudioSourceClipData : null;

    /// <summary>Plays the clip at <paramref name="currentTime"/> seconds on <paramref name="source"/>; stops it between clips.</summary>
    public void Play(AudioSource source, float currentTime)
    {
        int i = CurrentSelection(currentTime);
        if (i < 0)
        {
            source.Stop();
            return;
        }
        var clip = ClipAs<AudioSourceClipData>(i);
        if (clip.audioClip == null && !clip.loadFailed)
            Load(clip);
        if (i != tempsele)
        {
            source.Clip = clip.audioClip;
            source.Play();
            tempsele = i;
        }
    }

    static void Load(AudioSourceClipData clip)
    {
        string path = UCoreUtil.AssetPathNormalize(clip.AudioClipPath);
        var res = path.Length == 0 ? null : UResourceManager.SynLoadResource<AudioClipData>(path);
        if (res?.Res is AudioClipData data)
        {
            clip.audioClip = new AudioClip(data.Name, data.Length, data.PlayableBytes);
            var run = CutSceneLogic.Instance;
            if (run.IsAlive())
                run!.resList.Add(res);
            else
                UResourceManager.UnloadResource(res);
            return;
        }
        clip.loadFailed = true;
        if (res != null)
            UResourceManager.UnloadResource(res);
        ULogger.Warn("cutscene sound {0} did not load", clip.AudioClipPath ?? "");
    }
}

public partial class ChatPropertyData
{
    public ChatClipData? GetClip(int index) => index >= 0 && index < clips.Count ? clips[index] as ChatClipData : null;

    /// <summary>Replaces every line's speaker and text keys by their translation.</summary>
    public void Translate()
    {
        foreach (var c in clips)
        {
            if (c is not ChatClipData chat)
                continue;
            if (chat.ChatName != null)
                chat.ChatName = ULanguage.Get(chat.ChatName);
            if (chat.ChatValue != null)
                chat.ChatValue = ULanguage.Get(chat.ChatValue);
        }
    }

    /// <summary>Shows the line of the clip at <paramref name="currentTime"/> seconds in the run's talk box, revealed so far.</summary>
    public void Play(float currentTime)
    {
        var run = CutSceneLogic.Instance;
        int i = CurrentSelection(currentTime);
        if (i < 0)
        {
            run?.ChatManager?.SetVisible(false);
            return;
        }
        if (run?.ChatName == null || run.ChatValue == null)
            return;
        var clip = ClipAs<ChatClipData>(i);
        run.ChatManager?.SetVisible(true);
        run.ChatName.SetText(clip.ChatName ?? "");
        string line = clip.ChatValue ?? "";
        int n = Revealed(line.Length, currentTime * kFramesPerSecond, clip);
        // never cut a character in half
        if (n > 0 && n < line.Length && char.IsHighSurrogate(line[n - 1]))
            n--;
        run.ChatValue.SetText(n == line.Length ? line : line[..n]);
    }

    /// <summary>How many of <paramref name="length"/> characters show at <paramref name="frame"/>; a reveal span of 0 or less shows all.</summary>
    public static int Revealed(int length, float frame, ChatClipData clip)
    {
        float span = clip.ContinueTime - clip.offsetB;
        if (!(span > 0))
            return length;
        float share = length * ((frame - clip.StartTime - clip.offsetF) / span);
        if (!float.IsFinite(share) || share <= 0)
            return 0;
        return share >= length ? length : (int)share;
    }
}

public partial class HidePropertyData
{
    /// <summary>Hides the actor while a clip covers <paramref name="currentTime"/> seconds.</summary>
    public void Play(float currentTime, CActor go)
    {
        int i = CurrentSelection(currentTime);
        if (i >= 0)
            ClipAs<HideClipData>(i);
        go.SetRendererActive(i < 0);
    }
}

public partial class AnimatorClipData
{
    /// <summary>The model of the run's actor named by <see cref="target"/>; null when the run has none.</summary>
    public UObjectBase? Target =>
        target != null && CutSceneLogic.Instance is { } run && run.ObjectDic.TryGetValue(target, out var a) ? a.Actor?.Entity : null;
}
