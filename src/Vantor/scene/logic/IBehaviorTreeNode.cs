namespace Vantor;

/// <summary>A node of a behaviour tree: it succeeds (true) or fails (false) for an actor.</summary>
public interface IBehaviorTreeNode
{
    bool Proc(UActor actor);
}
