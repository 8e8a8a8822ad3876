using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>Sets the render queues of its renderer's shared materials at the first frame: the first to <see cref="mQueue"/>, then each to its entry of <see cref="mQueues"/>.</summary>
public class UEff_MaterialQueue : Behaviour
{
    public int mQueue = 2000;
    public List<int>? mQueues = [];

    protected override void OnBegin() => Apply();

    void Apply()
    {
        if (GetComponent<Renderer>() is not { SharedMaterial: { } first } r || mQueues == null)
            return;
        first.RenderQueue = mQueue;
        var shared = r.SharedMaterials;
        for (int i = 0; i < mQueues.Count && i < shared.Length; i++)
            if (shared[i] is { } m)
                m.RenderQueue = mQueues[i];
    }
}
