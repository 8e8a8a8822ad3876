namespace Vantor;

/// <summary>Stands in for one child: answers what the child answers, false without one.</summary>
public class UDecoratorNode : IBehaviorTreeNode
{
    public IBehaviorTreeNode? mChild;

    public void Proxy(IBehaviorTreeNode? child) => mChild = child;

    public virtual bool Proc(UActor actor) => mChild != null && mChild.Proc(actor);
}
