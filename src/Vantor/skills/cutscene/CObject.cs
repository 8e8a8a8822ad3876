using Vantor.Data;
using Vantor.Engine.Animation;
using Vantor.Engine.Audio;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor.Cutscene;

/// <summary>The base of the components that play one object of a cutscene run; as itself, the director on the cutscene camera.</summary>
public class CObject : Behaviour
{
    public const string kOwnCameraSuffix = "Cutscene.vobj";

    public CutsceneObjectData? cutsceneData;

    /// <summary>This component's own clock, in seconds from the run's start.</summary>
    public float _curentTime;

    public virtual void Init(CutsceneObjectData data) => cutsceneData = data;

    /// <summary>Whether a template path names a template that carries its own camera.</summary>
    public static bool HasOwnCamera(string? path) => path != null && path.EndsWith(kOwnCameraSuffix, StringComparison.Ordinal);

    /// <summary>Places the object by the move tracks at <see cref="_curentTime"/>; a clip of the wrong kind throws.</summary>
    protected void Move(MovePropertyData move)
    {
        var pose = move.GetCurrentPos(_curentTime, Transform, out bool moved);
        if (moved)
        {
            Transform.Position = pose.position;
            Transform.Rotation = pose.rotation;
        }
    }

    protected void DataError(CutsceneClipException e) =>
        ULogger.Error("cutscene object {0}: {1}", SceneObject.Name, e.Message);

    protected override void OnFrame()
    {
        var run = CutSceneLogic.Instance;
        if (!run.IsAlive() || !run!.IsBegin || cutsceneData == null)
            return;
        try
        {
            foreach (var track in cutsceneData.CutsceneProperties)
                if (track is MovePropertyData move)
                    Move(move);
        }
        catch (CutsceneClipException e)
        {
            DataError(e);
            return;
        }
        if (_curentTime == 0 && CutSceneLogic.IsCreateMainCamera && run.CutsceneCamera.IsAlive() && !run.CutsceneCamera!.Enabled)
            run.TakeScreen(run.CutsceneCamera, false);
        _curentTime += Host.Time.DeltaTime;
    }
}

/// <summary>The director on the cutscene camera: its move tracks fly the camera.</summary>
public sealed class CDirector : CObject
{
}

/// <summary>Plays one actor of a cutscene run: moves, animations, sounds, lines in the talk box and hiding.</summary>
public sealed class CActor : CObject
{
    public StateAnimator? manimator;
    public UActor? Actor;
    public AudioSource? audioSource;
    public bool IsAdd;
    public bool IsMainPlayer;
    public List<Renderer>? renderers;

    /// <summary>The frames this component has evaluated.</summary>
    public int waitUpdate;

    public bool _active = true;

    /// <summary>The run's clock, not this actor's own.</summary>
    public float currentTime => CutSceneLogic.Instance?.currtTime ?? 0f;

    public override void Init(CutsceneObjectData data)
    {
        cutsceneData = data;
        manimator = SceneObject.GetComponentInChildren<StateAnimator>(true);
        audioSource = SceneObject.GetComponent<AudioSource>();
        foreach (var track in data.CutsceneProperties)
            if (track is ChatPropertyData chat)
                chat.Translate();
    }

    /// <summary>Shows or hides the actor's renderers; those are collected at the first change, from active objects.</summary>
    public void SetRendererActive(bool active)
    {
        if (active == _active)
            return;
        renderers ??= SceneObject.GetComponentsInChildren<Renderer>(false);
        foreach (var r in renderers)
            if (r.IsAlive())
                r.Enabled = active;
        _active = active;
    }

    protected override void OnFrame()
    {
        var run = CutSceneLogic.Instance;
        if (!run.IsAlive() || !run!.IsBegin || cutsceneData == null)
            return;
        try
        {
            foreach (var track in cutsceneData.CutsceneProperties)
            {
                switch (track)
                {
                    case MovePropertyData move:
                        Move(move);
                        break;
                    case AnimationPropertyData anim:
                        anim.Play(Actor, _curentTime, manimator);
                        break;
                    case AudioPropertyData audio:
                        if (audioSource.IsAlive())
                            audio.Play(audioSource!, _curentTime);
                        break;
                    case ChatPropertyData chat:
                        chat.Play(_curentTime);
                        break;
                    case HidePropertyData hide:
                        hide.Play(_curentTime, this);
                        break;
                }
            }
        }
        catch (CutsceneClipException e)
        {
            DataError(e);
            return;
        }
        if (waitUpdate == CutsceneManager.WaitUpdate && HasOwnCamera(cutsceneData.ObjectPath)
            && SceneObject.GetComponentInChildren<Camera>(true) is { } own)
            run.TakeScreen(own, true);
        waitUpdate++;
        _curentTime += Host.Time.DeltaTime;
    }
}
