namespace Vantor;

/// <summary>The top of a behaviour tree: one root node, which it runs; false without one.</summary>
public class UBehaviorTreeRoot : IBehaviorTreeNode
{
    public IBehaviorTreeNode? mRoot;

    public IBehaviorTreeNode? ROOT
    {
        get => mRoot;
        set => mRoot = value;
    }

    /// <summary>Replaces the root node.</summary>
    public void AddChild(IBehaviorTreeNode? node) => mRoot = node;

    public bool Proc(UActor actor) => mRoot != null && mRoot.Proc(actor);
}
