namespace Vantor;

/// <summary>Runs its children in order until one fails; succeeds when all do (or it has none).</summary>
public class USequenceNode : UCompositeNode
{
    public override bool Proc(UActor actor)
    {
        // by index: a child may change the list while it runs
        for (int i = 0; i < mChildren.Count; i++)
            if (!mChildren[i].Proc(actor))
                return false;
        return true;
    }
}
