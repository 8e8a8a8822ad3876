using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Color = Vantor.Engine.Core.Color;

namespace Vantor.Engine.UI.Extensions;

/// <summary>
/// The text mesh effect beside a plain text graphic: its gradient and outline colours, which scripts and the
/// interface tweens set.
/// </summary>
public class UText : MeshModifier
{
    /// <summary>Gradient colour at the top.</summary>
    public Color topColor = Color.White;

    /// <summary>Gradient colour at the bottom.</summary>
    public Color bottomColor = Color.Black;

    /// <summary>Outline colour.</summary>
    public Color m_OutLineColor = new(0, 0, 0, 0.5f);

    /// <summary>A colour changed since the last rebuild.</summary>
    public bool IsChanged = true;

    public Color TopColor
    {
        set
        {
            topColor = value;
            IsChanged = true;
        }
    }

    public Color BottomColor
    {
        set
        {
            bottomColor = value;
            IsChanged = true;
        }
    }

    public Color outlineColor
    {
        get => m_OutLineColor;
        set
        {
            m_OutLineColor = value;
            IsChanged = true;
            Graphic?.SetVerticesDirty();
        }
    }

    public override void ModifyMesh(UIMesh mesh)
    {
        // the glyph quads are rewritten by the effect's own steps; the colours are only kept here
        IsChanged = false;
    }

    protected override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (UText)source;
        topColor = s.topColor;
        bottomColor = s.bottomColor;
        m_OutLineColor = s.m_OutLineColor;
    }
}
