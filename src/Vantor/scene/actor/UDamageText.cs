using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;

namespace Vantor;

/// <summary>
/// The floating damage number of a damage-text asset, on the object of its 3D text: it shows the text in a size,
/// style and colour, turns the asset's root toward the follow camera, rises 1.5 units a second and fades out in
/// half a second from full alpha, then unloads its instance at the next timer tick.
/// </summary>
public class UDamageText : Behaviour
{
    const float kRiseSpeed = 1.5f;
    const float kFadeSpeed = 2f;

    protected TextMesh? mMesh;
    protected Renderer? mRenderer;
    protected UObjectBase? mObject;
    protected SceneObject? mRoot;

    bool mUnloadScheduled;

    /// <summary>How many levels above this object the part turned toward the camera is (0: this object); set by the asset.</summary>
    public int RootLevels { get; set; } = -1;

    protected override void OnEnable()
    {
        mMesh = SceneObject.GetComponent<TextMesh>();
        if (mMesh.IsAlive())
            mRenderer = mMesh!.Renderer;
        if (mRoot == null && RootLevels >= 0)
        {
            var o = SceneObject;
            for (int i = 0; i < RootLevels && o != null; i++)
                o = o.Parent;
            mRoot = o;
        }
    }

    /// <summary>Shows <paramref name="damage"/> on the text; <paramref name="obj"/> is the instance unloaded once faded.</summary>
    public void SetDamage(UObjectBase? obj, string damage, int fontSize, bool isBlod, Color colotText)
    {
        mObject = obj;
        mUnloadScheduled = false;
        if (!mMesh.IsAlive())
            return;
        mMesh!.Text = damage ?? "";
        mMesh.FontSize = fontSize;
        mMesh.FontStyle = isBlod ? FontStyle.Bold : FontStyle.Normal;
        if (mRenderer.IsAlive() && mRenderer!.Material is { } m)
            m.Color = colotText;
    }

    protected override void OnFrame()
    {
        if (!mMesh.IsAlive())
            return;
        if (mRoot.IsAlive() && UCamera.Instance is { } cam && cam.IsAlive())
            mRoot!.Transform.LookAt(cam.Transform.Position);
        float dt = Host.Time.DeltaTime;
        var t = Transform;
        t.LocalPosition += Vector3.Transform(Vector3.UnitY, t.LocalRotation) * (kRiseSpeed * dt);
        if (!mRenderer.IsAlive() || mRenderer!.Material is not { } m)
            return;
        var c = m.Color;
        m.Color = c with { A = c.A - kFadeSpeed * dt };
        if (m.Color.A > 0 || mUnloadScheduled)
            return;
        // one unload, however many frames pass before the timer runs it
        mUnloadScheduled = true;
        var obj = mObject;
        UTimer.AddTimer(0, 0, () => UResourceManager.UnloadInstance(obj));
    }

    protected override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (UDamageText)source;
        RootLevels = s.RootLevels;
        mRoot = s.mRoot == null ? null : map.Map(s.mRoot);
    }
}
