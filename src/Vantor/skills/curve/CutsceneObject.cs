/*
 * Drives one actor from the arrays that CutsceneManager fills in after adding the component. Each
 * fixed step advances the clock, places the actor on its current move segment, then updates sound,
 * animation and effects against the same clock, and only then moves on to the next segment. The
 * move segments carry the rest: once they run out, or if there are none, the step ends before the
 * sound, animation and effect code.
 */
using System.Numerics;
using Vantor.Engine.Animation;
using Vantor.Engine.Audio;
using Vantor.Engine.Core;
using Vantor.Engine.Physics;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>Plays one curve cutscene actor in the fixed step: its moves, sound, animations and special effects.</summary>
public class CutsceneObject : Behaviour
{
    public const string kEndOfPlay = "播放结束";
    const float kCrossFade = 0.5f;

    public ObjectMoveData[]? objectMoveData;
    public ObjectAnimationData[]? objectAnimationData;
    public ObjectActive[]? objectActive;
    public AudioData[]? audioData;
    public List<Specially> Speciallies = [];
    public AudioSource? audioSource;
    public StateAnimator? mAnimator;
    public float CutsenceTotalTime = 10;
    public float currtTime;
    public int moveIndex;
    public int animationIndex;

    protected override void OnWake() => mAnimator = SceneObject.GetComponentInChildren<StateAnimator>(true);

    /// <summary>Takes the actor's own sound source for its audio clips, looping.</summary>
    public void TakeAudioSource()
    {
        audioSource = SceneObject.GetComponent<AudioSource>();
        if (audioSource == null)
        {
            EngineLog.Warning("curve cutscene actor " + SceneObject.Name + " has sounds but no sound source");
            return;
        }
        audioSource.Loop = true;
    }

    protected override void OnFixedStep()
    {
        currtTime += PhysicsScene.kFixedStep;
        if (objectMoveData == null || moveIndex >= objectMoveData.Length)
            return;
        var m = objectMoveData[moveIndex];
        if (m.Covers(currtTime))
        {
            if (currtTime >= CutsenceTotalTime)
                EngineLog.Debug(kEndOfPlay);
            var actors = CutsceneManager._Instance?.CutsceneActor;
            var target = m.TargetIndex >= 0 && actors != null && m.TargetIndex < actors.Count ? actors[m.TargetIndex] : null;
            // Both times are in seconds and count from the segment's start: a segment with start
            // 30 and length 60 has, at second 1.5, a local time of 0.5 out of 2.
            CameraMove.Place(Transform, m, currtTime - m.StartSeconds, m.ContinueTime / 30f, target);
        }
        Sound();
        Animate();
        Effects();
        if (currtTime >= m.EndSeconds)
            moveIndex++;
    }

    void Sound()
    {
        if (audioData == null || !audioSource.IsAlive())
            return;
        AudioData? now = null;
        foreach (var a in audioData)
            if (a.Covers(currtTime))
            {
                now = a;
                break;
            }
        if (now == null)
        {
            if (audioSource!.IsPlaying)
                audioSource.Stop();
            return;
        }
        // Loads on first use. loadFailed keeps a missing sound from being asked for, and warned
        // about, in every step.
        if (now.clip == null && !now.loadFailed)
        {
            string path = (now.AudioClipPath ?? "").Replace("Assets/Resources/", "", StringComparison.Ordinal);
            // Cuts at the last dot, so "snd/a.b.wav" gives "snd/a.b"; CutsceneManager.ResourceName
            // cuts at the first.
            int dot = path.LastIndexOf('.');
            now.clip = Host.Builtin.LoadAudioClip(dot >= 0 ? path[..dot] : path);
            if (now.clip == null)
            {
                now.loadFailed = true;
                EngineLog.Warning("curve cutscene sound " + (now.AudioClipPath ?? "") + " not found");
            }
        }
        // A sound that failed to load is null here, which also silences the clip before it.
        if (audioSource!.Clip != now.clip)
        {
            audioSource.Stop();
            audioSource.Clip = now.clip;
        }
        if (!audioSource.IsPlaying && now.clip != null)
            audioSource.Play();
    }

    void Animate()
    {
        var clips = objectAnimationData;
        if (clips == null || clips.Length == 0 || !mAnimator.IsAlive())
            return;
        // Plays the first clip again in any step that finds another state current, as long as no
        // later clip has started.
        if (animationIndex == 0 && !mAnimator!.GetCurrentStateInfo(0).IsName(clips[0].AnimationClipName ?? ""))
            mAnimator.Play(clips[0].AnimationClipName ?? "", 0, 0f);
        if (animationIndex >= clips.Length)
            return;
        // each clip follows when the one before it ends, whatever its own start
        if (currtTime >= clips[animationIndex].EndSeconds)
        {
            // With clips ending at frames 60 and 90 the change comes at second 2, and the step at
            // second 3 only moves the index past the end, so the last animation is left alone.
            animationIndex++;
            if (animationIndex < clips.Length)
                mAnimator!.CrossFade(clips[animationIndex].AnimationClipName ?? "", kCrossFade, 0, 0f);
        }
    }

    void Effects()
    {
        foreach (var track in Speciallies)
        {
            var clips = track.speciallyData;
            for (int i = 0; i < clips.Length; i++)
            {
                var c = clips[i];
                if (!c.Covers(currtTime) || c.shown)
                    continue;
                // Set even when Show gives nothing, so a missing effect is tried once and not in
                // each step of the window.
                c.shown = true;
                // The effect before is removed when this one appears, not when its own window
                // ends, so it bridges a gap between the two.
                if (i > 0 && clips[i - 1].instance is { } before)
                {
                    before.Destroy();
                    clips[i - 1].instance = null;
                }
                c.instance = Show(c);
            }
            // The last effect has no successor to remove it, so it goes once its own window is
            // over.
            if (clips.Length > 0 && currtTime > clips[^1].EndSeconds && clips[^1].instance is { } last)
            {
                last.Destroy();
                clips[^1].instance = null;
            }
        }
    }

    SceneObject? Show(SpeciallyData c)
    {
        if (!c.SpeciallyObject.IsAlive())
            return null;
        var bone = UCoreUtil.GetChild(SceneObject, c.BoneName ?? "");
        if (bone == null)
        {
            EngineLog.Warning("curve cutscene actor " + SceneObject.Name + " has no bone " + (c.BoneName ?? "") + "; the effect sits on the actor");
            bone = SceneObject;
        }
        var copy = c.SpeciallyObject!.Clone(bone);
        if (copy == null)
            return null;
        copy.Transform.LocalPosition = c.BondPos;
        // A clip that gives no rotation leaves all four components zero, which is not a rotation;
        // identity stands in for it.
        copy.Transform.LocalRotation = c.BondRot == default ? Quaternion.Identity : c.BondRot;
        copy.SetActive(true);
        return copy;
    }
}
