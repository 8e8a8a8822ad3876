using Vantor.Engine.Core;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.UIAnimation;

/// <summary>The keyframe animations of one panel, read from its "_Animation.ani" file; dictionaries keep the file's order.</summary>
public class UIAnimationData
{
    /// <summary>Name of the panel; not read by the code.</summary>
    public string uiName = "";

    /// <summary>The panel's animations by name, in file order (the first one is the development preview).</summary>
    public OrderedDictionary<string, UIAnimator> PanelAnimatorDic = new(StringComparer.Ordinal);
}

/// <summary>One keyframe animation: tracks on the panel's objects, events at frames, and its cycle length and count.</summary>
public class UIAnimator
{
    /// <summary>Frames per second of every keyframe animation.</summary>
    public const float kFramesPerSecond = 30f;

    /// <summary>Length of one cycle in frames.</summary>
    public int TotalFrame = 1000;

    /// <summary>Loops until stopped, whatever count is asked for.</summary>
    public bool IsLoop;

    /// <summary>Cycles per requested repetition.</summary>
    public int Times = 1;

    /// <summary>Event frames still due in the current cycle; rebuilt from <see cref="EventDic"/> at every cycle start.</summary>
    public List<int> AniEvents = new();

    /// <summary>Frame → event id, in ascending frame order.</summary>
    public OrderedDictionary<int, int> EventDic = new();

    /// <summary>Index in the panel's <see cref="PanelManager.GameObjectList"/> → what is animated on that object.</summary>
    public OrderedDictionary<int, UIAniGameObject> AniGameObjectDic = new();

    /// <summary>Resolves the tracks against the panel's objects, filling the task's top-level tracks.</summary>
    public void Init(PanelManager? panelManger, AnimatorTask task)
    {
        InitEvent();
        var objects = panelManger.IsAlive() ? panelManger!.GameObjectList : null;
        foreach (var (k, o) in AniGameObjectDic)
        {
            if (k < 0)
            {
                ULogger.Warn("UIAnimator: object index {0} is negative; its tracks are skipped", k);
                continue;
            }
            if (objects == null || k >= objects.Count || o == null)
                continue;
            o.mGameObject = objects[k];
            o.GetProperty(task);
        }
    }

    public void InitEvent()
    {
        AniEvents.Clear();
        foreach (var frame in EventDic.Keys)
            AniEvents.Add(frame);
    }

    /// <summary>Fires the first pending event once the cycle time is strictly past its frame; at most one per call.</summary>
    public void UpdateEvent(float time, Action<int>? Event)
    {
        if (AniEvents.Count == 0 || !(time > AniEvents[0] / kFramesPerSecond))
            return;
        int frame = AniEvents[0];
        AniEvents.RemoveAt(0);
        if (Event != null && EventDic.TryGetValue(frame, out int id))
            AnimatorTask.Call(Event, id);
    }
}
