using Vantor.Engine.Scene;

namespace Vantor.Data;

/// <summary>Put on every object built from a text layout, so that editing tools can map live objects back to their records.</summary>
public class EditCreateGUID : Behaviour
{
    /// <summary>The object's identifier in its layout.</summary>
    public string m_GUID = "";

    /// <summary>A number for the editing tools; the game neither sets nor reads it.</summary>
    public int m_Index;

    protected override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (EditCreateGUID)source;
        m_GUID = s.m_GUID;
        m_Index = s.m_Index;
    }
}
