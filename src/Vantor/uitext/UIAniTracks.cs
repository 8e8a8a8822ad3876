using System.Reflection;
using Vantor.Data;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor.UIAnimation;

/// <summary>What one animation moves on one object of the panel.</summary>
public class UIAniGameObject
{
    /// <summary>Resolved at task start from the panel's object list; not in the file.</summary>
    public SceneObject? mGameObject;

    /// <summary>Component type name → what is animated on that component.</summary>
    public OrderedDictionary<string, UIAniComponent> AniComponentDic = new(StringComparer.Ordinal);

    public void Init(SceneObject? go) => mGameObject = go;

    public void GetProperty(AnimatorTask task)
    {
        if (!mGameObject.IsAlive())
            return;
        foreach (var (typeName, c) in AniComponentDic)
        {
            if (c == null)
                continue;
            var type = UTypeCache.GetType(typeName);
            c.mComponent = type != null && typeof(Component).IsAssignableFrom(type) ? mGameObject!.GetComponent(type) : null;
            c.GetProperty(task);
        }
    }
}

/// <summary>The tracks of one component: one per property of it.</summary>
public class UIAniComponent
{
    /// <summary>The object's component of the named type, found at task start; not in the file.</summary>
    public Component? mComponent;

    /// <summary>Property name → its track.</summary>
    public OrderedDictionary<string, UIAniProperty> AniPropertyDic = new(StringComparer.Ordinal);

    public void Init(Component? com) => mComponent = com;

    public void GetProperty(AnimatorTask task)
    {
        if (!mComponent.IsAlive())
            return;
        var type = mComponent!.GetType();
        foreach (var (name, p) in AniPropertyDic)
        {
            if (p == null)
                continue;
            var info = UIAniProperty.FindProperty(type, name);
            if (info == null)
            {
                ULogger.Warn("UIAnimator: {0} has no readable property {1}; its track is skipped", type.FullName, name);
                continue;
            }
            // float keyframes belong one level down, on a member of the property's value
            if (p.clips.Exists(c => c != null && c.m_Type == typeof(float)))
            {
                ULogger.Warn("UIAnimator: the track of {0}.{1} has float keyframes of its own; it is skipped", type.FullName, name);
                continue;
            }
            p.Init(mComponent, info, info.GetValue(mComponent));
            task.properties.Add(p);
        }
    }
}

/// <summary>One keyframe of a track.</summary>
public class UIClipData
{
    /// <summary>Value at this keyframe.</summary>
    public float floatValue;

    /// <summary>Type of the animated member; only float keyframes are applied.</summary>
    public Type? m_Type;

    /// <summary>Frame number, at 30 frames per second.</summary>
    public int time;
}
