/*
 * Checks the parser for indented template text: the tree and values it builds, the line number in
 * its errors, and its limit on nesting. Parse handles whole documents and returns the root
 * objects, while ParseValue handles a single value.
 */
using Vantor.Engine.Bundles;

namespace Vantor.Engine.Tests.Bundles;

public class TemplateTextTests
{
    [Fact]
    public void Objects_components_children_and_values_are_read_in_order()
    {
        var roots = TemplateText.Parse("""
            # a comment
            object Hero
              layer = 8
              component Transform
                position = [0, 1.5, -2]
                name = "say \"hi\""
              object Weapon
                active = false
                component Light
                  range = {near: 1, far: 2e1}
                  cookie = @tex/a.png
            object Second
            """, "t.vobj");
        Assert.Equal(["Hero", "Second"], roots.Select(r => r.Name));
        var hero = roots[0];
        Assert.Equal(8, hero.Layer);
        Assert.Equal("[0, 1.5, -2]", hero.Components[0].Properties["position"]!.ToString());
        Assert.Equal("say \"hi\"", hero.Components[0].Properties["name"]!.Text);
        var weapon = Assert.Single(hero.Children);
        Assert.False(weapon.Active);
        // The number 2e1 is read with its exponent, giving 20.
        Assert.Equal(20.0, weapon.Components[0].Properties["range"]!["far"]!.AsDouble);
        // The reference sits on the child's Light component, so AssetRefs must gather from the
        // whole tree below the object. The path comes back without its @ sign.
        Assert.Equal(["tex/a.png"], hero.AssetRefs());
    }

    [Theory]
    [InlineData("object A\n\tlayer = 1", 2, "tabs")]
    [InlineData("object A\n  layer = [1, 2", 2, "expected")]
    [InlineData("layer = 1", 1, "outside an object")]
    [InlineData("object A\n  component\n", 2, "expected key")]
    [InlineData("object A\n      object B", 2, "indented too far")]
    [InlineData("object A\n  speed = fast", 2, "cannot read value")]
    public void Errors_name_the_line(string text, int line, string words)
    {
        var e = Assert.Throws<FormatException>(() => TemplateText.Parse(text, "x.vobj"));
        Assert.StartsWith($"x.vobj:{line}:", e.Message);
        Assert.Contains(words, e.Message);
    }

    [Fact]
    public void Deep_nesting_is_refused_instead_of_overflowing()
    {
        // A parser that recursed 500 levels or more without a limit could exhaust the stack, which
        // .NET cannot catch and which would end the test run. A FormatException shows that depth
        // is checked.
        string deep = new string('[', 500) + new string(']', 500);
        Assert.Throws<FormatException>(() => TemplateText.ParseValue(deep));
    }
}
