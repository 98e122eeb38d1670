namespace Impetra.Engine.UI;

/// <summary>
/// A text box: a tap on it takes the keyboard, typed characters are added at the end, Backspace takes the last one
/// away (every stroke: fast presses and the keyboard's repeats), Enter starts a new line (or lets go of the keyboard
/// on a single-line box), Tab and Shift+Tab hand the keyboard to the next and previous box of its
/// <see cref="LinkTabOrder"/> ring, and a tap anywhere else lets go.
/// The shown text (or the placeholder while empty) lives on <see cref="TextLabel"/>; a bar marks the box that has the
/// keyboard. Needs a graphic on the same object that catches the tap.
/// </summary>
public sealed class InputField : UIBehaviour, IPointerClickHandler
{
    private string _text = string.Empty;

    public Label? TextLabel { get; set; }

    /// <summary>Shown, dimmed, while the box is empty.</summary>
    public string Placeholder { get; set; } = string.Empty;

    public Color TextColor { get; set; } = Color.White;
    public Color PlaceholderColor { get; set; } = new(1f, 1f, 1f, 0.45f);

    public bool Multiline { get; set; }

    /// <summary>The most characters the box takes; what is typed beyond is dropped.</summary>
    public int CharacterLimit { get; set; } = 500;

    public bool IsFocused { get; private set; }

    /// <summary>The boxes Tab and Shift+Tab go to; none leaves Tab to nobody.</summary>
    public InputField? NextField { get; set; }
    public InputField? PreviousField { get; set; }

    /// <summary>True while the text has as many characters as the box takes.</summary>
    public bool IsFull => _text.Length >= CharacterLimit;

    // The frame the keyboard came by Tab: that frame's keys were the other box's, and its Tab must not go on.
    private int _tabbedInFrame = -1;

    /// <summary>Links the boxes into one ring, in the order given: Tab goes forward, Shift+Tab back, round at the ends.</summary>
    public static void LinkTabOrder(params InputField[] fields)
    {
        for (var i = 0; i < fields.Length; i++)
        {
            fields[i].NextField = fields[(i + 1) % fields.Length];
            fields[i].PreviousField = fields[(i + fields.Length - 1) % fields.Length];
        }
    }

    public UIEvent<string> OnValueChanged { get; } = new();

    public string Text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (value.Length > CharacterLimit) value = value[..CharacterLimit];
            if (_text == value) return;
            _text = value;
            Refresh();
            OnValueChanged.Invoke(value);
        }
    }

    public void Focus()
    {
        IsFocused = true;
        Refresh();
    }

    public void Unfocus()
    {
        IsFocused = false;
        Refresh();
    }

    public void OnPointerClick(PointerEventData e) => Focus();

    protected internal override void Start() => Refresh();

    protected internal override void OnDisable()
    {
        base.OnDisable();
        IsFocused = false;
    }

    protected internal override void Update()
    {
        var input = Host.Input;
        // A press outside the box gives the keyboard back; a press on it is the click that focuses.
        if (IsFocused && input.PointerPressed && !RectTransform.ScreenRect.Contains(input.PointerPosition))
        {
            Unfocus();
            return;
        }
        if (!IsFocused || _tabbedInFrame == Host.Clock.FrameCount) return;
        var text = _text;
        foreach (var c in input.TypedText)
        {
            // Only printable characters: control codes would reach the report as they are.
            if (!char.IsControl(c)) text += c;
        }
        for (var n = input.GetKeyStrokes(Key.Backspace); n > 0 && text.Length > 0; n--) text = text[..^1];
        var enters = input.GetKeyStrokes(Key.Enter);
        if (enters > 0)
        {
            if (Multiline) text += new string('\n', enters);
            else IsFocused = false;
        }
        Text = text;
        if (IsFocused && input.GetKeyStrokes(Key.Tab) > 0)
        {
            var back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            if ((back ? PreviousField : NextField) is { } target && target != this)
            {
                IsFocused = false;
                target.FocusByTab();
            }
        }
        Refresh();
    }

    private void FocusByTab()
    {
        _tabbedInFrame = Host.Clock.FrameCount;
        Focus();
    }

    private void Refresh()
    {
        if (TextLabel == null) return;
        var empty = _text.Length == 0;
        TextLabel.Text = (empty && !IsFocused ? Placeholder : _text) + (IsFocused ? "|" : "");
        TextLabel.Color = empty && !IsFocused ? PlaceholderColor : TextColor;
    }
}
