/*
 * Runs a talking character and the bubble that shows its words. Bus events and clicks reach
 * NPCController, which picks a line from its current state and a running index, then hands the
 * style and the text to DialogueController. That component types the line out in a coroutine and
 * passes clicks on the bubble back through its own event. A state change restarts the index, and
 * once the success lines are spoken the next click asks to leave the level instead of speaking.
 */
using Impetra.Game.Combat;
using Impetra.Game.Presentation;
using Impetra.Game.Progression;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Flow;

/// <summary>
/// The survivor of the quest and crossroads rooms: it answers its id, speaks the lines of its state and moves its
/// dialogue on at every click on it, on its bubble, or on any release of the screen.
/// </summary>
public partial class NPCController : Component
{
    public enum SurvivorState
    {
        Default = 0,
        Hungry = 1,
        Cold = 2,
        Success = 3,
        Saved = 4,
        None = 5,
    }

    public CharacterController? characterController;
    public DialogueController? dialogController;
    public ClickableComponent? clickable;
    /// <summary>
    /// Lines shown since the last state change. It grows past the list lengths, so the lists are
    /// read with a remainder.
    /// </summary>
    public int stringIndex;
    public SurvivorState state;
    public List<string> defaultDialog = ["So cold and hungry..", "Brrr...", "Please help..."];
    public List<string> noneDialog = ["That doesn't help..", "Got anything else?"];
    public string stillHungry = "Thanks! I'm still hungry..";
    public string stillCold = "That hit the spot. But I'm still cold..";
    public List<string> successDialog = ["Thanks! My village was attacked.", "If you go past the cave entrance, you might be able to catch the guys who did this!"];
    public List<string> savedDialog = ["Did you take care of them?", "Which way will you go?", "Go left to go through the caves, or right to reach the village"];

    private EventManager? _bus;

    protected override void Awake()
    {
        characterController ??= GetComponent<CharacterController>();
        dialogController ??= GameObject.GetComponentInChildren<DialogueController>(true);
        clickable ??= GetComponent<ClickableComponent>();
        if (clickable != null) clickable.OnPointerClicked += OnClicked;
        // The bubble's event carries no sender or arguments, so it is adapted to the handler that
        // the character's own clicks use.
        if (dialogController != null) dialogController.OnClicked += () => OnClicked(this, EventArgs.Empty);
    }

    protected override void Start()
    {
        _bus = EventManager.Required;
        _bus.Subscribe<SendObjectEventArgs<Action<int>>>(this, E.GetNPCID, OnGetNPCID);
        _bus.Subscribe<ChangeNPCStateArgs>(this, E.ChangeNPCState, OnChangeNPCState);
        _bus.Subscribe<NoEventArgs>(this, E.TimingInputDePressed, OnScreenReleased);
    }

    public int CharacterID => characterController?.CharacterID ?? -1;

    private void OnGetNPCID(SendObjectEventArgs<Action<int>> e) => e.value?.Invoke(CharacterID);

    /// <summary>
    /// The index and state are set before the line is shown, so the new state opens with its first
    /// line at once, without a click.
    /// </summary>
    private void OnChangeNPCState(ChangeNPCStateArgs args)
    {
        if (args.npcId != CharacterID) return;
        stringIndex = 0;
        state = args.state;
        ShowNextLine();
    }

    private void OnScreenReleased(NoEventArgs e) => OnClicked(this, EventArgs.Empty);

    /// <summary>
    /// With two success lines, the state change shows the first and leaves the index at 1; one
    /// click shows the second and makes it 2; the next click matches the count and publishes the
    /// exit request. That branch leaves the index alone, so a further click publishes again.
    /// </summary>
    private void OnClicked(object? sender, EventArgs e)
    {
        if (state == SurvivorState.Success && stringIndex == successDialog.Count) RoomRules.Publish(E.ExitLevel, new NoEventArgs());
        else ShowNextLine();
    }

    /// <summary>
    /// Default, Success, Saved and None cycle through their lists, while Hungry and Cold repeat a
    /// single line. The lists must not be empty, since the remainder divides by their count. The
    /// effects of Success run again with each line shown in that state.
    /// </summary>
    public void ShowNextLine()
    {
        string line;
        var style = DialogueController.TextStyle.Normal;
        switch (state)
        {
            case SurvivorState.Default:
                line = defaultDialog[stringIndex % defaultDialog.Count];
                style = DialogueController.TextStyle.Italic;
                break;
            case SurvivorState.Hungry:
                line = stillHungry;
                style = DialogueController.TextStyle.Italic;
                break;
            case SurvivorState.Cold:
                line = stillCold;
                style = DialogueController.TextStyle.Italic;
                break;
            case SurvivorState.Success:
                line = successDialog[stringIndex % successDialog.Count];
                UnlockFeature(PlayerUnlockables.FeatureUnlocks.VillageRegion);
                GetComponent<FlashWhiteComponent>()?.Flash();
                SetSaved();
                break;
            case SurvivorState.Saved:
                line = savedDialog[stringIndex % savedDialog.Count];
                SetSaved();
                break;
            default:
                line = noneDialog[stringIndex % noneDialog.Count];
                style = DialogueController.TextStyle.Italic;
                break;
        }
        // Counted after the line is chosen, so the index equals the number of lines shown, which
        // the exit check in OnClicked relies on.
        stringIndex++;
        dialogController?.ChangeTextStyle(style);
        dialogController?.ShowDialogue(line);
    }

    private void SetSaved()
    {
        if (characterController != null) characterController.weaponType = AttackActionTypes.Weapon.Saved;
    }

    // The account record's feature list, which the save controller writes with the account.
    private static void UnlockFeature(PlayerUnlockables.FeatureUnlocks feature) => RunServices.Required.UnlockFeature(feature);
}

/// <summary>The survivor's speech bubble: writes a line a character at a time, with a blip every few characters.</summary>
public class DialogueController : Component
{
    public enum TextStyle
    {
        Normal,
        Italic,
    }

    public event Action? OnClicked;

    public ClickableComponent? clickable;
    public TextRenderer? textDisplay;
    public int blipCycle = 5;
    /// <summary>
    /// Seconds shared out over a whole line, not spent per character.
    /// </summary>
    public float textScrollSpeed = 0.1f;

    /// <summary>The style of the line being written. The bundled font has no italic face, so italic lines are drawn dimmer.</summary>
    public TextStyle style { get; private set; }

    private Coroutine? _writer;

    protected override void Awake()
    {
        clickable ??= GetComponent<ClickableComponent>();
        textDisplay ??= GameObject.GetComponentInChildren<TextRenderer>(true);
        if (clickable != null) clickable.OnPointerClicked += (_, _) => OnClicked?.Invoke();
    }

    /// <summary>
    /// A line still being typed is stopped first; otherwise two writers would overwrite each
    /// other's text in the same display.
    /// </summary>
    public void ShowDialogue(string text)
    {
        GameObject.SetActive(true);
        if (_writer != null) StopCoroutine(_writer);
        _writer = StartCoroutine(Write(text));
    }

    public void ChangeTextStyle(TextStyle newStyle)
    {
        style = newStyle;
        // Changes only the alpha, so the colour set on the text is kept.
        if (textDisplay != null) textDisplay.Color = textDisplay.Color with { A = newStyle == TextStyle.Italic ? 0.75f : 1f };
    }

    /// <summary>
    /// Each step shows a prefix one character longer. With a cycle of 5 the blip plays at
    /// characters 1, 6 and 11; a cycle of 0 is tested first, which avoids a division by zero and
    /// leaves one blip at the start. At speed 0.1 a line of 20 characters asks for waits of 0.005
    /// seconds, so long lines type faster per character. An empty text skips the loop and leaves
    /// the previous words in the display.
    /// </summary>
    private System.Collections.IEnumerator Write(string text)
    {
        for (var i = 1; i <= text.Length; i++)
        {
            if (blipCycle == 0 ? i == 1 : i % blipCycle == 1) SFXManager.Play(SFXManager.SFX.Speech);
            if (textDisplay != null) textDisplay.Text = text[..i];
            yield return new WaitForSeconds(textScrollSpeed / text.Length);
        }
    }
}
