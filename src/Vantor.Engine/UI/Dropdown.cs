using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor.Engine.UI;

/// <summary>
/// A choice among <see cref="Options"/> (each a text and an optional sprite). The caption text and image show
/// the chosen option. A click (or a submit) opens the list: a copy of the inactive <see cref="Template"/>
/// beside it, drawn over everything on the canvas's sorting layer, holding one copy of the template's item (the
/// toggle that holds <see cref="ItemText"/>) per option, stacked by the item's height, the chosen one on; a
/// full-screen blocker behind the list closes it when pressed. Choosing an item sets <see cref="Value"/> and
/// closes the list. <see cref="OnValueChanged"/> is raised only when the value really changes. A subclass may
/// take over the steps: <see cref="Show"/>, <see cref="Hide"/>, <see cref="CreateDropdownList"/>,
/// <see cref="CreateItem"/>, <see cref="CreateBlocker"/>, <see cref="DestroyBlocker"/> and
/// <see cref="DestroyDropdownList"/>. Without a usable template nothing opens, with a warning.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>Where the open list and its blocker sort: above whatever the canvas's layer holds.</summary>
    public const int kListSortingOrder = 30000;

    /// <summary>One entry of the list.</summary>
    public sealed class OptionData
    {
        public OptionData()
        {
        }

        public OptionData(string? text, Sprite? image = null)
        {
            Text = text;
            Image = image;
        }

        public string? Text { get; set; }

        public Sprite? Image { get; set; }
    }

    readonly List<OptionData> mOptions = [];
    int mValue;
    SceneObject? mList;
    SceneObject? mBlocker;

    public ValueEvent<int> OnValueChanged { get; } = new();

    /// <summary>The entries; setting copies the given ones in (layouts set them so) and refreshes the caption.</summary>
    public List<OptionData> Options
    {
        get => mOptions;
        set
        {
            if (ReferenceEquals(value, mOptions))
                return;
            mOptions.Clear();
            if (value != null)
                mOptions.AddRange(value.Where(static o => o != null));
            RefreshShownValue();
        }
    }

    /// <summary>The inactive object the open list is copied from.</summary>
    public RectTransform? Template { get; set; }

    public Text? CaptionText { get; set; }

    public Image? CaptionImage { get; set; }

    /// <summary>The text of the template's item, filled with each option's text.</summary>
    public Text? ItemText { get; set; }

    /// <summary>The image of the template's item, given each option's sprite.</summary>
    public Image? ItemImage { get; set; }

    /// <summary>The open list (null while closed).</summary>
    public SceneObject? DropdownList => mList.IsAlive() && !mList!.IsPendingDestroy ? mList : null;

    public bool IsExpanded => DropdownList != null;

    /// <summary>The chosen option's index, clamped to the options; setting another raises <see cref="OnValueChanged"/>.</summary>
    public int Value
    {
        get => mValue;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, false);

    void Set(int value, bool notify)
    {
        value = Math.Clamp(value, 0, Math.Max(0, mOptions.Count - 1));
        if (value == mValue)
            return;
        mValue = value;
        RefreshShownValue();
        if (notify)
            OnValueChanged.Invoke(mValue);
    }

    public void AddOptions(IEnumerable<OptionData> options)
    {
        mOptions.AddRange(options);
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> options) => AddOptions(options.Select(static o => new OptionData(o)));

    public void ClearOptions()
    {
        mOptions.Clear();
        mValue = 0;
        RefreshShownValue();
    }

    /// <summary>The caption shows the chosen option (empty with no options).</summary>
    public void RefreshShownValue()
    {
        var data = mValue >= 0 && mValue < mOptions.Count ? mOptions[mValue] : null;
        if (CaptionText is { IsDestroyed: false } t)
            t.Value = data?.Text ?? "";
        if (CaptionImage is { IsDestroyed: false } img)
        {
            img.Sprite = data?.Image;
            img.Enabled = data?.Image != null;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    protected override void OnDisable()
    {
        Close();
        base.OnDisable();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        OnValueChanged.RemoveAllListeners();
    }

    public virtual void OnPointerClick(PointerEventData e) => Show();

    public virtual void OnSubmit(BaseEventData e) => Show();

    /// <summary>Opens the list (nothing when it is open, the control cannot be used, or the template is unusable).</summary>
    public virtual void Show()
    {
        if (!IsActiveAndEnabled || !IsInteractable() || IsExpanded)
            return;
        if (Template is not { IsDestroyed: false } template)
        {
            EngineLog.Warning("drop-down " + Name + " has no template; the list does not open");
            return;
        }
        if (!FindItemPath(template, out var itemPath))
        {
            EngineLog.Warning("drop-down " + Name + ": its template holds no toggle item with the item text; the list does not open");
            return;
        }
        var root = RootCanvas();
        template.SceneObject.SetActive(false);
        if (CreateDropdownList(template.SceneObject) is not { IsDestroyed: false } list)
            return;
        list.Name = "Dropdown List";
        list.SetActive(true);
        var canvas = list.GetComponent<Canvas>() ?? list.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = kListSortingOrder;
        if (SortingLayerOf(root) is { } layer)
            canvas.SortingLayerName = layer;
        if (list.GetComponent<GraphicRaycaster>() == null)
            list.AddComponent<GraphicRaycaster>();
        mList = list;

        var itemTemplate = Follow(list, itemPath);
        var itemRect = itemTemplate!.Transform.mRect!;
        var templateItem = Follow(template.SceneObject, itemPath);
        var textPath = PartPath(templateItem, ItemText!.SceneObject);
        var imagePath = ItemImage is { IsDestroyed: false } ii ? PartPath(templateItem, ii.SceneObject) : null;
        float itemHeight = itemRect.Size.Y;
        var start = itemRect.AnchoredPosition;
        itemTemplate.SetActive(false);
        for (int i = 0; i < mOptions.Count; i++)
        {
            if (CreateItem(itemTemplate) is not { IsDestroyed: false } item)
                continue;
            item.SetActive(true);
            var data = mOptions[i];
            item.Name = "Item " + i + ": " + (data.Text ?? "");
            if (textPath != null && Follow(item, textPath)?.GetComponent<Text>() is { } label)
                label.Value = data.Text ?? "";
            if (imagePath != null && Follow(item, imagePath)?.GetComponent<Image>() is { } image)
            {
                image.Sprite = data.Image;
                image.Enabled = data.Image != null;
            }
            if (item.Transform.mRect is { } rt)
                rt.AnchoredPosition = new Vector2(start.X, start.Y - i * itemHeight);
            if (item.GetComponent<Toggle>() is { } toggle)
            {
                toggle.SetIsOnWithoutNotify(i == mValue);
                int index = i;
                toggle.OnValueChanged.AddListener(_ => OnSelectItem(toggle, index));
            }
        }
        // the content grows to hold every item, keeping the room around the template's one
        if (itemTemplate.Parent?.Transform.mRect is { } content)
        {
            float extra = content.Size.Y - itemHeight;
            content.SetSizeWithCurrentAnchors(RectAxis.Vertical, MathF.Max(0, extra) + mOptions.Count * itemHeight);
        }
        mBlocker = root != null ? CreateBlocker(root) : null;
    }

    /// <summary>Closes the list: the list and the blocker are destroyed.</summary>
    public virtual void Hide() => Close();

    void Close()
    {
        if (mList.IsAlive() && !mList!.IsPendingDestroy)
            DestroyDropdownList(mList);
        mList = null;
        if (mBlocker.IsAlive() && !mBlocker!.IsPendingDestroy)
            DestroyBlocker(mBlocker);
        mBlocker = null;
    }

    void OnSelectItem(Toggle toggle, int index)
    {
        if (!toggle.IsOn)
            toggle.SetIsOnWithoutNotify(true);
        Value = index;
        Hide();
    }

    /// <summary>Makes the open list: by default a copy of the template beside it.</summary>
    protected virtual SceneObject? CreateDropdownList(SceneObject template) => template.Clone(template.Parent);

    /// <summary>Ends the open list: by default it is destroyed at the end of the frame.</summary>
    protected virtual void DestroyDropdownList(SceneObject list) => list.Destroy();

    /// <summary>Makes one item of the list: by default a copy of the list's item template beside it.</summary>
    protected virtual SceneObject? CreateItem(SceneObject itemTemplate) => itemTemplate.Clone(itemTemplate.Parent);

    /// <summary>Makes the blocker behind the list: by default a transparent full-canvas button that closes the list.</summary>
    protected virtual SceneObject CreateBlocker(Canvas rootCanvas)
    {
        var blocker = new SceneObject(World, "Blocker");
        blocker.Layer = rootCanvas.SceneObject.Layer;
        blocker.SetParent(rootCanvas.SceneObject, keepWorld: false);
        var rt = RectTransform.Of(blocker);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        var canvas = blocker.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingLayerName = SortingLayerOf(rootCanvas) ?? rootCanvas.SortingLayerName;
        canvas.SortingOrder = kListSortingOrder - 1;
        blocker.AddComponent<GraphicRaycaster>();
        blocker.AddComponent<Image>().Color = Color.Clear;
        var button = blocker.AddComponent<Button>();
        button.Transition = SelectableTransition.None;
        button.OnClick.AddListener(Hide);
        return blocker;
    }

    /// <summary>Ends the blocker when the list closes: by default it is destroyed at the end of the frame.</summary>
    protected virtual void DestroyBlocker(SceneObject blocker) => blocker.Destroy();

    /// <summary>
    /// The sorting layer the control draws in: that of the nearest canvas above it that sorts on its own (a panel
    /// on a higher layer), else the root canvas's; the list and its blocker must sort there to lie above it.
    /// </summary>
    string? SortingLayerOf(Canvas? root)
    {
        for (var o = SceneObject; o != null; o = o.Parent)
            if (o.GetComponent<Canvas>() is { OverrideSorting: true } c)
                return c.SortingLayerName;
        return root?.SortingLayerName;
    }

    Canvas? RootCanvas()
    {
        Canvas? found = null;
        for (var o = SceneObject; o != null; o = o.Parent)
            if (o.GetComponent<Canvas>() is { } c)
                found = c;
        return found;
    }

    /// <summary>The child-index path from the template to its item: the nearest toggle above the item text.</summary>
    bool FindItemPath(RectTransform template, out int[] path)
    {
        path = [];
        if (ItemText is not { IsDestroyed: false } text)
            return false;
        SceneObject? item = null;
        for (var o = text.SceneObject; o != null && o != template.SceneObject; o = o.Parent)
            if (o.GetComponent<Toggle>() != null && o.Transform.mRect != null)
            {
                item = o;
                break;
            }
        if (item == null || !IsBelow(item, template.SceneObject))
            return false;
        path = IndexPath(template.SceneObject, item);
        return true;
    }

    static bool IsBelow(SceneObject o, SceneObject ancestor)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p == ancestor)
                return true;
        return false;
    }

    static int[] IndexPath(SceneObject from, SceneObject to)
    {
        var steps = new List<int>();
        for (var o = to; o != null && o != from; o = o.Parent)
            steps.Add(o.SiblingIndex);
        steps.Reverse();
        return steps.ToArray();
    }

    static SceneObject? Follow(SceneObject from, int[] path)
    {
        var o = from;
        foreach (int i in path)
        {
            o = o.GetChild(i);
            if (o == null)
                return null;
        }
        return o;
    }

    /// <summary>The child-index path from the template's item to one of its parts (null when the part lies elsewhere).</summary>
    static int[]? PartPath(SceneObject? templateItem, SceneObject part)
    {
        if (templateItem == null || (part != templateItem && !IsBelow(part, templateItem)))
            return null;
        return IndexPath(templateItem, part);
    }

    /// <summary>Options (copied), value, template and the caption and item graphics (mapped into the copy); listeners stay with the original.</summary>
    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (Dropdown)source;
        mOptions.Clear();
        foreach (var o in s.mOptions)
            mOptions.Add(new OptionData(o.Text, o.Image));
        mValue = s.mValue;
        Template = map.Map(s.Template);
        CaptionText = map.Map(s.CaptionText);
        CaptionImage = map.Map(s.CaptionImage);
        ItemText = map.Map(s.ItemText);
        ItemImage = map.Map(s.ItemImage);
    }
}
