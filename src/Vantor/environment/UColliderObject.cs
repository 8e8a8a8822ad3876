using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>
/// Marks a collider of the scene content for the follow camera: <see cref="EColliderType.eCT_Throw"/> blocks the
/// camera like any wall, <see cref="EColliderType.eCT_Fade"/> lets it through and fades the renderers of
/// <see cref="m_Target"/> to <see cref="m_Alpha"/> for the frame. The values come from the content.
/// </summary>
public sealed class UColliderObject : Behaviour
{
    public enum EColliderType
    {
        eCT_Throw = 0,
        eCT_Fade = 1,
    }

    /// <summary>The object whose renderers (its own and its descendants') fade.</summary>
    public SceneObject? m_Target;

    /// <summary>The alpha the faded materials take.</summary>
    public float m_Alpha = 0.25f;

    public EColliderType m_Type = EColliderType.eCT_Fade;

    protected override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (UColliderObject)source;
        m_Target = map.Map(s.m_Target);
        m_Alpha = s.m_Alpha;
        m_Type = s.m_Type;
    }
}
