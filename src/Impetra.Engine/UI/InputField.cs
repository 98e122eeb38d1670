namespace Impetra.Engine.UI;

/// <summary>
/// A text box: a tap on it takes the keyboard, typed characters are added at the end, Backspace takes the last one
/// away, Enter starts a new line (or lets go of the keyboard on a single-line box), and a tap anywhere else lets go.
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
        if (!IsFocused) return;
        var text = _text;
        foreach (var c in input.TypedText)
        {
            // Only printable characters: control codes would reach the report as they are.
            if (!char.IsControl(c)) text += c;
        }
        if (input.GetKeyDown(Key.Backspace) && text.Length > 0) text = text[..^1];
        if (input.GetKeyDown(Key.Enter))
        {
            if (Multiline) text += "\n";
            else IsFocused = false;
        }
        Text = text;
        Refresh();
    }

    private void Refresh()
    {
        if (TextLabel == null) return;
        var empty = _text.Length == 0;
        TextLabel.Text = (empty && !IsFocused ? Placeholder : _text) + (IsFocused ? "|" : "");
        TextLabel.Color = empty && !IsFocused ? PlaceholderColor : TextColor;
    }
}
