/*
 * Turns the text of an animation file into a UIAnimationData tree by recursive descent. Read hands
 * the root to Data, and from there each level has one builder: Animator, GameObject, Component,
 * Property and Clip. A builder starts from a new object, so its field initialisers supply the
 * defaults, then matches member names exactly through nameof; renaming a field therefore changes
 * the accepted format. Fill passes each dictionary value to the next builder, while the small
 * checked converters throw FormatException on a value of the wrong kind. The scene references in
 * the tree are left unset here and are resolved when a task starts.
 */
using System.Globalization;
using System.Text.Json;
using Vantor.Engine.Storage;

namespace Vantor.UIAnimation;

/// <summary>
/// Reads a panel's keyframe animation file (docs/formats/panel-animation.md): one JSON object whose members are
/// named as the fields, dictionaries as objects in file order (integer keys as decimal text), null values and
/// unknown members skipped, missing ones left at their defaults. A file that is not valid JSON or holds a value
/// of the wrong kind is refused as a whole with one error line.
/// </summary>
public static class UIAnimationReader
{
    /// <summary>The type names a keyframe's <c>m_Type</c> may carry; only the float type is ever applied.</summary>
    static readonly Dictionary<string, Type> sTypes = new(StringComparer.Ordinal)
    {
        ["System.Single"] = typeof(float),
        ["System.Int32"] = typeof(int),
        ["System.Double"] = typeof(double),
        ["System.Boolean"] = typeof(bool),
        ["System.String"] = typeof(string),
        ["System.Numerics.Vector2"] = typeof(System.Numerics.Vector2),
        ["System.Numerics.Vector3"] = typeof(System.Numerics.Vector3),
        ["Vantor.Engine.Core.Color"] = typeof(Vantor.Engine.Core.Color),
    };

    /// <summary>The animations of <paramref name="text"/>, or null (with an error line naming <paramref name="source"/> when malformed).</summary>
    public static UIAnimationData? Read(string? text, string source)
    {
        // Absent or empty text gives null without an error line, so a null result alone does not
        // mean a malformed file.
        if (string.IsNullOrEmpty(text))
            return null;
        // The builders signal bad values by throwing inside this callback and nothing here catches
        // them, so the refusal relies on TryRead turning the exception into its error text. A root
        // of JSON null is refused too, by the Object check.
        if (JsonText.TryRead(text, JsonText.Lenient, root => Data(Object(root, "the file")), out var data, out string? error))
            return data;
        ULogger.Error("UIAnimationReader: {0} is malformed: {1}", source, error);
        return null;
    }

    static UIAnimationData Data(JsonElement e)
    {
        var d = new UIAnimationData();
        foreach (var m in Members(e))
            switch (m.Name)
            {
                case nameof(UIAnimationData.uiName): d.uiName = Text(m.Value, m.Name); break;
                case nameof(UIAnimationData.PanelAnimatorDic): Fill(d.PanelAnimatorDic, m.Value, m.Name, k => k, Animator); break;
            }
        return d;
    }

    static UIAnimator Animator(JsonElement e)
    {
        // An absent or null member leaves the initial value in place, for example TotalFrame 1000
        // and Times 1.
        var a = new UIAnimator();
        foreach (var m in Members(e))
            switch (m.Name)
            {
                case nameof(UIAnimator.TotalFrame): a.TotalFrame = Int(m.Value, m.Name); break;
                case nameof(UIAnimator.IsLoop): a.IsLoop = Bool(m.Value, m.Name); break;
                case nameof(UIAnimator.Times): a.Times = Int(m.Value, m.Name); break;
                // These entries do not last into playback: InitEvent clears the list and refills
                // it from the EventDic keys.
                case nameof(UIAnimator.AniEvents):
                    foreach (var v in Array(m.Value, m.Name))
                        if (v.ValueKind != JsonValueKind.Null)
                            a.AniEvents.Add(Int(v, m.Name));
                    break;
                // The file must list frames in ascending order, since nothing sorts them here and
                // UpdateEvent looks only at the first pending one. With keys "30" then "10", the
                // event of frame 10 waits until frame 30 has fired, just after 1 second.
                case nameof(UIAnimator.EventDic): Fill(a.EventDic, m.Value, m.Name, IntKey, v => Int(v, nameof(UIAnimator.EventDic))); break;
                // A negative key is accepted at this point; UIAnimator.Init later skips it with a
                // warning.
                case nameof(UIAnimator.AniGameObjectDic): Fill(a.AniGameObjectDic, m.Value, m.Name, IntKey, GameObject); break;
            }
        return a;
    }

    static UIAniGameObject GameObject(JsonElement e)
    {
        var o = new UIAniGameObject();
        foreach (var m in Members(e))
            if (m.Name == nameof(UIAniGameObject.AniComponentDic))
                Fill(o.AniComponentDic, m.Value, m.Name, k => k, Component);
        return o;
    }

    static UIAniComponent Component(JsonElement e)
    {
        var c = new UIAniComponent();
        foreach (var m in Members(e))
            if (m.Name == nameof(UIAniComponent.AniPropertyDic))
                Fill(c.AniPropertyDic, m.Value, m.Name, k => k, Property);
        return c;
    }

    static UIAniProperty Property(JsonElement e)
    {
        var p = new UIAniProperty();
        foreach (var m in Members(e))
            switch (m.Name)
            {
                case nameof(UIAniProperty.FloatChangeMode): p.FloatChangeMode = Int(m.Value, m.Name); break;
                case nameof(UIAniProperty.IsField): p.IsField = Bool(m.Value, m.Name); break;
                case nameof(UIAniProperty.clips):
                    foreach (var v in Array(m.Value, m.Name))
                        if (v.ValueKind != JsonValueKind.Null)
                            p.clips.Add(Clip(v));
                    break;
                // Recurses for members of the property's value. Float keyframes belong on such a
                // child, because UIAniComponent.GetProperty skips a top-level track that has its
                // own.
                case nameof(UIAniProperty.ChildPropertyDic): Fill(p.ChildPropertyDic, m.Value, m.Name, k => k, Property); break;
            }
        return p;
    }

    static UIClipData Clip(JsonElement e)
    {
        var c = new UIClipData();
        foreach (var m in Members(e))
            switch (m.Name)
            {
                case nameof(UIClipData.floatValue): c.floatValue = Float(m.Value, m.Name); break;
                case nameof(UIClipData.time): c.time = Int(m.Value, m.Name); break;
                // A name missing from sTypes gives a null type, not a refusal; the keyframe stays
                // in the list but does not count as a float one.
                case nameof(UIClipData.m_Type): c.m_Type = sTypes.GetValueOrDefault(Text(m.Value, m.Name)); break;
            }
        return c;
    }

    /// <summary>The members of an object whose values are not null.</summary>
    static IEnumerable<JsonProperty> Members(JsonElement e)
    {
        // Being an iterator, this checks the kind only when the caller's loop starts, not at the
        // call.
        foreach (var m in Object(e, "a record").EnumerateObject())
            if (m.Value.ValueKind != JsonValueKind.Null)
                yield return m;
    }

    /// <summary>
    /// Null values are dropped before their key is parsed, so a bad key with a null value passes. A
    /// repeated key keeps its first position but takes the last value; for integer keys "1" and
    /// "01" are the same key.
    /// </summary>
    static void Fill<TKey, TValue>(OrderedDictionary<TKey, TValue> into, JsonElement e, string what, Func<string, TKey> key, Func<JsonElement, TValue> value)
        where TKey : notnull
    {
        foreach (var m in Object(e, what).EnumerateObject())
            if (m.Value.ValueKind != JsonValueKind.Null)
                into[key(m.Name)] = value(m.Value);
    }

    /// <summary>
    /// Only an optional sign and digits pass: "-3" parses, while "1.5", " 3" and numbers beyond the
    /// int range throw.
    /// </summary>
    static int IntKey(string key) =>
        int.TryParse(key, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int k)
            ? k
            : throw new FormatException("the key \"" + key + "\" is not a whole number");

    static JsonElement Object(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.Object ? e : throw new FormatException(what + " is not an object");

    static JsonElement.ArrayEnumerator Array(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw new FormatException(what + " is not a list");

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws its own exception on a non-number. Both
    /// 1.5 and 3000000000 are refused.
    /// </summary>
    static int Int(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v) ? v : throw new FormatException(what + " is not a whole number");

    /// <summary>
    /// The finiteness test is needed because a number too large for a float, such as 1e40, can be
    /// read as infinity.
    /// </summary>
    static float Float(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float v) && float.IsFinite(v) ? v : throw new FormatException(what + " is not a number");

    static bool Bool(JsonElement e, string what) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new FormatException(what + " is not true or false"),
    };

    static string Text(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new FormatException(what + " is not a text");
}
