using System.Reflection;
using Vantor.Engine.UI;
using Component = Vantor.Engine.Scene.Component;

namespace Vantor.UIAnimation;

/// <summary>
/// A track: at the top level a property of a component, below it a member (field or property) of that property's
/// value. The children of a top-level track share its value object: each update writes the animated floats into
/// it and sets the property again with it.
/// </summary>
public class UIAniProperty
{
    /// <summary>0: linear between keyframes; any other value: a critically damped spring.</summary>
    public int FloatChangeMode;

    /// <summary>Stored; not read.</summary>
    public bool IsField;

    /// <summary>Keyframes in ascending frame order.</summary>
    public List<UIClipData> clips = new();

    /// <summary>Member name of this property's value → its track.</summary>
    public OrderedDictionary<string, UIAniProperty> ChildPropertyDic = new(StringComparer.Ordinal);

    /// <summary>The component that owns the property; not in the file.</summary>
    public Component? mComponent;

    /// <summary>The track one level up; null at the top level.</summary>
    public UIAniProperty? parentProperty;

    /// <summary>The resolved property (top level) or member (below).</summary>
    public MemberInfo? m_Info;

    /// <summary>The value object shared by a top-level track and its children.</summary>
    public object? mValue;

    /// <summary>Velocity of the spring mode, kept between updates.</summary>
    public float currentV;

    Action<object, float>? mSetFloat;
    Action<object, object?>? mWriteBack;

    /// <summary>The public readable instance property of this name (the most derived one), or null.</summary>
    public static PropertyInfo? FindProperty(Type type, string name)
    {
        for (var t = type; t != null; t = t.BaseType)
            if (t.GetProperty(name, BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly) is { CanRead: true } p
                && p.GetIndexParameters().Length == 0 && p.GetMethod is { IsPublic: true })
                return p;
        return null;
    }

    /// <summary>The public field of this name, else the public writable property, or null.</summary>
    static MemberInfo? FindMember(Type type, string name)
    {
        if (type.GetField(name, BindingFlags.Public | BindingFlags.Instance) is { IsInitOnly: false, IsLiteral: false } f)
            return f;
        return FindProperty(type, name) is { SetMethod.IsPublic: true } p ? p : null;
    }

    public void Init(Component? com, MemberInfo info, object? value)
    {
        m_Info = info;
        mComponent = com;
        mValue = value;
        mSetFloat = null;
        bool top = parentProperty == null;
        mWriteBack = top && info is PropertyInfo { SetMethod.IsPublic: true } prop ? UIAniAccess.PropertySetter(prop) : null;
        // a member below the top level is written into the shared value, so its keyframes take its own type
        var memberType = info switch
        {
            FieldInfo f => f.FieldType,
            PropertyInfo p when !top => p.PropertyType,
            _ => null,
        };
        if (memberType != null)
        {
            foreach (var k in clips)
                if (k != null)
                    k.m_Type = memberType;
            if (memberType == typeof(float))
                mSetFloat = UIAniAccess.FloatSetter(info);
        }
        foreach (var (name, child) in ChildPropertyDic)
        {
            if (child == null)
                continue;
            var member = value == null ? null : FindMember(value.GetType(), name);
            if (member == null)
            {
                ULogger.Warn("UIAnimator: {0} has no member {1} to animate; its track is skipped", value?.GetType().FullName ?? "an empty value", name);
                continue;
            }
            child.parentProperty = this;
            child.Init(com, member, value);
        }
    }

    /// <summary>Applies this track at <paramref name="time"/> seconds of its cycle.</summary>
    public void Updata(float time)
    {
        if (mSetFloat == null || mValue == null)
            return;
        float f = time * UIAnimator.kFramesPerSecond;
        bool applied = false;
        int n = clips.Count;
        for (int i = 0; i < n; i++)
        {
            var k = clips[i];
            if (k == null || k.m_Type != typeof(float))
                continue;
            applied = true;
            if (i == n - 1)
            {
                if (f >= k.time)
                    mSetFloat(mValue, k.floatValue);
                continue;
            }
            var next = clips[i + 1];
            if (next != null && k.time < f && f <= next.time)
                mSetFloat(mValue, Interpolate(k, next, f));
            if (i == 0 && f <= k.time)
                mSetFloat(mValue, k.floatValue);
        }
        if (applied && parentProperty is { mWriteBack: { } write, mComponent: { } owner } && !owner.IsDestroyed)
        {
            write(owner, mValue);
            if (owner is Graphic g)
                g.SetLayoutDirty();
        }
    }

    float Interpolate(UIClipData a, UIClipData b, float f)
    {
        if (FloatChangeMode == 0)
            return a.floatValue + (b.floatValue - a.floatValue) * Math.Clamp((f - a.time) / (b.time - a.time), 0f, 1f);
        float smooth = (b.time - f) / UIAnimator.kFramesPerSecond;
        float d = b.floatValue - a.floatValue;
        // the step is the time since the cycle began, not the frame time
        return SmoothDamp(a.floatValue, b.floatValue, ref currentV, smooth, d * d / Math.Max(1e-4f, smooth), f / UIAnimator.kFramesPerSecond);
    }

    /// <summary>A critically damped spring towards <paramref name="target"/>, its speed limited, velocity kept by the caller.</summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (!(deltaTime > 0f))
            return current;
        smoothTime = Math.Max(1e-4f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float maxChange = maxSpeed * smoothTime;
        float change = Math.Clamp(current - target, -maxChange, maxChange);
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = current - change + (change + temp) * exp;
        // never overshoot the target
        if (target - current > 0f == output > target)
        {
            output = target;
            velocity = 0f;
        }
        return output;
    }
}
