using Vantor.Engine.Core;

namespace Vantor.UI.UILuaBehaviour;

/// <summary>The script facade of a recycling list; closed, or with its widget gone, each operation refuses with its warning.</summary>
public class ULuaScrollListPort : ULuaUIBasePort
{
    const string kName = "ULuaScrollListPort";

    ULuaScrollList? m_ScrollList;

    internal ULuaScrollList? ScrollList => m_ScrollList.IsAlive() ? m_ScrollList : (m_ScrollList = behbase as ULuaScrollList).IsAlive() ? m_ScrollList : null;

    ULuaScrollList? Open(string operation)
    {
        if (!IsClose && ScrollList is { } w)
            return w;
        ULogger.Warn("{0}", Refusal(kName, operation));
        return null;
    }

    public void SetTempCount(int count) => Open(nameof(SetTempCount))?.SetTempCount(count);

    public void SetContentMode(bool IsLoop) => Open(nameof(SetContentMode))?.SetContentMode(IsLoop);

    public void AddLoopItem(string path, int count, int cache) => Open(nameof(AddLoopItem))?.AddLoopItem(path, count, cache);

    public void ChangeListCount(int count) => Open(nameof(ChangeListCount))?.ChangeListCount(count);

    /// <summary>The item callback (index from 0, the cell's panel facade), replacing the earlier one.</summary>
    public void AddUpdateItemEvent(Action<int, object>? updateItem) => Open(nameof(AddUpdateItemEvent))?.AddUpdateItemEvent(updateItem);

    public void RefreshList() => Open(nameof(RefreshList))?.RefreshList();

    public override UIType GetUIType() => UIType.ScrollList;
}
