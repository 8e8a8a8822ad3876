using System.Numerics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.Engine.UI.Extensions;
using Color = Vantor.Engine.Core.Color;
using FontStyle = Vantor.Engine.UI.FontStyle;

namespace Vantor.UI.UILuaBehaviour;

/// <summary>
/// The widget behaviour of everything that shows something (images, plain and rich text) and the base of the
/// control widgets: sprites by path, text, size, style and colours, the control's enabled state, fill, pointer
/// callbacks kept in the object's <see cref="UIEventListener"/>, gray and flowing-light materials. Every operation
/// tests for the graphic it needs; colours arrive as words 0xRRGGBBAA. Main thread only.
/// </summary>
public partial class ULuaUIBase : ULuaBehaviourBase
{
    Image? _image;
    CText? _ctext;
    Text? _text;
    UText? _utext;
    UIEventListener? _listener;
    EventPass? _eventPass;

    /// <summary>The sprite shown before a disabled-state sprite replaced it.</summary>
    public Sprite? mTempSprite;

    /// <summary>Textures downloaded for this widget, destroyed when it closes.</summary>
    public List<Texture?> NetTextureList = new();

    /// <summary>The object's expanding-rectangle component, looked up when the widget is made.</summary>
    public UIExpandRect? ExpandRect;

    /// <summary>Resource path of the last sprite request; an answer for an older path is dropped.</summary>
    public string TempPath = "";

    /// <summary>Images grayed by <see cref="SetGrayChild"/>.</summary>
    public List<Image> mChildGrayList = new();

    /// <summary>The widget's own copy of the flowing-light material.</summary>
    public Material? flowMaterial;

    public Image? image => IsAlive(_image) ? _image : _image = SceneObject.GetComponent<Image>();

    public CText? ctext => IsAlive(_ctext) ? _ctext : _ctext = SceneObject.GetComponent<CText>();

    /// <summary>The text graphic; a rich text is one too.</summary>
    public Text? text => IsAlive(_text) ? _text : _text = SceneObject.GetComponent<Text>();

    public UText? utext => IsAlive(_utext) ? _utext : _utext = SceneObject.GetComponent<UText>();

    /// <summary>The object's event listener, added on first use.</summary>
    public UIEventListener listener => IsAlive(_listener) ? _listener! : _listener = UIEventListener.Get(SceneObject)!;

    /// <summary>The object's event relay, added on first use.</summary>
    public EventPass eventPass => IsAlive(_eventPass) ? _eventPass! : _eventPass = SceneObject.GetComponent<EventPass>() ?? SceneObject.AddComponent<EventPass>();

    Selectable? selectable => SceneObject.GetComponent<Selectable>() is { IsDestroyed: false } s ? s : null;

    protected override void OnWake() => ExpandRect = SceneObject.GetComponent<UIExpandRect>();

    static bool Usable(string? path, string operation)
    {
        if (!string.IsNullOrEmpty(path))
            return true;
        ULogger.Warn("{0}: an empty path is not loaded", operation);
        return false;
    }

    /// <summary>Whether the widget can ask its panel for assets; without a panel the request is refused with a warning.</summary>
    bool HasPanel(string operation)
    {
        if (IsAlive(panelmanager))
            return true;
        ULogger.Warn("{0}: {1} belongs to no panel; nothing is loaded", operation, SceneObject.Name);
        return false;
    }

    /// <summary>
    /// Loads a sprite through the panel and shows it; only the answer for the last path requested counts. The
    /// image becomes simple or sliced by the sprite's border (a filled image keeps its type).
    /// </summary>
    public virtual void SetImage(string ResPath, bool IsAsyn)
    {
        if (image == null)
            return;
        TempPath = ResPath ?? "";
        if (!Usable(ResPath, nameof(SetImage)) || !HasPanel(nameof(SetImage)))
            return;
        panelmanager!.SynGetSprite(ResPath!, s =>
        {
            if (!IsAlive(this) || TempPath != ResPath || image is not { } img || s == null || s.IsDestroyed)
                return;
            if (img.Type != ImageType.Filled)
                img.Type = s.HasBorder ? ImageType.Sliced : ImageType.Simple;
            img.Sprite = s;
            if (IsAlive(ExpandRect))
                ExpandRect!.UpdateRect();
        }, IsAsyn);
    }

    /// <summary>URL of the last network image asked for; answers to earlier ones are dropped.</summary>
    string? mNetUrl;

    /// <summary>
    /// Shows a downloaded image (fetched once, then from the cache); the texture is destroyed when the widget
    /// closes. Only the answer for the last URL asked is shown; the others' textures are destroyed at once.
    /// </summary>
    public void SetNetImage(string URLpath)
    {
        if (image == null)
            return;
        if (UIManager.instance is not { } manager || manager.IsDestroyed)
        {
            ULogger.Warn("SetNetImage: there is no interface manager to fetch {0}", URLpath ?? "");
            return;
        }
        mNetUrl = URLpath;
        manager.SynGetNetImage(URLpath, t =>
        {
            if (t == null || t.IsDestroyed)
                return;
            if (!IsAlive(this) || mNetUrl != URLpath || image is not { } img)
            {
                t.Destroy();
                return;
            }
            img.Sprite = new Sprite(t.Name, t, new Vantor.Engine.Core.RectF(0, 0, t.Width, t.Height)) { Pivot = new Vector2(0.5f, 0.5f) };
            NetTextureList.Add(t);
        });
    }

    public void SetFillAmount(float percent)
    {
        if (image is { Type: ImageType.Filled } img)
            img.FillAmount = percent;
        else
            ULogger.Error("{0}", SceneObject.Name + ": imge组件为空或者类型不为filled");
    }

    public void SetBtenable(bool isEnable)
    {
        if (selectable is { } s)
            s.Interactable = isEnable;
    }

    /// <summary>
    /// The control's enabled state with a sprite for the disabled state; enabling again shows the sprite that was
    /// shown before the first disable.
    /// </summary>
    public void SetBtenableImage(bool isEnable, string path, bool IsAsyn)
    {
        if (selectable is not { } s)
            return;
        s.Interactable = isEnable;
        if (image is not { } img)
            return;
        if (isEnable)
        {
            if (mTempSprite != null && mTempSprite != img.Sprite)
                img.Sprite = mTempSprite;
            return;
        }
        mTempSprite ??= img.Sprite;
        if (!Usable(path, nameof(SetBtenableImage)) || !HasPanel(nameof(SetBtenableImage)))
            return;
        panelmanager!.SynGetSprite(path, sprite =>
        {
            if (IsAlive(this) && image is { } i && sprite is { IsDestroyed: false })
                i.Sprite = sprite;
        }, IsAsyn);
    }

    /// <summary>The control's enabled state; false, with an error, without a selectable control.</summary>
    public bool GetBtenable()
    {
        if (selectable is { } s)
            return s.Interactable;
        string panel = IsAlive(panelmanager) ? panelmanager!.SceneObject.Name : "";
        ULogger.Error("{0}", "面板: " + panel + " 里的 " + SceneObject.Name + " 上没有Select组件");
        return false;
    }

    public void SetRaycastTarget(bool isRaycast)
    {
        if (SceneObject.GetComponent<Graphic>() is { IsDestroyed: false } g)
            g.RaycastTarget = isRaycast;
    }

    /// <summary>With the threshold on, parts of the image under alpha 0.1 let pointer hits through.</summary>
    public void SeteventAlphaThreshold(bool isThreshold)
    {
        if (image is { } img)
            img.AlphaHitTestMinimumThreshold = isThreshold ? 0.1f : 0f;
    }

    /// <summary>The image's and the text's colour, each when present.</summary>
    public virtual void SetColor(uint color)
    {
        var c = UIManager.RGBA(color);
        if (image is { } img)
            img.Color = c;
        if (text is { } t)
            t.Color = c;
    }

    public virtual void SetText(string value)
    {
        if (text is { } t)
            t.Value = value ?? "";
        ctext?.Init();
    }

    /// <summary>The text; the empty string, with an error, without a text graphic.</summary>
    public virtual string GetText()
    {
        if (text is { } t)
            return t.Value;
        ULogger.Error("{0}", "目标控件上不包含Text组件,获取text为空");
        return "";
    }

    public void SetTextSize(int size)
    {
        if (text is { } t)
            t.FontSize = size;
        if (ctext is { } c)
            c.FontSize = size;
    }

    public void SetFontStyle(int style)
    {
        if (text is { } t)
            t.FontStyle = (FontStyle)style;
        if (ctext is { } c)
            c.FontStyle = (FontStyle)style;
    }

    /// <summary>The gradient of the rich text and of the text mesh effect; each shows at its next rebuild.</summary>
    public void SetGradientColor(uint topcolor, uint bottomcolor)
    {
        var top = UIManager.RGBA(topcolor);
        var bottom = UIManager.RGBA(bottomcolor);
        if (ctext is { } c)
        {
            c.TopColor = top;
            c.BottomColor = bottom;
        }
        if (utext is { } u)
        {
            u.topColor = top;
            u.bottomColor = bottom;
        }
    }

    public void SetOutLineSize(int size)
    {
        if (ctext is not { } c)
            return;
        c.OutLineSize = size;
        c.Init();
    }

    public void SetOutLineColor(uint OutLineColor)
    {
        if (ctext is not { } c)
            return;
        c.OutLineColor = UIManager.RGBA(OutLineColor);
        c.Init();
    }

    public virtual void AddClick(Action? callback) => listener.onClick = callback;

    public virtual void RemoveClick(int index) => listener.onClick = null;

    /// <summary>Empties the click callback, as the one slot it has.</summary>
    public virtual void RemoveAllClick() => listener.onClick = null;

    public virtual void AddUpClick(Action? callback) => listener.onUp = callback;

    /// <summary>Accepted; <see cref="RemoveAllUpClick"/> empties the one slot.</summary>
    public virtual void RemoveUpClick(int index)
    {
    }

    public virtual void RemoveAllUpClick() => listener.onUp = null;

    public virtual void AddDownClick(Action? callback) => listener.onDown = callback;

    /// <summary>Accepted; <see cref="RemoveAllDownClick"/> empties the one slot.</summary>
    public virtual void RemoveDownClick(int index)
    {
    }

    public virtual void RemoveAllDownClick() => listener.onDown = null;

    public void AddDragEvent(Action<Vector2>? callback) => listener.onDrag = callback;

    /// <summary>Accepted; <see cref="RemoveAllDragEvent"/> empties the one slot.</summary>
    public virtual void RemoveDragEvent(int index)
    {
    }

    public virtual void RemoveAllDragEvent() => listener.onDrag = null;

    public virtual void AddDragOutEvent(Action? callback) => listener.onDragOut = callback;

    /// <summary>Accepted; <see cref="RemoveAllDDragOutEvent"/> empties the one slot.</summary>
    public virtual void RemoveDragOutEvent(int index)
    {
    }

    public virtual void RemoveAllDDragOutEvent() => listener.onDragOut = null;

    /// <summary>The drag-begin callback, with the widget that follows the pointer while this one is dragged.</summary>
    public virtual void AddDragEnterEvent(Action? callback, ULuaUIBase? uiBase)
    {
        listener.onDragIn = callback;
        listener.DragUIBase = uiBase;
    }

    /// <summary>Accepted; <see cref="RemoveAllDDragEnterEvent"/> empties the one slot.</summary>
    public virtual void RemoveDragEnterEvent(int index)
    {
    }

    public virtual void RemoveAllDDragEnterEvent()
    {
        listener.onDragIn = null;
        listener.DragUIBase = null;
    }

    /// <summary>Whether drags of this widget also move the scroll view it sits in.</summary>
    public void SetParentDrag(bool IsDrag) => listener.ParentScrollDrag = IsDrag;

    /// <summary>The widget every pointer event but enter and exit is handed on to.</summary>
    public void SetGuideTarget(ULuaUIBase? uiBase) => listener.uiBase = uiBase;

    public void SetEventPassBefore(bool IsBefore) => listener.EventPassBeforeClick = IsBefore;
}
