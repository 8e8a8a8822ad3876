using Vantor.Engine.Scene;
using Vantor.Engine.Tweening;

/// <summary>
/// The parent of a row of sticky items: remembers the selected one and, when another is clicked, sends the old
/// selection back and makes every other item follow the new one's height.
/// </summary>
public class ListManager : Behaviour
{
    /// <summary>The item of each direct child, in child order.</summary>
    public UIListener[] childs = [];

    /// <summary>The most recently started list.</summary>
    public static ListManager? instance;

    /// <summary>The selected item.</summary>
    public UIListener? seletion_Target;

    public static ListManager? Instance => instance;

    protected override void OnBegin()
    {
        instance = this;
        var items = new List<UIListener>();
        foreach (var child in SceneObject.Children)
        {
            if (child.GetComponent<UIListener>() is { } item)
                items.Add(item);
            else
                Vantor.ULogger.Warn("ListManager: {0} under {1} has no UIListener; it takes no part", child.Name, SceneObject.Name);
        }
        childs = items.ToArray();
        if (childs.Length == 0)
        {
            Vantor.ULogger.Warn("ListManager: {0} has no items", SceneObject.Name);
            return;
        }
        seletion_Target = childs[^1];
        foreach (var item in childs)
            item.MyStart();
        seletion_Target.Init();
        foreach (var item in childs)
            if (item != seletion_Target)
                item.StickySele(seletion_Target.Transform, null);
    }

    // a copy starts over: its items and selection are found when it starts
    protected override void CopyFrom(Component source, CloneMap map) => base.CopyFrom(source, map);

    /// <summary>Moves the selection to <paramref name="target"/>, which has already started its slide.</summary>
    public void AdjustChild(UIListener target)
    {
        var old = seletion_Target;
        Tween? back = null;
        if (old != null && old != target)
        {
            old.IsSelect = false;
            back = old.GuiWei();
        }
        foreach (var item in childs)
        {
            if (item == target)
                continue;
            // the old selection's way back is cut short so it ends at its sticky place
            item.StickySele(target.Transform, item == old ? back : null);
        }
        seletion_Target = target;
    }
}
