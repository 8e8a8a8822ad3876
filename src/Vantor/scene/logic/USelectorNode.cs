namespace Vantor;

/// <summary>Runs its children in order until one succeeds; fails when none does (or it has none).</summary>
public class USelectorNode : UCompositeNode
{
    public override bool Proc(UActor actor)
    {
        // by index: a child may change the list while it runs
        for (int i = 0; i < mChildren.Count; i++)
            if (mChildren[i].Proc(actor))
                return true;
        return false;
    }
}
