/*
 * Builds a temporary source tree with one good panel in a subfolder and one refused panel at the
 * top, runs LayoutBuild.BuildFolder over it once, and checks exit code, log, errors and output
 * files together. The relative folder is kept, so src/menus ends up in out/menus.
 */
using Vantor.Tests.UI;
using Vantor.Tools.LayoutBuilder;
using Vantor.UI;

namespace Vantor.Tests.tools;

[Collection("Static")]
public class LayoutBuilderTests
{
    [Fact]
    public void A_folder_of_sources_becomes_layout_identifier_and_animation_files_and_a_refused_panel_fails_the_run()
    {
        string root = Directory.CreateTempSubdirectory("vantor-layouts-").FullName;
        try
        {
            string src = Path.Combine(root, "src"), sub = Path.Combine(src, "menus"), output = Path.Combine(root, "out");
            Directory.CreateDirectory(sub);
            foreach (string f in Directory.GetFiles(DemoPanel.Sources, "Demo*"))
                File.Copy(f, Path.Combine(sub, Path.GetFileName(f)));
            File.WriteAllText(Path.Combine(sub, "Demo_Animation.ani"), "[]");
            // FillOrigin 70000 is the value the builder refuses; the error must name the panel,
            // object, component, field and number.
            var bad = Layouts.Panel("r", ("r", Layouts.Obj("R", null, ("Vantor.Engine.UI.Image", Layouts.Rec(("FillOrigin", 70000L))))));
            bad.UIName = "Broken";
            File.WriteAllBytes(Path.Combine(src, "Broken.txt"), UILayoutJson.WritePanel(bad));
            Directory.CreateDirectory(output);
            // An earlier result stands in the output folder, to show that a refused source leaves
            // it untouched.
            File.WriteAllText(Path.Combine(output, "Broken.byte"), "old");

            var log = new StringWriter();
            var errors = new StringWriter();
            Assert.Equal(1, LayoutBuild.BuildFolder(src, output, log, errors));

            string built = Path.Combine(output, "menus");
            // The log is compared whole, so the refused panel may not add a line to it.
            Assert.Equal($"Demo: 10 objects, 5 widgets -> {Path.Combine(built, "Demo.byte")}", log.ToString().Trim());
            Assert.Contains("Broken: refused: Broken: object r Vantor.Engine.UI.Image.FillOrigin: the integer 70000", errors.ToString());
            Assert.Equal("old", File.ReadAllText(Path.Combine(output, "Broken.byte")));
            Assert.Equal(DemoPanel.Bytes, File.ReadAllBytes(Path.Combine(built, "Demo.byte")));
            Assert.Equal("[]", File.ReadAllText(Path.Combine(built, "Demo_Animation.ani")));
            var widgets = UILayoutJson.ReadGuidData(File.ReadAllText(Path.Combine(built, "Demo_Guid.guid")), out _)!;
            // The order counts here: entries come sorted by identifier, not by object index (5, 8,
            // 2, 6, 3).
            Assert.Equal(
                [("bar_fill", 5, UIType.Image), ("choices", 8, UIType.Dropdown), ("icon_image", 2, UIType.Image), ("ok_button", 6, UIType.Button), ("title_text", 3, UIType.Text)],
                widgets.Select(w => (w.UIGuid, w.GameObjectIndex, (UIType)w.UIType)));
            // No temporary file may be left behind, also not by the refused panel.
            Assert.Empty(Directory.GetFiles(output, "*.tmp", SearchOption.AllDirectories));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
