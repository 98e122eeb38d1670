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

    // The frame whose typing this box has applied: a box reached by Tab has taken the rest of it already.
    private int _typedInFrame = -1;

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
        if (IsFocused && input.PointerPressed && !RectTransform.ScreenRect.Contains(input.PointerPressPosition))
        {
            Unfocus();
            return;
        }
        if (!IsFocused || _typedInFrame == Host.Clock.FrameCount) return;
        Apply(input, 0);
    }

    /// <summary>
    /// Applies this frame's typing from stroke <paramref name="from"/> on, in order; a Tab hands the rest to the box it
    /// goes to, so what was typed after it lands there, not here.
    /// </summary>
    private void Apply(InputState input, int from)
    {
        _typedInFrame = Host.Clock.FrameCount;
        var typing = input.Typing;
        var text = _text;
        for (var i = from; i < typing.Count && IsFocused; i++)
        {
            var stroke = typing[i];
            switch (stroke.Key)
            {
                case Key.None:
                    // Only printable characters: control codes would reach the report as they are.
                    foreach (var c in stroke.Text)
                        if (!char.IsControl(c)) text += c;
                    // Beyond the limit nothing is taken, as the box shows.
                    if (text.Length > CharacterLimit) text = text[..CharacterLimit];
                    break;
                case Key.Backspace when text.Length > 0:
                    text = text[..^1];
                    break;
                case Key.Enter when Multiline:
                    text += "\n";
                    break;
                case Key.Enter:
                    IsFocused = false;
                    break;
                case Key.Tab when (stroke.Shift ? PreviousField : NextField) is { } target && target != this:
                    Text = text;
                    IsFocused = false;
                    Refresh();
                    target.TakeFocusByTab(input, i + 1);
                    return;
            }
        }
        Text = text;
        Refresh();
    }

    private void TakeFocusByTab(InputState input, int from)
    {
        Focus();
        Apply(input, from);
    }

    private void Refresh()
    {
        if (TextLabel == null) return;
        var empty = _text.Length == 0;
        TextLabel.Text = (empty && !IsFocused ? Placeholder : _text) + (IsFocused ? "|" : "");
        TextLabel.Color = empty && !IsFocused ? PlaceholderColor : TextColor;
    }
}
