/*
 * Checks how behaviour tree nodes answer and which of their children they run. A recording leaf
 * adds its name to a list shared with the test and returns a fixed result, so a case can compare
 * the answer as well as the order of calls. Trees are put together by hand with AddChild, Proxy or
 * ROOT and then driven through Proc with a bare actor.
 */
namespace Vantor.Tests.scene.logic;

public sealed class BehaviorTreeTests
{
    /// <summary>Answers a fixed result and records that it ran.</summary>
    sealed class Leaf(string name, bool result, List<string> ran) : IBehaviorTreeNode
    {
        public bool Proc(UActor actor)
        {
            ran.Add(name);
            return result;
        }
    }

    [Theory]
    [InlineData("selector", new[] { false, true, true }, true, "a b")]
    [InlineData("selector", new[] { false, false }, false, "a b")]
    [InlineData("selector", new bool[0], false, "")]
    [InlineData("sequence", new[] { true, false, true }, false, "a b")]
    [InlineData("sequence", new[] { true, true }, true, "a b")]
    [InlineData("sequence", new bool[0], true, "")]
    public void Selector_and_sequence_stop_at_the_first_deciding_child(string kind, bool[] results, bool expected, string expectedRan)
    {
        UCompositeNode node = kind == "selector" ? new USelectorNode() : new USequenceNode();
        var ran = new List<string>();
        // Children are named by position, so { false, true, true } makes a, b and c; a selector
        // stops at the true of b and leaves c out of the list.
        for (int i = 0; i < results.Length; i++)
            node.AddChild(new Leaf(((char)('a' + i)).ToString(), results[i], ran));

        Assert.Equal(expected, node.Proc(new UActor()));
        Assert.Equal(expectedRan, string.Join(" ", ran));
    }

    [Fact]
    public void The_impulse_succeeds_without_running_its_child_while_root_and_decorator_pass_their_childs_answer_on()
    {
        var ran = new List<string>();
        var fails = new Leaf("child", false, ran);
        var actor = new UActor();
        var impulse = new UImpulseNode();
        impulse.Proxy(fails);
        var decorator = new UDecoratorNode();
        var root = new UBehaviorTreeRoot();

        Assert.True(impulse.Proc(actor));
        Assert.Empty(ran);
        Assert.False(decorator.Proc(actor) || root.Proc(actor)); // no child yet
        decorator.Proxy(new Leaf("inner", true, ran));
        root.AddChild(decorator);
        Assert.True(root.Proc(actor));
        Assert.Same(decorator, root.ROOT);
        // Setting ROOT replaces the decorator, so the next Proc reaches the failing leaf directly
        // and "child" follows "inner".
        root.ROOT = fails;
        Assert.False(root.Proc(actor));
        Assert.Equal(["inner", "child"], ran);
        Assert.False(new UConditionNode().Proc(actor) || new UActionNode().Proc(actor));
        // With no children the base composite answers true, as an empty sequence does and an empty
        // selector does not.
        Assert.True(new UCompositeNode().Proc(actor));
    }

    [Fact]
    public void Removing_a_child_takes_its_first_occurrence_only()
    {
        var ran = new List<string>();
        var a = new Leaf("a", false, ran);
        var seq = new USelectorNode();
        seq.AddChild(a);
        seq.AddChild(new Leaf("b", false, ran));
        seq.AddChild(a);

        seq.DelChild(a);
        // Both leaves fail, so the selector runs through what is left of a, b, a and the list
        // shows its order.
        seq.Proc(new UActor());
        Assert.Equal(["b", "a"], ran);
        seq.ClearChildren();
        Assert.Empty(seq.mChildren);
    }
}
