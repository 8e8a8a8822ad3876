/*
 * Sets saved values on a component by member name through EditorChanges and checks when the
 * component's OnEditorChanged runs. Watched counts those calls in Heard, so a test can tell an
 * editor host, where the hook is raised, from an ordinary one, where the value is still set but
 * the hook stays silent. Instantiating a template in an editor host raises the same hook on the
 * components it makes.
 */
using Vantor.Engine.Bundles;
using Vantor.Engine.Scene;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Scene;

[Collection("Static")]
public class EditorChangesTests
{
    /// <summary>
    /// Offers a writable field, a nullable property and a read-only field as targets; Throw makes
    /// the hook fail after it has been counted.
    /// </summary>
    sealed class Watched : Behaviour
    {
        public int mLimit = 3;
        public string? Label { get; set; }
        public readonly int mFixed = 1;
        public int Heard;
        public bool Throw;

        protected override void OnEditorChanged()
        {
            Heard++;
            if (Throw)
                throw new InvalidOperationException("broken step");
        }
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_saved_value_set_through_the_property_path_is_heard_only_in_an_editor_host(bool editor, int heard)
    {
        using var h = new TestHost(editor: editor);
        var w = h.Make("watched").AddComponent<Watched>();

        Assert.True(EditorChanges.SetSavedValue(w, "mLimit", 9));
        Assert.True(EditorChanges.SetSavedValue(w, "Label", null));
        // Two successful sets give two calls in an editor host; setting Label from null to null
        // counts as well.
        Assert.Equal((9, null, 2 * heard), (w.mLimit, w.Label, w.Heard));
        Assert.True(h.Host.IsPlaying);
    }

    [Fact]
    public void A_missing_read_only_or_mistyped_value_is_refused_with_a_warning_and_raises_nothing()
    {
        using var h = new TestHost(editor: true);
        using var log = new LogCapture();
        var w = h.Make("watched").AddComponent<Watched>();

        Assert.False(EditorChanges.SetSavedValue(w, "mMissing", 1));
        Assert.False(EditorChanges.SetSavedValue(w, "mFixed", 2));
        Assert.False(EditorChanges.SetSavedValue(w, "mLimit", "nine"));
        Assert.False(EditorChanges.SetSavedValue(w, "mLimit", null));
        Assert.Equal((3, 0), (w.mLimit, w.Heard));
        // One message per refusal: unknown name, read-only field, text for an int, null for an
        // int.
        Assert.Equal(4, log.Lines.Count(l => l.Message.StartsWith("Watched", StringComparison.Ordinal)));

        // a step that throws is logged; the value stays set
        w.Throw = true;
        Assert.True(EditorChanges.SetSavedValue(w, "mLimit", 4));
        Assert.Equal(4, w.mLimit);
        Assert.Contains(log.Errors, e => e.Contains("broken step", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_template_reload_in_an_editor_host_raises_the_change_on_every_component_it_made(bool editor, int heard)
    {
        using var h = new TestHost(editor: editor, editMode: editor);
        TemplateInstantiator.RegisterComponent("EditorWatched", static (o, _, _) => o.AddComponent<Watched>());
        var root = TemplateText.Parse("object Root\n  component EditorWatched\n  object Child\n    active = false\n    component EditorWatched\n", "watched.vobj")[0];

        var made = TemplateInstantiator.Instantiate(root, null, h.World);

        // The argument true includes inactive objects; Child is switched off in the template, and
        // its component must hear the change too.
        var all = made.GetComponentsInChildren<Watched>(true);
        Assert.Equal(2, all.Count);
        Assert.All(all, w => Assert.Equal(heard, w.Heard));
        Assert.Equal(!editor, h.Host.IsPlaying); // the editor host here is outside play
    }
}
