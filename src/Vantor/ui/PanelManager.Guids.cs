using Vantor.Engine.Scene;

namespace Vantor.UI.UILuaBehaviour;

// The editing table of widget identifiers (development tools).
public partial class PanelManager
{
    /// <summary>
    /// Identifier → object of the panel, ordered by culture-aware comparison (the invariant culture's, so every
    /// machine orders alike); <see cref="luaguidlist"/> and <see cref="ObjList"/> mirror it in key order.
    /// </summary>
    public SortedDictionary<string, SceneObject> LuaGuidObj_Dic = new(CultureKeyOrder.Instance);

    /// <summary>
    /// Gives an object of this panel the identifier <paramref name="mName"/> in the editing table, renaming
    /// <paramref name="tempName"/> when that is listed. "" on success, else the refusal's text; a refusal changes nothing.
    /// </summary>
    public string AddGuidObj(string mName, string tempName, SceneObject mGameObject, bool isSelf)
    {
        FillTable();
        if (PanelOf(mGameObject) != this)
            return "添加的对象不在Panel: " + Name + " 里";
        if (string.IsNullOrEmpty(mName))
            return "设置的guid不能为空";
        if (LuaGuidObj_Dic.ContainsKey(mName))
            return "设置的guid不能重复命名";
        var id = mGameObject.GetComponent<UiWidgetGuid>();
        if (!string.IsNullOrEmpty(tempName) && LuaGuidObj_Dic.ContainsKey(tempName))
        {
            if (id != null)
                id.UIGuid = mName;
            LuaGuidObj_Dic.Remove(tempName);
        }
        else if (isSelf)
            (id ?? mGameObject.AddComponent<UiWidgetGuid>()).UIGuid = mName;
        else if (id != null)
            return "添加的对象 " + mGameObject.Name + " 上已有Guid组件";
        else
            mGameObject.AddComponent<UiWidgetGuid>().UIGuid = mName;
        LuaGuidObj_Dic[mName] = mGameObject;
        RefillLists();
        return "";
    }

    /// <summary>Takes an identifier out of the editing table; the object keeps its identifier component.</summary>
    public void RemoveGuidObj(string mGuid)
    {
        FillTable();
        if (mGuid != null && LuaGuidObj_Dic.Remove(mGuid))
            RefillLists();
    }

    void FillTable()
    {
        if (LuaGuidObj_Dic.Count > 0)
            return;
        int n = Math.Min(luaguidlist.Count, ObjList.Count);
        for (int i = 0; i < n; i++)
            if (luaguidlist[i] != null)
                LuaGuidObj_Dic[luaguidlist[i]] = ObjList[i];
    }

    void RefillLists()
    {
        luaguidlist.Clear();
        ObjList.Clear();
        foreach (var (guid, obj) in LuaGuidObj_Dic)
        {
            luaguidlist.Add(guid);
            ObjList.Add(obj);
        }
    }

    /// <summary>The nearest panel at or above <paramref name="obj"/>.</summary>
    static PanelManager? PanelOf(SceneObject? obj)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o.GetComponent<PanelManager>() is { } p)
                return p;
        return null;
    }
}
