namespace Vantor;

/// <summary>Holds one child but always succeeds without running it.</summary>
public class UImpulseNode : IBehaviorTreeNode
{
    public IBehaviorTreeNode? mChild;

    public void Proxy(IBehaviorTreeNode? child) => mChild = child;

    public virtual bool Proc(UActor actor) => true;
}
