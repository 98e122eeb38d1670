
namespace Impetra.Game.Presentation;

/// <summary>
/// The bug-report form: a title, what happened, an optional contact address, whether to attach a screenshot and
/// whether to keep reports on this device instead of sending them; "Send" and "Close". Tab and Shift+Tab go round
/// the three text boxes; each box counts its characters against its limit under its right edge, and says so once the
/// limit is reached, since what is typed beyond it is dropped. It only shows and collects; the reporter that owns it
/// decides what a report is.
/// </summary>
public sealed class BugReporterView : Component
{
    public const string PanelName = "BugReportForm";
    public const string TitleName = "BugTitle";
    public const string DescriptionName = "BugDescription";
    public const string EmailName = "BugEmail";
    public const string ScreenshotName = "ScreenshotSwitch";
    public const string SaveLocallyName = "SaveLocallySwitch";
    public const string SendName = "SendBugReport";
    public const string CloseName = "CloseBugReport";
    public const string CountSuffix = "Count";

    /// <summary>The count beside a box's caption once the box is full.</summary>
    public static string FullText(int limit) => $"{limit}/{limit} - limit reached";

    private static readonly Color CountColor = new(1f, 1f, 0.88f, 0.55f);
    private static readonly Color FullColor = Color.FromBytes(255, 120, 104);

    public InputField? title;
    public InputField? description;
    public InputField? email;
    public Toggle? screenshot;
    public Toggle? saveLocally;
    public GameObject? panel;

    public UIEvent OnSend { get; } = new();
    public UIEvent OnClose { get; } = new();

    public bool IsShown => panel is { ActiveSelf: true };

    /// <summary>Shows the form, empty, with the screenshot on and the local switch as the player left it.</summary>
    public void Show(bool keepLocally)
    {
        if (title != null) title.Text = "";
        if (description != null) description.Text = "";
        screenshot?.SetIsOnWithoutNotify(true);
        saveLocally?.SetIsOnWithoutNotify(keepLocally);
        Refresh();
        panel?.SetActive(true);
        title?.Focus();
    }

    public void Hide() => panel?.SetActive(false);

    private readonly List<(Toggle toggle, Label caption, string on, string off)> _captions = [];

    private void Refresh()
    {
        foreach (var (toggle, caption, on, off) in _captions) caption.Text = toggle.IsOn ? on : off;
    }

    /// <summary>
    /// The form over a dim backdrop, stretched over <paramref name="parent"/>; hidden until shown. The backdrop takes
    /// every tap, so nothing under the form can be pressed while it is open.
    /// </summary>
    public static BugReporterView Build(RectTransform parent)
    {
        var (root, box) = ScreenKit.AddVeiledCard(parent, PanelName, new Color(0f, 0f, 0f, 0.7f), "FormBox", new Vector2(0, 80), new Vector2(960, 1500));
        var view = root.GameObject.AddComponent<BugReporterView>();
        view.panel = root.GameObject;
        ScreenKit.AddHeading(box, "Heading", "Report a bug", 68, 90, new Vector2(860, 100));

        view.title = AddField(box, TitleName, "Title", "What went wrong, in a few words", -200, 110, multiline: false, limit: 80);
        view.description = AddField(box, DescriptionName, "What happened", "What you did and what you saw", -410, 380, multiline: true, limit: 2000);
        view.email = AddField(box, EmailName, "Contact email (optional)", "you@example.com", -890, 110, multiline: false, limit: 120);
        InputField.LinkTabOrder(view.title, view.description, view.email);

        view.screenshot = view.AddSwitch(box, ScreenshotName, new Vector2(-225, -1140), "Screenshot: On", "Screenshot: Off");
        view.saveLocally = view.AddSwitch(box, SaveLocallyName, new Vector2(225, -1140), "Save locally: On", "Save locally: Off");

        var row = ScreenKit.AddButtonRow(box, 120, new Vector2(860, 140));
        EscapeCloses.Mark(ScreenKit.AddButton(UIFactory.Create(CloseName, row), "Close", KitLook.ButtonFill, KitLook.Text, 54, view.OnClose.Invoke));
        ScreenKit.AddButton(UIFactory.Create(SendName, row), "Send", KitLook.Accent, ScreenKit.Ink, 54, view.OnSend.Invoke);
        root.GameObject.SetActive(false);
        return view;
    }

    private static InputField AddField(RectTransform box, string name, string caption, string placeholder, float top, float height, bool multiline, int limit)
    {
        var label = ScreenKit.Place(name + "Caption", box, new Vector2(0.5f, 1), new Vector2(0, top), new Vector2(860, 60));
        ScreenKit.AddText(label, caption, 40, KitLook.Text, align: TextAnchor.MiddleLeft);
        // Under the box, at its right edge: the caption row has no room once the count says the box is full.
        var countRect = ScreenKit.Place(name + CountSuffix, box, new Vector2(0.5f, 1), new Vector2(180, top - 40 - height - 22), new Vector2(500, 44));
        var count = ScreenKit.AddText(countRect, "", 30, CountColor, align: TextAnchor.MiddleRight);
        var rt = ScreenKit.Place(name, box, new Vector2(0.5f, 1), new Vector2(0, top - 40 - height / 2), new Vector2(860, height));
        rt.GameObject.AddComponent<Image>(i => i.Color = new Color(0.06f, 0.05f, 0.12f, 0.9f));
        var textRect = UIFactory.CreateStretched("Text", rt);
        textRect.OffsetMin = new Vector2(20, 12);
        textRect.OffsetMax = new Vector2(-20, -12);
        var text = ScreenKit.AddText(textRect, "", 40, KitLook.Text, align: multiline ? TextAnchor.UpperLeft : TextAnchor.MiddleLeft);
        // What the player types is shown as typed, never read as markup.
        text.RichText = false;
        return rt.GameObject.AddComponent<InputField>(f =>
        {
            f.TextLabel = text;
            f.Placeholder = placeholder;
            f.TextColor = KitLook.Text;
            f.PlaceholderColor = new Color(1f, 1f, 0.88f, 0.4f);
            f.Multiline = multiline;
            f.CharacterLimit = limit;
            f.OnValueChanged.AddListener(_ => ShowCount(f, count));
            ShowCount(f, count);
        });
    }

    private static void ShowCount(InputField field, Label count)
    {
        var full = field.IsFull;
        count.Text = full ? FullText(field.CharacterLimit) : $"{field.Text.Length}/{field.CharacterLimit}";
        count.Color = full ? FullColor : CountColor;
    }

    private Toggle AddSwitch(RectTransform box, string name, Vector2 offset, string onText, string offText)
    {
        var rt = ScreenKit.Place(name, box, new Vector2(0.5f, 1), offset, new Vector2(410, 110));
        var frame = KitLook.AddFrame(rt, KitLook.ButtonFill);
        var toggle = rt.GameObject.AddComponent<Toggle>(t => t.TargetGraphic = frame);
        var caption = ScreenKit.AddText(UIFactory.CreateStretched("Label", rt), onText, 40, KitLook.Text, bold: true);
        _captions.Add((toggle, caption, onText, offText));
        toggle.OnValueChanged.AddListener(_ => Refresh());
        return toggle;
    }
}
