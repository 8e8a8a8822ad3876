using System.Numerics;
using System.Text;
using Vantor.Engine.Core;
using Vantor.Engine.Input;
using Vantor.Engine.Scene;

namespace Vantor.Engine.UI;

/// <summary>Asked for every character typed or pasted: the text so far, the insertion index and the character; '\0' rejects it.</summary>
public delegate char InputValidator(string text, int charIndex, char addedChar);

/// <summary>
/// A one-line text entry. A press focuses it and puts the caret at the pointer (a drag selects); while focused,
/// typed characters, Ctrl+V (paste), Ctrl+C and Ctrl+X (copy and cut the selection), Ctrl+A (select all),
/// Backspace, Delete, Left, Right, Home and End (the last six repeating while held, Shift extending the
/// selection) edit it. Enter or the loss of focus ends the edit and raises <see cref="OnEndEdit"/>. Every
/// character typed or pasted goes through <see cref="OnValidateInput"/> (a validator that throws rejects it, with
/// an error line) and the <see cref="CharacterLimit"/> (0: none). <see cref="OnValueChanged"/> follows every
/// change of the text. The text shows in <see cref="TextComponent"/> (rich text off), with the caret and the
/// selection drawn over it; <see cref="Placeholder"/> shows while the text is empty.
/// </summary>
public class InputField : Selectable, IUpdateSelectedHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    const float kCaretBlinkRate = 0.85f;

    string mText = "";
    int mLimit;
    Text? mTextComponent;
    Graphic? mPlaceholder;
    TextCaret? mCaret;
    int mCaretPos;
    int mAnchorPos;
    bool mFocused;
    bool mDragSelecting;
    float mBlinkStart;

    public ValueEvent<string> OnValueChanged { get; } = new();

    public ValueEvent<string> OnEndEdit { get; } = new();

    /// <summary>Asked for each character typed or pasted (null: every character is taken).</summary>
    public InputValidator? OnValidateInput { get; set; }

    /// <summary>On a phone, hides the keyboard's own input line; nothing on the desktop.</summary>
    public bool HideMobileInput { get; set; }

    public Color CaretColor { get; set; } = new(0.2f, 0.2f, 0.2f);

    public Color SelectionColor { get; set; } = new(0.66f, 0.8f, 1f, 0.75f);

    /// <summary>Canvas units.</summary>
    public float CaretWidth { get; set; } = 1f;

    public Text? TextComponent
    {
        get => mTextComponent;
        set
        {
            mTextComponent = value;
            if (value != null)
                value.SupportRichText = false;
            UpdateLabel();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder
    {
        get => mPlaceholder;
        set
        {
            mPlaceholder = value;
            UpdateLabel();
        }
    }

    /// <summary>The text; set from a script it is cut to the character limit, with the value-changed event.</summary>
    public string Text
    {
        get => mText;
        set => SetText(value, true);
    }

    /// <summary>Characters at most (0: no limit); a smaller limit cuts the text.</summary>
    public int CharacterLimit
    {
        get => mLimit;
        set
        {
            mLimit = Math.Max(0, value);
            if (mLimit > 0 && mText.Length > mLimit)
                SetText(mText, true);
        }
    }

    public bool IsFocused => mFocused;

    public int CaretPosition
    {
        get => mCaretPos;
        set
        {
            mCaretPos = mAnchorPos = Math.Clamp(value, 0, mText.Length);
            CaretChanged();
        }
    }

    /// <summary>The selected range [start, end); empty when nothing is selected.</summary>
    public (int Start, int End) Selection => (Math.Min(mCaretPos, mAnchorPos), Math.Max(mCaretPos, mAnchorPos));

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    void SetText(string? value, bool notify)
    {
        value ??= "";
        if (mLimit > 0 && value.Length > mLimit)
            value = value[..mLimit];
        if (value == mText)
            return;
        mText = value;
        mCaretPos = Math.Min(mCaretPos, mText.Length);
        mAnchorPos = Math.Min(mAnchorPos, mText.Length);
        UpdateLabel();
        if (notify)
            OnValueChanged.Invoke(mText);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateLabel();
    }

    protected override void OnDisable()
    {
        Deactivate();
        base.OnDisable();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        OnValueChanged.RemoveAllListeners();
        OnEndEdit.RemoveAllListeners();
    }

    /// <summary>Focuses the field with the caret at the end.</summary>
    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled || !IsInteractable() || mTextComponent is not { IsDestroyed: false })
            return;
        if (!mFocused)
        {
            mFocused = true;
            mCaretPos = mAnchorPos = mText.Length;
        }
        if (Host.Interface.SelectedObject != SceneObject)
            Host.Interface.SetSelectedObject(SceneObject);
        CaretChanged();
    }

    /// <summary>Ends the edit (the end-edit event) and hides the caret.</summary>
    public void DeactivateInputField() => Deactivate();

    void Deactivate()
    {
        if (!mFocused)
            return;
        mFocused = false;
        mDragSelecting = false;
        mAnchorPos = mCaretPos;
        CaretChanged();
        OnEndEdit.Invoke(mText);
    }

    public override void OnSelect(BaseEventData e)
    {
        base.OnSelect(e);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData e)
    {
        Deactivate();
        base.OnDeselect(e);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable() || e.Button != MouseButton.Left)
            return;
        ActivateInputField();
        if (mFocused && IndexAt(e) is int i)
        {
            mCaretPos = mAnchorPos = i;
            CaretChanged();
        }
    }

    public virtual void OnBeginDrag(PointerEventData e) => mDragSelecting = mFocused && e.Button == MouseButton.Left;

    public virtual void OnDrag(PointerEventData e)
    {
        if (mDragSelecting && IndexAt(e) is int i)
        {
            mCaretPos = i;
            CaretChanged();
        }
    }

    public virtual void OnEndDrag(PointerEventData e) => mDragSelecting = false;

    int? IndexAt(PointerEventData e)
    {
        var text = mTextComponent;
        if (text is not { IsDestroyed: false } || !text.RectTransform.ScreenPointToLocal(e.Position, e.PressEventCamera, out var local))
            return null;
        return Math.Clamp(text.Generator.IndexAt(local), 0, mText.Length);
    }

    /// <summary>While focused: this frame's keys and typed characters.</summary>
    public virtual void OnUpdateSelected(BaseEventData e)
    {
        if (!mFocused)
            return;
        var input = Host.InputState;
        bool ctrl = input.GetKey(KeyCode.LeftControl) || input.GetKey(KeyCode.RightControl);
        bool shift = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
        if (input.GetKeyRepeat(KeyCode.Enter))
        {
            Deactivate();
            return;
        }
        if (ctrl)
        {
            if (input.GetKeyDown(KeyCode.A))
            {
                mAnchorPos = 0;
                mCaretPos = mText.Length;
                CaretChanged();
            }
            if (input.GetKeyDown(KeyCode.C) || input.GetKeyDown(KeyCode.X))
            {
                var (s, end) = Selection;
                if (end > s)
                {
                    Host.Clipboard.Text = mText[s..end];
                    if (input.GetKeyDown(KeyCode.X))
                        Remove(s, end);
                }
            }
            if (input.GetKeyDown(KeyCode.V))
                Paste(Host.Clipboard.Text);
        }
        if (input.GetKeyRepeat(KeyCode.Backspace))
        {
            var (s, end) = Selection;
            if (end > s)
                Remove(s, end);
            else if (mCaretPos > 0)
                Remove(mCaretPos - 1, mCaretPos);
        }
        if (input.GetKeyRepeat(KeyCode.Delete))
        {
            var (s, end) = Selection;
            if (end > s)
                Remove(s, end);
            else if (mCaretPos < mText.Length)
                Remove(mCaretPos, mCaretPos + 1);
        }
        if (input.GetKeyRepeat(KeyCode.LeftArrow))
            Move(mCaretPos - 1, shift);
        if (input.GetKeyRepeat(KeyCode.RightArrow))
            Move(mCaretPos + 1, shift);
        if (input.GetKeyRepeat(KeyCode.Home))
            Move(0, shift);
        if (input.GetKeyRepeat(KeyCode.End))
            Move(mText.Length, shift);
        // typed characters (the window does not type while Control is held)
        if (!ctrl)
            foreach (int cp in input.Characters)
                TypeCodepoint(cp);
    }

    void Move(int to, bool extend)
    {
        mCaretPos = Math.Clamp(to, 0, mText.Length);
        if (!extend)
            mAnchorPos = mCaretPos;
        CaretChanged();
    }

    void Paste(string text)
    {
        if (string.IsNullOrEmpty(text))
            return;
        foreach (var r in text.EnumerateRunes())
            TypeCodepoint(r.Value);
    }

    void TypeCodepoint(int cp)
    {
        // one line: control characters (line breaks among them) are not taken
        if (cp < 32 || cp == 127 || !Rune.IsValid(cp))
            return;
        var rune = new Rune(cp);
        Span<char> units = stackalloc char[2];
        int n = rune.EncodeToUtf16(units);
        if (n == 1)
            Insert(units[0]);
        else
            InsertPair(units[0], units[1]);
    }

    /// <summary>Takes one character through the limit and the validator; replaces the selection.</summary>
    void Insert(char c)
    {
        var (s, end) = Selection;
        int length = mText.Length - (end - s);
        if (mLimit > 0 && length >= mLimit)
            return;
        string before = end > s ? mText.Remove(s, end - s) : mText;
        if (OnValidateInput is { } validate)
        {
            try
            {
                c = validate(before, s, c);
            }
            catch (Exception e)
            {
                EngineLog.Exception("input field " + Name + " validator", e);
                return;
            }
            if (c == '\0')
                return;
        }
        Apply(before.Insert(s, c.ToString()), s + 1);
    }

    /// <summary>A character beyond the basic plane: both halves at once, asked of the validator as its first half.</summary>
    void InsertPair(char high, char low)
    {
        var (s, end) = Selection;
        int length = mText.Length - (end - s);
        if (mLimit > 0 && length + 2 > mLimit)
            return;
        string before = end > s ? mText.Remove(s, end - s) : mText;
        if (OnValidateInput is { } validate)
        {
            char got;
            try
            {
                got = validate(before, s, high);
            }
            catch (Exception e)
            {
                EngineLog.Exception("input field " + Name + " validator", e);
                return;
            }
            if (got == '\0')
                return;
            if (got != high)
            {
                Apply(before.Insert(s, got.ToString()), s + 1);
                return;
            }
        }
        Apply(before.Insert(s, new string([high, low])), s + 2);
    }

    void Remove(int start, int end)
    {
        Apply(mText.Remove(start, end - start), start);
    }

    void Apply(string text, int caret)
    {
        mCaretPos = mAnchorPos = caret;
        if (text != mText)
        {
            mText = text;
            mCaretPos = mAnchorPos = Math.Clamp(caret, 0, mText.Length);
            UpdateLabel();
            OnValueChanged.Invoke(mText);
        }
        CaretChanged();
    }

    void UpdateLabel()
    {
        if (mTextComponent is { IsDestroyed: false } t)
            t.Value = mText;
        if (mPlaceholder is { IsDestroyed: false } p)
            p.Enabled = mText.Length == 0;
    }

    void CaretChanged()
    {
        if (!IsActiveAndEnabled)
            return;
        mBlinkStart = Host.Time.RealTimeSinceStartup;
        if (mFocused && mCaret == null && mTextComponent is { IsDestroyed: false } text)
            mCaret = TextCaret.Create(this, text);
        mCaret?.SetVerticesDirty();
    }

    /// <summary>What the caret graphic shows now: the selection, or a blinking caret while focused.</summary>
    internal bool CaretShown => mFocused && ((Host.Time.RealTimeSinceStartup - mBlinkStart) * kCaretBlinkRate % 1f) < 0.5f;

    internal (int Caret, int Anchor) CaretState => (mCaretPos, mAnchorPos);

    protected override void OnFrame()
    {
        base.OnFrame();
        if (mFocused && mCaret is { } c && c.ShownCaret != CaretShown)
            c.SetVerticesDirty();
    }

    /// <summary>Text, limit, settings and the graphics (mapped into the copy); the validator and listeners stay with the original.</summary>
    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (InputField)source;
        mText = s.mText;
        mLimit = s.mLimit;
        mTextComponent = map.Map(s.mTextComponent);
        mPlaceholder = map.Map(s.mPlaceholder);
        mCaret = map.Map(s.mCaret);
        HideMobileInput = s.HideMobileInput;
        CaretColor = s.CaretColor;
        SelectionColor = s.SelectionColor;
        CaretWidth = s.CaretWidth;
    }
}

/// <summary>The caret and the selection of an <see cref="InputField"/>, drawn over its text from the text's layout.</summary>
internal sealed class TextCaret : Graphic
{
    InputField? mField;
    Text? mText;

    internal bool ShownCaret { get; private set; }

    public static TextCaret Create(InputField field, Text text)
    {
        var obj = new SceneObject(field.World, "Caret");
        obj.SetParent(text.SceneObject, keepWorld: false);
        var rt = RectTransform.Of(obj);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.Pivot = text.RectTransform.Pivot;
        var caret = obj.AddComponent<TextCaret>();
        caret.mField = field;
        caret.mText = text;
        caret.RaycastTarget = false;
        return caret;
    }

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        ShownCaret = false;
        if (mField is not { IsDestroyed: false, IsFocused: true } field || mText is not { IsDestroyed: false } text)
            return;
        var gen = text.Generator;
        var lines = gen.Lines;
        if (lines.Count == 0)
            return;
        var (caret, anchor) = field.CaretState;
        if (caret == anchor)
        {
            if (!field.CaretShown)
                return;
            ShownCaret = true;
            var (x, line) = gen.CaretAt(caret);
            var l = lines[Math.Clamp(line, 0, lines.Count - 1)];
            mesh.AddQuad(new Vector2(x, l.TopY - l.Height), new Vector2(x + field.CaretWidth, l.TopY), field.CaretColor.ToColor32(), Vector2.Zero, Vector2.One);
            return;
        }
        int s = Math.Min(caret, anchor), e = Math.Max(caret, anchor);
        var (x0, l0) = gen.CaretAt(s);
        var (x1, l1) = gen.CaretAt(e);
        var color = field.SelectionColor.ToColor32();
        for (int li = l0; li <= l1 && li < lines.Count; li++)
        {
            var l = lines[li];
            float from = li == l0 ? x0 : gen.CaretAt(l.StartCharIndex).X;
            float to = li == l1 ? x1 : from + gen.MaxLineWidth;
            if (li != l1 && li + 1 < lines.Count)
            {
                int last = lines[li + 1].StartCharIndex;
                to = gen.CaretAt(last).Line == li ? gen.CaretAt(last).X : to;
            }
            mesh.AddQuad(new Vector2(from, l.TopY - l.Height), new Vector2(to, l.TopY), color, Vector2.Zero, Vector2.One);
        }
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (TextCaret)source;
        mField = map.Map(s.mField);
        mText = map.Map(s.mText);
    }
}
