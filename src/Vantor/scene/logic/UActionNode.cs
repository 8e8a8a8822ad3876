namespace Vantor;

/// <summary>The base of something done to the actor; game logic overrides it. The base fails.</summary>
public class UActionNode : IBehaviorTreeNode
{
    public virtual bool Proc(UActor actor) => false;
}
