/*
 * Tests the text field by clicking it, queueing keys and characters on the scripted input and
 * running frames until they are used up. MakeField builds the field with its text and placeholder,
 * and Validator turns a word from the test data into a validation delegate. The theory covers
 * limits, validators and editing keys with small action scripts, while the second test follows
 * focus, caret, placeholder and the end of an edit. Keys reach the field only after a click has
 * focused it.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Input;
using Vantor.Engine.Scene;
using Vantor.Engine.Tests.Support;
using Vantor.Engine.UI;

namespace Vantor.Engine.Tests.UI;

[Collection("Static")]
public class InputFieldTests
{
    /// <summary>A field 200 x 30 at screen (100, 100), its text filling it, with a placeholder.</summary>
    internal static InputField MakeField(SceneObject canvas)
    {
        // The field covers x 100..300 and y 100..130, so the tests' click at (150, 115) lands
        // inside it.
        var rt = ControlTests.At(canvas, "Field", 100, 100, 200, 30);
        rt.SceneObject.AddComponent<Image>();
        var field = rt.SceneObject.AddComponent<InputField>();
        var text = ControlTests.Fill(rt.SceneObject, "Text").SceneObject.AddComponent<Text>();
        text.FontSize = 20;
        text.Color = Color.Black;
        // The field edits and shows its value through this text, a child that fills it.
        field.TextComponent = text;
        var placeholder = ControlTests.Fill(rt.SceneObject, "Placeholder").SceneObject.AddComponent<Text>();
        placeholder.Value = "Enter text...";
        // Shown while the field is empty and disabled once it holds text.
        field.Placeholder = placeholder;
        return field;
    }

    /// <summary>
    /// The delegate returns the character to insert, and '\0' drops it. "throw" fails for b alone,
    /// so the characters around it show whether typing goes on. An unknown or empty word gives
    /// null, which means no validation.
    /// </summary>
    static InputValidator? Validator(string kind) => kind switch
    {
        "upper" => static (_, _, c) => char.ToUpperInvariant(c),
        "nodigits" => static (_, _, c) => char.IsDigit(c) ? '\0' : c,
        "zero" => static (_, _, _) => '\0',
        "throw" => static (_, _, c) => c == 'b' ? throw new InvalidOperationException("bad b") : c,
        _ => null,
    };

    /// <summary>
    /// Each row is limit, validator, actions separated by "|" and the expected text; a limit of 0
    /// means none. Pasting "x1\ny2 z" without digits gives "xy z", so the line break is dropped and
    /// the space kept. In "abc|left|left|backspace" the caret stands after a, which is the letter
    /// removed. Shift-left twice selects "bc", which X then replaces.
    /// </summary>
    [Theory]
    [InlineData(3, "", "type:abcd", "abc")]
    [InlineData(0, "upper", "type:abc", "ABC")]
    [InlineData(0, "nodigits", "type:a1b2", "ab")]
    [InlineData(0, "nodigits", "paste:x1\ny2 z", "xy z")]
    [InlineData(3, "upper", "paste:abcdef", "ABC")]
    [InlineData(0, "", "type:ab|home|backspace|delete", "b")]
    [InlineData(0, "", "type:abc|left|left|backspace|end|type:d", "bcd")]
    [InlineData(0, "", "type:abc|shift-left|shift-left|type:X", "aX")]
    [InlineData(0, "", "type:abc|ctrl-a|ctrl-x|paste-clipboard|paste-clipboard", "abcabc")]
    [InlineData(0, "zero", "type:abc", "")]
    [InlineData(0, "throw", "type:abc", "ac")]
    public void Typed_and_pasted_characters_pass_the_limit_and_the_validator_and_the_editing_keys_edit(
        int limit, string validator, string actions, string expected)
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        var field = MakeField(UITree.Canvas(t.World, "Canvas").SceneObject);
        field.CharacterLimit = limit;
        field.OnValidateInput = Validator(validator);
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        // Focuses the field; without focus the queued keys would not reach it.
        UITree.Click(t, new(150, 115));
        Assert.True(field.IsFocused);
        var input = (ScriptedInput)t.Host.Input;
        foreach (var a in actions.Split('|'))
        {
            // The part before the first colon is the action. The slices below skip "type:" and
            // "paste:", so the typed text may itself hold a colon, but not "|".
            switch (a.Split(':', 2)[0])
            {
                case "type": input.Type(a[5..]); break;
                // The clipboard is set at once while the key press waits in the queue, so a row
                // can use one "paste:" at most: a second would replace the text before the first
                // is pasted.
                case "paste": t.Host.Clipboard.Text = a[6..]; input.PressKey(KeyCode.V, 0, KeyCode.LeftControl); break;
                case "paste-clipboard": input.PressKey(KeyCode.V, 0, KeyCode.LeftControl); break;
                case "home": input.PressKey(KeyCode.Home); break;
                case "end": input.PressKey(KeyCode.End); break;
                case "left": input.PressKey(KeyCode.LeftArrow); break;
                case "shift-left": input.PressKey(KeyCode.LeftArrow, 0, KeyCode.LeftShift); break;
                case "backspace": input.PressKey(KeyCode.Backspace); break;
                case "delete": input.PressKey(KeyCode.Delete); break;
                case "ctrl-a": input.PressKey(KeyCode.A, 0, KeyCode.LeftControl); break;
                case "ctrl-x": input.PressKey(KeyCode.X, 0, KeyCode.LeftControl); break;
            }
        }
        // Runs the queued steps and one frame more, so the last of them has taken effect.
        t.Host.RunFrames(input.Pending + 1);
        Assert.Equal(expected, field.Text);
        Assert.Equal(expected, field.TextComponent!.Value);
        // The last change raised must carry the final text. When no character is accepted no
        // change is raised, and the fallback "" matches.
        Assert.Equal(expected, changes.LastOrDefault() ?? "");
        // A throwing validator is logged once and costs just the character it failed on: "abc"
        // becomes "ac".
        Assert.Equal(validator == "throw" ? 1 : 0, log.Errors.Count(e => e.Contains("bad b")));
    }

    [Fact]
    public void Backspace_at_the_start_repeats_harmlessly_and_the_edit_ends_on_Enter_or_focus_loss()
    {
        using var t = new TestHost();
        var canvas = UITree.Canvas(t.World, "Canvas").SceneObject;
        var field = MakeField(canvas);
        // A second image to click on, so that focus has somewhere to go.
        ControlTests.At(canvas, "Elsewhere", 400, 400, 50, 50).SceneObject.AddComponent<Image>();
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        var input = (ScriptedInput)t.Host.Input;
        Assert.True(field.Placeholder!.Enabled);

        UITree.Click(t, new(150, 115));
        // Backspace on an empty field, held for repeats, must neither fail nor swallow the text
        // typed after it.
        input.PressKey(KeyCode.Backspace, repeats: 3);
        input.Type("hi");
        t.Host.RunFrames(input.Pending + 1);
        Assert.Equal("hi", field.Text);
        Assert.False(field.Placeholder.Enabled);
        // the caret is drawn at the end of the text while focused
        var caret = field.TextComponent!.SceneObject.GetChild(0)!.GetComponent<Graphic>()!;
        caret.Rebuild();
        Assert.Equal(4, caret.Mesh.VertexCount);
        // Enter ends the edit, reports the text once and gives up focus.
        input.PressKey(KeyCode.Enter);
        t.Host.RunFrames(3);
        Assert.Equal(["hi"], ended);
        Assert.False(field.IsFocused);

        UITree.Click(t, new(150, 115));
        input.Type("!");
        t.Host.RunFrames(2);
        // Losing focus reports the end just as Enter does, with the text typed since.
        UITree.Click(t, new(420, 420));       // focus moves elsewhere
        Assert.Equal(["hi", "hi!"], ended);
        // a script set is cut to the limit and raises the change
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        // Lowering the limit cuts the present "hi!" to "hi" straight away and raises a change,
        // without a frame being run.
        field.CharacterLimit = 2;
        Assert.Equal("hi", field.Text);
        field.Text = "abcdef";
        Assert.Equal(["hi", "ab"], changes);
        // the hide-mobile-input switch is kept and does nothing on the desktop
        field.HideMobileInput = true;
        Assert.True(field.HideMobileInput);
    }
}
