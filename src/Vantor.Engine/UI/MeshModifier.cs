using Vantor.Engine.Scene;

namespace Vantor.Engine.UI;

/// <summary>A component beside a graphic that receives the graphic's freshly built mesh and rewrites it before drawing.</summary>
public interface IMeshModifier
{
    void ModifyMesh(UIMesh mesh);
}

/// <summary>Told when its object's rectangle changed size (checked once per frame before drawing, and by a forced canvas update).</summary>
public interface IRectSizeChangedHandler
{
    void OnRectSizeChanged();
}

/// <summary>A mesh modifier behaviour: switching it on or off asks the graphic beside it to rebuild.</summary>
public abstract class MeshModifier : Behaviour, IMeshModifier
{
    public Graphic? Graphic => GetComponent<Graphic>();

    public abstract void ModifyMesh(UIMesh mesh);

    protected override void OnEnable() => Graphic?.SetVerticesDirty();

    protected override void OnDisable() => Graphic?.SetVerticesDirty();

    /// <summary>A saved value changed in the editor: the graphic rebuilds its vertices through this effect.</summary>
    protected override void OnEditorChanged() => Graphic?.SetVerticesDirty();
}
