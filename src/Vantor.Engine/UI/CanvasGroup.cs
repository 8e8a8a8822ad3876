using Vantor.Engine.Scene;

namespace Vantor.Engine.UI;

/// <summary>
/// Settings for everything at and below its object: <see cref="Alpha"/> multiplies into every vertex colour,
/// <see cref="BlocksRaycasts"/> off lets the pointer through its graphics, <see cref="Interactable"/> off
/// makes controls below ignore the pointer. Groups above multiply in unless <see cref="IgnoreParentGroups"/>.
/// A switched-off group has no effect.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    float mAlpha = 1f;

    public float Alpha
    {
        get => mAlpha;
        set => mAlpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : mAlpha;
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether the groups at and above <paramref name="obj"/> let its controls take the pointer.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            // an index loop: asked every frame by the fields, and a foreach over the read-only list boxes
            var components = o.ComponentList;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is CanvasGroup { IsActiveAndEnabled: true } g)
                {
                    if (!g.Interactable)
                        return false;
                    if (g.IgnoreParentGroups)
                        return true;
                }
        }
        return true;
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (CanvasGroup)source;
        mAlpha = s.mAlpha;
        Interactable = s.Interactable;
        BlocksRaycasts = s.BlocksRaycasts;
        IgnoreParentGroups = s.IgnoreParentGroups;
    }
}
