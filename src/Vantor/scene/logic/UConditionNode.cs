namespace Vantor;

/// <summary>The base of a test on the actor; game logic overrides it. The base fails.</summary>
public class UConditionNode : IBehaviorTreeNode
{
    public virtual bool Proc(UActor actor) => false;
}
