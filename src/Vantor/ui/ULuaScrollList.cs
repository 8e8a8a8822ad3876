using Vantor.Engine.UI;

namespace Vantor.UI.UILuaBehaviour;

/// <summary>
/// The widget through which scripts fill a recycling list: the cell template loaded from a layout and handed to
/// the list to clone, the loop mode (cells placed by the list) or the ordinary one (by a layout group), item
/// counts, pool sizes, the item callback and forced refreshes. It sits beside the <see cref="UScrollList"/> on a
/// scroll view's content.
/// </summary>
public class ULuaScrollList : ULuaUIBase
{
    const string kLayoutFolder = "Data/bytes/";
    const string kLayoutSuffix = ".byte";

    UScrollList? m_ScrollList;
    LayoutGroup? layoutGroup;
    ContentSizeFitter? sizeFitter;

    public UScrollList? ScrollList => IsAlive(m_ScrollList) ? m_ScrollList : m_ScrollList = SceneObject.GetComponent<UScrollList>();

    public LayoutGroup? LayoutGroup => IsAlive(layoutGroup) ? layoutGroup : layoutGroup = SceneObject.GetComponent<LayoutGroup>();

    public ContentSizeFitter? SizeFitter => IsAlive(sizeFitter) ? sizeFitter : sizeFitter = SceneObject.GetComponent<ContentSizeFitter>();

    /// <summary>The pool size asked for (the list makes at least the window plus two rows).</summary>
    public void SetTempCount(int count)
    {
        if (ScrollList is { } list)
            list.ItemCache = count;
    }

    /// <summary>Loop mode turns the layout group and size fitter off and sizes the content for the items; off turns them on again.</summary>
    public void SetContentMode(bool IsLoop)
    {
        if (LayoutGroup is { } group)
            group.Enabled = !IsLoop;
        if (SizeFitter is { } fitter)
            fitter.Enabled = !IsLoop;
        if (IsLoop)
            ScrollList?.CaluContentHeight();
    }

    /// <summary>Loads the cell template "Data/bytes/" + <paramref name="path"/> + ".byte" (inactive, under the content) and builds the pool from it.</summary>
    public void AddLoopItem(string path, int count, int cache)
    {
        var port = UILoader.LoadUIData(kLayoutFolder + path + kLayoutSuffix, false, Transform, true);
        if (port.panelmanager is not { IsDestroyed: false } template)
            return;
        if (IsAlive(panelmanager))
            panelmanager!.ChildPanel_List.Add(template);
        template.IsClone = false;
        ScrollList?.CreateItem(this, template.rectTransform, count, cache);
    }

    /// <summary>The new item count; no cell is bound again until the next refresh.</summary>
    public void ChangeListCount(int count)
    {
        if (ScrollList is { } list)
            list.ItemCount = count;
    }

    public void AddUpdateItemEvent(Action<int, object>? updateItem)
    {
        if (ScrollList is { } list)
            list.UpdateItem = updateItem;
    }

    /// <summary>Binds the window again at the content's current position, moved or not.</summary>
    public void RefreshList() => ScrollList?.UpdateContent(recttransform.AnchoredPosition.Y, true);

    /// <summary>Empties the pool, then closes the child panels (the cells among them).</summary>
    public override void RemoveAllChild()
    {
        ScrollList?.ItemQueue.Clear();
        base.RemoveAllChild();
    }

    public override void OnClose()
    {
        base.OnClose();
        if (ScrollList is { } list)
            list.UpdateItem = null;
    }
}
