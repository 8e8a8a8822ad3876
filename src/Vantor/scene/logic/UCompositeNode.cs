namespace Vantor;

/// <summary>A node with an ordered list of children; the base itself always succeeds without running them.</summary>
public class UCompositeNode : IBehaviorTreeNode
{
    public List<IBehaviorTreeNode> mChildren = [];

    public void AddChild(IBehaviorTreeNode? node)
    {
        if (node != null)
            mChildren.Add(node);
    }

    /// <summary>Removes the node's first occurrence.</summary>
    public void DelChild(IBehaviorTreeNode? node)
    {
        if (node != null)
            mChildren.Remove(node);
    }

    public void ClearChildren() => mChildren.Clear();

    public virtual bool Proc(UActor actor) => true;
}
