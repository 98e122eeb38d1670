using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Presentation;

/// <summary>
/// What a refused tap shows besides its sound, so that a player with the sound off still sees why nothing
/// happened: the control shakes from side to side and its caption says, for a moment, what is missing. Saying it on
/// the control itself covers nothing else of the screen, however often the player taps.
/// </summary>
public static class RefusalCue
{
    public const string NotEnoughGold = "Not enough gold";
    public const string NotEnoughGems = "Not enough gems";

    /// <summary>How far (canvas units) and how long (seconds, real time) the control shakes.</summary>
    public const float ShakeDistance = 14f;
    public const float ShakeSeconds = 0.32f;
    private const int ShakeSwings = 4;

    /// <summary>How long (seconds, real time) the control's caption says what is missing.</summary>
    public const float SaySeconds = 1.6f;

    /// <summary>Shakes <paramref name="control"/> and shows <paramref name="text"/> as its caption for a moment.</summary>
    public static void Show(Transform control, string text)
    {
        Shake(control);
        if (control.GameObject.GetComponentInChildren<Label>() is not { } caption)
        {
            Float(control, text);
            return;
        }
        var said = Saying.GetOrCreateValue(caption);
        // A caption already saying the refusal keeps the text it had before it.
        if (!said.saying) (said.before, said.size) = (caption.Text, caption.FontSize);
        said.saying = true;
        caption.Text = text;
        // On one line inside the control, in smaller type when the words would reach its edges.
        caption.FontSize = said.size;
        var room = control is RectTransform rt ? rt.Size.X * 0.85f : float.MaxValue;
        var needed = caption.TextSize.X;
        if (needed > room && room > 0) caption.FontSize = MathF.Floor(said.size * room / needed);
        said.call?.Kill();
        said.call = Tweens.DelayedCall(SaySeconds, () =>
        {
            said.saying = false;
            // What the screen wrote there meanwhile (a new price) stays.
            if (GameObject.IsGone(caption.GameObject)) return;
            caption.FontSize = said.size;
            if (caption.Text == text) caption.Text = said.before;
        }, realTime: true);
    }

    /// <summary>Floats <paramref name="text"/> just above <paramref name="control"/> (a message too long for its caption).</summary>
    public static void Float(Transform control, string text) =>
        EventManager.Required.TriggerEvent(E.PopupText, new DisplayPopupTextEventArgs(text, PointAbove(control), true));

    private sealed class Said
    {
        public string before = string.Empty;
        public float size;
        public bool saying;
        public DelayedCall? call;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Label, Said> Saying = new();

    /// <summary>
    /// The world point just above a control where its floating text shows, kept clear of the screen's sides so a
    /// control at the edge still shows all of its message.
    /// </summary>
    public static Vector3 PointAbove(Transform control)
    {
        if (control is not RectTransform rt || Camera.Main is not { } camera) return control.Position;
        LayoutEngine.EnsureUpToDate(rt);
        var r = rt.ScreenRect;
        var x = Math.Clamp(r.X + r.Width / 2, 260f, control.GameObject.Host.DesignWidth - 260f);
        return camera.ScreenToWorldPoint(new Vector2(x, r.Y - 70));
    }

    /// <summary>
    /// A few quick swings about where the control stands; a shake started during another takes over from it and
    /// still ends where the control stood, and nothing is left moved when it ends.
    /// </summary>
    public static void Shake(Transform control)
    {
        var rest = Resting.GetOrCreateValue(control);
        if (!rest.shaking) rest.x = control.LocalPosition.X;
        rest.shaking = true;
        control.KillTweens(complete: false);
        control.LocalPosition = control.LocalPosition with { X = rest.x };
        var swing = ShakeSeconds / ShakeSwings;
        control.TweenLocalMoveX(rest.x + ShakeDistance, swing / 2).SetUpdate(true).SetTarget(control).OnComplete(() =>
            control.TweenLocalMoveX(rest.x - ShakeDistance, swing).SetUpdate(true).SetTarget(control).SetLoops(ShakeSwings - 1, LoopType.Yoyo)
                .OnComplete(() => control.TweenLocalMoveX(rest.x, swing / 2).SetUpdate(true).SetTarget(control)
                    .OnComplete(() => rest.shaking = false)));
    }

    /// <summary>Where each shaken control stands at rest, kept while it shakes (and forgotten with the control).</summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Transform, Rest> Resting = new();

    private sealed class Rest
    {
        public float x;
        public bool shaking;
    }
}
