using System.Numerics;
using Vantor.Engine.Animation;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Tests.Support;

namespace Vantor.Tests.scene;

/// <summary>
/// A small model: root "Model(Clone)(Clone)" with renderers "A" (one slot), "Arm" holding "Hand" (one slot
/// each), "Two" (a material and an empty slot) and "None" (no slot). A, Arm and Hand carry the float "_Gloss";
/// every material carries "_Color".
/// </summary>
sealed class ModelFixture : IDisposable
{
    public readonly FrameworkHost Host = new();
    public readonly SceneObject Root;
    public readonly MeshRenderer A, Arm, Hand, Two, None;
    public readonly Material MatA, MatArm, MatHand, MatTwo;

    public ModelFixture()
    {
        Root = Host.Make("Model(Clone)(Clone)");
        (A, MatA) = Renderer("A", Root, 0.1f);
        (Arm, MatArm) = Renderer("Arm", Root, 0.2f);
        (Hand, MatHand) = Renderer("Hand", Arm.SceneObject, 0.3f);
        (Two, MatTwo) = Renderer("Two", Root, null);
        Two.Materials = [MatTwo, null];
        None = Host.Make("None").AddComponent<MeshRenderer>();
        None.SceneObject.SetParent(Root, keepWorld: false);
        None.Materials = [];
    }

    (MeshRenderer, Material) Renderer(string name, SceneObject parent, float? gloss)
    {
        var o = Host.Make(name);
        o.SetParent(parent, keepWorld: false);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Cube;
        var m = new Material(Shader.kLit, name) { Color = new Color(1, 1, 1, 0.8f) };
        if (gloss is { } g)
            m.SetFloat("_Gloss", g);
        r.Materials = [m];
        return (r, m);
    }

    /// <summary>A state component on the root: layer "Base" with idle (loop), attack (once, 1 s), run (loop); layer "Upper" with rest and wave.</summary>
    public StateAnimator AddStates()
    {
        var a = Root.AddComponent<StateAnimator>();
        int b = a.AddLayer("Base");
        a.AddState(b, "idle", Clip("idle", 2), loop: true);
        a.AddState(b, "attack", Clip("attack", 1), loop: false);
        a.AddState(b, "run", Clip("run", 1), loop: true);
        int u = a.AddLayer("Upper");
        a.AddState(u, "rest", null, loop: true);
        a.AddState(u, "wave", Clip("wave", 1), loop: true);
        return a;
    }

    /// <summary>A legacy clip component on the root with clips idle (layer 0) and wave (layer 1).</summary>
    public ClipAnimator AddClips()
    {
        var c = Root.AddComponent<ClipAnimator>();
        c.PlayAutomatically = false;
        c.AddClip(Clip("idle", 2), "idle", 0);
        c.AddClip(Clip("wave", 1), "wave", 1);
        return c;
    }

    static AnimationClip Clip(string name, float length)
    {
        var clip = new AnimationClip(name);
        clip.AddCurve(new BoneCurve("A") { Positions = [new(0, Vector3.Zero), new(length, Vector3.UnitX)] });
        return clip;
    }

    public void Dispose() => Host.Dispose();
}
