namespace Vantor.Engine.Animation;

/// <summary>Keys ordered by time, with the wrap modes that apply before the first and after the last.</summary>
public sealed class AnimationCurve
{
    readonly List<Keyframe> mKeys = new();

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys)
    {
        foreach (var k in keys)
            AddKey(k);
    }

    /// <summary>A straight line from (timeStart, valueStart) to (timeEnd, valueEnd).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(
            new Keyframe(timeStart, valueStart, 0f, slope),
            new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    public WrapMode PreWrapMode { get; set; } = WrapMode.ClampForever;

    public WrapMode PostWrapMode { get; set; } = WrapMode.ClampForever;

    public int Length => mKeys.Count;

    public Keyframe this[int index] => mKeys[index];

    /// <summary>A copy of the keys; assigning replaces them all (sorted by time).</summary>
    public Keyframe[] Keys
    {
        get => mKeys.ToArray();
        set
        {
            mKeys.Clear();
            foreach (var k in value)
                AddKey(k);
        }
    }

    /// <summary>Inserts the key in time order, after any key of the same time; answers its index.</summary>
    public int AddKey(Keyframe key)
    {
        int i = mKeys.Count;
        while (i > 0 && mKeys[i - 1].Time > key.Time)
            i--;
        mKeys.Insert(i, key);
        return i;
    }

    public void RemoveKey(int index) => mKeys.RemoveAt(index);
}
