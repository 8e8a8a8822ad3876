using System.Numerics;
using System.Reflection;
using Vantor.Engine.Audio;
using Vantor.Engine.Core;
using Vantor.Engine.Effects;
using Vantor.Engine.Physics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.Tests.Support;
using Vantor.Engine.UI;

namespace Vantor.Engine.Tests.Scene;

/// <summary>
/// Every component kind with a copy contract, cloned with its settings changed from their defaults: the copy
/// holds the same values. The settings are its public read-write members of plain kinds (numbers, flags,
/// enums, texts, colours, vectors), each set to a value other than its default.
/// </summary>
[Collection("Static")]
public class ComponentCopyTests
{
    public static TheoryData<Type> Kinds => new()
    {
        typeof(Light), typeof(LineRenderer), typeof(TextMesh), typeof(Projector), typeof(CanvasScaler), typeof(Camera),
        typeof(SpriteRenderer), typeof(SpriteMeshRenderer), typeof(SortingGroup), typeof(LODGroup), typeof(Bone2D),
        typeof(AudioSource), typeof(Rigidbody), typeof(ParticleSystem), typeof(ParticleSystemRenderer), typeof(WindZone),
        typeof(Canvas), typeof(CanvasGroup), typeof(Text), typeof(Image), typeof(RawImage), typeof(Shadow), typeof(Button),
        typeof(Toggle), typeof(ToggleGroup), typeof(Slider), typeof(Scrollbar), typeof(ScrollRect), typeof(InputField),
        typeof(Dropdown), typeof(ContentSizeFitter), typeof(GridLayoutGroup), typeof(RectTransform),
    };

    /// <summary>State of the moment rather than settings: a copy starts at rest, its caret at the start.</summary>
    static readonly Dictionary<Type, string[]> kState = new()
    {
        [typeof(Rigidbody)] = ["velocity", "angularVelocity"],
        [typeof(InputField)] = ["CaretPosition"],
    };

    static bool Plain(Type t) => t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(Color) || t == typeof(Vector2)
        || t == typeof(Vector3) || t == typeof(Vector4);

    /// <summary>A value of the member's kind other than <paramref name="now"/>, picked by <paramref name="attempt"/>.</summary>
    static object? Other(Type t, object? now, int attempt)
    {
        float f = 0.375f + attempt * 1.25f;
        if (t == typeof(bool))
            return !(bool)now!;
        if (t == typeof(int))
            return (int)now! + 3 + attempt;
        if (t == typeof(float))
            return (float)now! + f;
        if (t == typeof(double))
            return (double)now! + f;
        if (t == typeof(string))
            return "copied" + attempt;
        if (t == typeof(Color))
            return new Color(0.25f, 0.5f - 0.1f * attempt, 0.75f, 0.5f);
        if (t == typeof(Vector2))
            return new Vector2(f, 2 * f);
        if (t == typeof(Vector3))
            return new Vector3(f, 2 * f, 3 * f);
        if (t == typeof(Vector4))
            return new Vector4(f, 2 * f, 3 * f, 4 * f);
        if (t.IsEnum)
        {
            var values = Enum.GetValues(t);
            for (int i = 0; i < values.Length; i++)
                if (!Equals(values.GetValue((i + 1 + attempt) % values.Length), now))
                    return values.GetValue((i + 1 + attempt) % values.Length);
            return now;
        }
        return now;
    }

    /// <summary>The members a kind declares below <see cref="Component"/>: public, read-write, of a plain kind.</summary>
    static IEnumerable<(string Name, Type Type, Func<object, object?> Get, Action<object, object?> Set)> Settings(Type kind)
    {
        for (var t = kind; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                if (p.GetIndexParameters().Length == 0 && p.CanRead && p.SetMethod is { IsPublic: true } && Plain(p.PropertyType))
                    yield return (p.Name, p.PropertyType, p.GetValue, p.SetValue);
            foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly && Plain(f.FieldType))
                    yield return (f.Name, f.FieldType, f.GetValue, f.SetValue);
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_clone_keeps_every_setting_of_the_component(Type kind)
    {
        using var logs = new LogCapture();
        using var t = new TestHost();
        var source = t.Make("Source");
        if (typeof(Graphic).IsAssignableFrom(kind) || typeof(RectTransform) == kind || kind.Namespace == typeof(Canvas).Namespace)
            RectTransform.Of(source);
        var original = kind == typeof(RectTransform) ? RectTransform.Of(source) : source.GetComponent(kind) ?? source.AddComponent(kind)!;

        var set = new List<string>();
        foreach (var (name, type, get, put) in Settings(kind))
        {
            if (kState.GetValueOrDefault(kind)?.Contains(name) == true)
                continue;
            // a value the member keeps (some bound theirs); members that keep none are left as they are
            for (int attempt = 0; attempt < 3; attempt++)
            {
                object? before = get(original);
                try
                {
                    put(original, Other(type, before, attempt));
                }
                catch (Exception e) when (e is TargetInvocationException or ArgumentException)
                {
                    break;
                }
                if (!Equals(before, get(original)))
                {
                    set.Add(name);
                    break;
                }
            }
        }
        Assert.NotEmpty(set);

        var copy = source.Clone()!;
        var cloned = kind == typeof(RectTransform) ? RectTransform.Of(copy) : copy.GetComponent(kind)!;
        var lost = Settings(kind).Where(m => set.Contains(m.Name) && !Equals(m.Get(original), m.Get(cloned)))
            .Select(m => $"{m.Name}: {m.Get(original)} became {m.Get(cloned)}").ToList();
        Assert.True(lost.Count == 0, kind.Name + " lost " + string.Join("; ", lost));
    }
}
