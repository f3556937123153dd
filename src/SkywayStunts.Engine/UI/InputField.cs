using System.Numerics;
using SkywayStunts.Engine.Core;

namespace SkywayStunts.Engine.UI;

/// <summary>Which characters a text field accepts.</summary>
public enum InputContentType
{
    Standard,
    /// <summary>Digits, with a leading minus.</summary>
    Integer,
    /// <summary>Digits, one decimal point, a leading minus.</summary>
    Decimal,
    /// <summary>Letters and digits.</summary>
    Alphanumeric,
    /// <summary>Hexadecimal digits and a leading '#' (colour codes).</summary>
    Hex,
}

/// <summary>
/// A one-line text field. A press focuses it; typed characters (filtered by
/// <see cref="ContentType"/>, up to <see cref="CharacterLimit"/>) go in at the caret; Backspace,
/// Delete, Left, Right, Home and End edit. Editing ends on Enter (or keypad Enter), on Escape
/// (which restores the text from when the field was focused) and on focus loss (a press
/// elsewhere, the field hidden); each end raises <see cref="EndEdit"/> once with the text.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler
{
    private string _text = "";
    private string _original = "";
    private int _caret;
    private float _blinkStart;
    private readonly System.Text.StringBuilder _edit = new();
    private SkywayStunts.Engine.Rendering.Color _restOutline;

    /// <summary>Outline colour of the field's box while it has the keyboard.</summary>
    public SkywayStunts.Engine.Rendering.Color FocusOutlineColor { get; set; } = UiTheme.Primary;

    /// <summary>Raised with the new text whenever it changes.</summary>
    public event Action<string>? ValueChanged;

    /// <summary>Raised when editing ends (Enter, Escape or focus loss).</summary>
    public event Action<string>? EndEdit;

    /// <summary>Shows the text (alignment is forced to the left edge so the caret lines up).</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown while the text is empty and the field not focused.</summary>
    public Text? Placeholder { get; set; }

    /// <summary>A thin image, child of <see cref="TextComponent"/>'s object, that the field moves to the caret and blinks.</summary>
    public Image? Caret { get; set; }

    /// <summary>Most characters the text may hold (0: no limit).</summary>
    public int CharacterLimit { get; set; }

    public InputContentType ContentType { get; set; } = InputContentType.Standard;

    public bool IsFocused { get; private set; }

    /// <summary>Caret index, 0..text length.</summary>
    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    /// <summary>The text; setting it (trimmed to the limit) raises <see cref="ValueChanged"/> when it differs.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        bool changed = value != _text;
        _text = value;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        if (!IsFocused) _caret = _text.Length;
        Refresh();
        if (changed && notify) ValueChanged?.Invoke(_text);
    }

    /// <summary>
    /// What a player's typing of <paramref name="text"/> into the emptied field followed by Enter
    /// does: the field takes the keyboard, keeps the characters it accepts (content type, limit),
    /// raises <see cref="ValueChanged"/> when the text differs and ends the edit with
    /// <see cref="EndEdit"/>. Does nothing on a field that is not interactable.
    /// </summary>
    public void Submit(string text)
    {
        if (!IsInteractable()) return;
        if (!IsFocused) Focus();
        if (!IsFocused) return;
        var before = _text;
        _text = "";
        _caret = 0;
        foreach (char c in text) Insert(c);
        Refresh();
        if (_text != before) ValueChanged?.Invoke(_text);
        Unfocus();
    }

    /// <summary>Gives this field the keyboard.</summary>
    public void Focus() => EventSystem.For(GameObject.World).SetFocus(this);

    /// <summary>Takes the keyboard away (ends the edit).</summary>
    public void Unfocus()
    {
        if (IsFocused) EventSystem.For(GameObject.World).SetFocus(null);
    }

    public void OnSelect()
    {
        if (!IsInteractable()) return;
        IsFocused = true;
        if (TargetGraphic != null)
        {
            _restOutline = TargetGraphic.OutlineColor;
            TargetGraphic.OutlineColor = FocusOutlineColor;
        }
        _original = _text;
        _caret = _text.Length;
        _blinkStart = Time.UnscaledTime;
        Refresh();
    }

    public void OnDeselect()
    {
        if (!IsFocused) return;
        IsFocused = false;
        if (TargetGraphic != null) TargetGraphic.OutlineColor = _restOutline;
        Refresh();
        EndEdit?.Invoke(_text);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable() && !IsFocused) Focus();
    }

    protected internal override void Awake()
    {
        base.Awake();
        Refresh();
    }

    protected internal override void OnDisable()
    {
        if (IsFocused && GameObjectOrNull is { } go) EventSystem.For(go.World).SetFocus(null);
        base.OnDisable();
    }

    protected internal override void Update()
    {
        base.Update();
        if (!IsFocused) return;
        if (!IsInteractable()) { Unfocus(); return; }
        bool changed = false;
        var typed = Input.TypedText;
        for (int i = 0; i < typed.Length; i++) changed |= Insert(typed[i]);
        if (Input.GetKeyDown(Key.Backspace) && _caret > 0)
        {
            _text = _text.Remove(_caret - 1, 1);
            _caret--;
            changed = true;
        }
        if (Input.GetKeyDown(Key.Delete) && _caret < _text.Length)
        {
            _text = _text.Remove(_caret, 1);
            changed = true;
        }
        if (Input.GetKeyDown(Key.Left)) MoveCaret(_caret - 1);
        if (Input.GetKeyDown(Key.Right)) MoveCaret(_caret + 1);
        if (Input.GetKeyDown(Key.Home)) MoveCaret(0);
        if (Input.GetKeyDown(Key.End)) MoveCaret(_text.Length);
        if (changed)
        {
            _blinkStart = Time.UnscaledTime;
            Refresh();
            ValueChanged?.Invoke(_text);
        }
        if (Input.GetKeyDown(Key.Escape))
        {
            if (_text != _original) { _text = _original; _caret = _text.Length; Refresh(); ValueChanged?.Invoke(_text); }
            Unfocus();
            return;
        }
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter))
        {
            Unfocus();
            return;
        }
        UpdateCaret();
    }

    private void MoveCaret(int to)
    {
        _caret = Math.Clamp(to, 0, _text.Length);
        _blinkStart = Time.UnscaledTime;
    }

    /// <summary>Inserts a typed character at the caret when the content type and limit allow it.</summary>
    private bool Insert(char c)
    {
        if (char.IsControl(c)) return false;
        if (CharacterLimit > 0 && _text.Length >= CharacterLimit) return false;
        if (!Accepts(c, _caret, _text)) return false;
        _edit.Clear().Append(_text).Insert(_caret, c);
        _text = _edit.ToString();
        _caret++;
        return true;
    }

    /// <summary>Whether <paramref name="c"/> may go in at <paramref name="pos"/> of <paramref name="text"/>.</summary>
    public bool Accepts(char c, int pos, string text) => ContentType switch
    {
        InputContentType.Integer => char.IsAsciiDigit(c) || (c == '-' && pos == 0 && !text.Contains('-')),
        InputContentType.Decimal => char.IsAsciiDigit(c) || (c == '-' && pos == 0 && !text.Contains('-'))
                                    || (c == '.' && !text.Contains('.')),
        InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
        InputContentType.Hex => char.IsAsciiHexDigit(c) || (c == '#' && pos == 0 && !text.Contains('#')),
        _ => true,
    };

    private void Refresh()
    {
        if (TextComponent != null)
        {
            TextComponent.Value = _text;
            TextComponent.Wrap = false;
            TextComponent.ShrinkToFit = false;
            TextComponent.Alignment = TextComponent.Alignment switch
            {
                TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => TextAnchor.UpperLeft,
                TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => TextAnchor.LowerLeft,
                _ => TextAnchor.MiddleLeft,
            };
        }
        if (Placeholder != null) Placeholder.GameObject.SetActive(_text.Length == 0 && !IsFocused);
        UpdateCaret();
    }

    private void UpdateCaret()
    {
        if (Caret == null) return;
        bool on = IsFocused && ((int)((Time.UnscaledTime - _blinkStart) / 0.53f) & 1) == 0;
        if (Caret.Enabled != on) Caret.Enabled = on;
        if (!on || TextComponent == null) return;
        // The caret is a child of the text object: anchored at the text's left edge, moved by the prefix width.
        float x = UiSystem.For(GameObject.World).Measurer.Measure(_text.AsSpan(0, _caret), TextComponent.FontSize, TextComponent.Bold);
        var crt = Caret.RectTransform;
        crt.AnchorMin = new Vector2(0f, 0.5f);
        crt.AnchorMax = new Vector2(0f, 0.5f);
        crt.Pivot = new Vector2(0f, 0.5f);
        crt.AnchoredPosition = new Vector2(x + 1f, 0f);
        crt.SizeDelta = new Vector2(MathF.Max(2f, TextComponent.FontSize * 0.08f), TextComponent.FontSize * 1.1f);
    }

    /// <summary>True while the caret shows (it blinks in real time).</summary>
    public bool CaretVisible => Caret != null && Caret.Enabled;
}
