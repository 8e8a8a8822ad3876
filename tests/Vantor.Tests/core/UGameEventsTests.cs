/*
 * Checks the events raised by the UGameSettings setters, the rebuild request raised by UEngine,
 * and the text constants that name the events. Each option row runs Fire, which subscribes to the
 * dispatcher, sets the option twice and hands back what the handler received. Settings and
 * dispatcher are static, so the class belongs to the "Static" collection, resets the settings
 * around each test and removes its handlers in finally blocks.
 */
using System.Reflection;

namespace Vantor.Tests.core;

[Collection("Static")]
public class UGameEventsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each theory row. A value left over from an earlier run would
    /// equal the one being set, and the setter would then raise nothing.
    /// </summary>
    public UGameEventsTests() => UGameSettings.ResetToDefaults();

    public void Dispose() => UGameSettings.ResetToDefaults();

    /// <summary>Listens under the name with the argument type given, sets the option twice to one new value.</summary>
    static List<object?> Fire<T>(string name, Action<T> set, T value)
    {
        var got = new List<object?>();
        Action<T> h = v => got.Add(v);
        UEventDispatcher.AddEventListener(name, h);
        try
        {
            set(value);
            set(value);
        }
        finally
        {
            UEventDispatcher.RmvEventListener(name, h);
        }
        return got;
    }

    /// <summary>
    /// Each value must differ from the option's default, or neither of the two sets would raise.
    /// The expected result is a list of one.
    /// </summary>
    public static TheoryData<string, Func<string, List<object?>>, object> Options => new()
    {
        { "Option.Language", n => Fire<int>(n, v => UGameSettings.Lanuage = v, 3), 3 },
        { "Option.SFXVolume", n => Fire<float>(n, v => UGameSettings.SFXVolume = v, 0.25f), 0.25f },
        { "Option.BGMVolume", n => Fire<float>(n, v => UGameSettings.BGMVolume = v, 0.5f), 0.5f },
        { "Option.EnableCameraDepth", n => Fire<bool>(n, v => UGameSettings.EnableCameraDepth = v, false), false },
        { "Option.EnableWaterBlend", n => Fire<int>(n, v => UGameSettings.WaterBlendMode = v, 2), 2 },
        { "Option.EnableWaterRefTex", n => Fire<bool>(n, v => UGameSettings.EnableWaterRefTex = v, false), false },
        { "Option.EnableWaterFoam", n => Fire<bool>(n, v => UGameSettings.EnableWaterFoam = v, false), false },
        { "Option.GraphicLevel", n => Fire<int>(n, v => UGameSettings.GraphicLevel = v, 2), 2 },
    };

    [Theory]
    [MemberData(nameof(Options))]
    public void Each_option_raises_its_name_once_with_its_argument_type_and_not_again_for_the_same_value(string name, Func<string, List<object?>> run, object value)
    {
        // listening under the literal text checks the constant the setter raises
        Assert.Equal(new[] { value }, run(name));
    }

    [Fact]
    public void The_rebuild_request_raises_true_every_time()
    {
        int n = 0;
        // Adds 1 for true and 0 for false, so two requests reach 2 only when both raise true.
        Action<bool> h = v => n += v ? 1 : 0;
        UEventDispatcher.AddEventListener(UGameEvents.E_Option_RebuildLuaEnv, h);
        try
        {
            UEngine.RebuildLuaEnv();
            UEngine.RebuildLuaEnv();
        }
        finally
        {
            UEventDispatcher.RmvEventListener(UGameEvents.E_Option_RebuildLuaEnv, h);
        }
        Assert.Equal(2, n);
    }

    /// <summary>
    /// Constants count as static fields in reflection, and GetValue takes null because no instance
    /// is involved.
    /// </summary>
    static string[] Names(Type t) => t.GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.FieldType == typeof(string)).Select(f => (string)f.GetValue(null)!).ToArray();

    [Fact]
    public void Names_are_the_fixed_texts_unique_and_apart_from_the_input_events()
    {
        var game = Names(typeof(UGameEvents));
        var input = Names(typeof(UInputEvents));
        // A new or removed name needs this count changed: 4 load names and 9 option names.
        Assert.Equal(13, game.Length);
        Assert.Equal(game.Length, game.Distinct().Count());
        Assert.Empty(game.Intersect(input));
        Assert.All(game, n => Assert.True(n.StartsWith("LoadEvent.", StringComparison.Ordinal) || n.StartsWith("Option.", StringComparison.Ordinal), n));
        // Compares in sequence, so it also relies on the order in which GetFields returns the
        // fields.
        Assert.Equal(
            ["LoadEvent.MainCameraComplete", "LoadEvent.BuildSoundEnvironment", "LoadEvent.InstanceLoaded", "LoadEvent.InstanceUnLoaded"],
            game.Where(n => n.StartsWith("LoadEvent.", StringComparison.Ordinal)));
    }
}
