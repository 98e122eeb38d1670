
/*
 * Switches between pages in two ways: tab buttons that show and hide them, and a carrier that
 * slides them side by side. A clicked TabButton hands itself to its TabGroup, which restyles the
 * buttons and activates the pages whose number matches. ScrollViewSnap turns the end of a drag
 * into a page index and tweens its carrier there, while SnapScrollScreenController fills its page
 * array from a pool. Buttons join their group in Start, and the page array must be filled before
 * CenterOnScreen is called, because it clamps the index to that array's length.
 */
namespace Impetra.Game.Presentation;

/// <summary>Shows one page at a time and marks the selected tab button.</summary>
public sealed class TabGroup : Component
{
    public readonly List<TabButton> tabButtons = new();
    public List<TabPage> tabPages = new();
    public RectTransform? rect;
    public Sprite? activeSprite;
    public Sprite? inactiveSprite;
    public Color activeColor = Color.White;
    public Color inactiveColor = Color.Gray;

    protected override void Awake() => rect = Transform as RectTransform;

    public void Subscribe(TabButton button) => tabButtons.Add(button);

    /// <summary>
    /// Pages are matched by tabNumber, not by list position, so several pages can share one tab and
    /// a number without a page leaves them all hidden.
    /// </summary>
    public void OnTabSelected(TabButton button)
    {
        Mark(button, true);
        // Listeners run before the pages switch, so they still find the previous page active.
        button.TabSelected();
        foreach (var other in tabButtons)
            if (other != button) Mark(other, false);
        foreach (var page in tabPages)
        {
            if (page.tabNumber == button.tabNumber) page.Show();
            else page.Hide();
        }
        Rebuild();
    }

    /// <summary>
    /// Hides the pages but leaves the button marks alone, so the last selected tab keeps its active
    /// look.
    /// </summary>
    public void CloseAll()
    {
        foreach (var page in tabPages) page.Hide();
        Rebuild();
    }

    private void Mark(TabButton b, bool active)
    {
        if (b.backgroundImage != null) b.backgroundImage.Sprite = active ? activeSprite : inactiveSprite;
        if (b.text != null) b.text.Color = active ? activeColor : inactiveColor;
    }

    private void Rebuild()
    {
        // Showing or hiding a page changes what the layout has to place, so it is rebuilt at once;
        // without a RectTransform there is nothing to rebuild.
        if (rect != null) LayoutEngine.ForceRebuild(rect);
    }
}

/// <summary>A tab: selects its pages in its group when clicked.</summary>
public sealed class TabButton : Component
{
    public TabGroup? tabGroup;
    public int tabNumber;
    public Button? button;
    public Label? text;
    public Image? backgroundImage;
    public readonly UIEvent tabSelected = new();

    /// <summary>Whether the tab can be pressed.</summary>
    public bool buttonEnable
    {
        set
        {
            // Does nothing while button is null, so unless the field was assigned beforehand this
            // takes effect only after Awake has looked the button up.
            if (button != null) button.Interactable = value;
        }
    }

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        text ??= GameObject.GetComponentInChildren<Label>(true);
        backgroundImage ??= GetComponent<Image>();
        button?.OnClick.AddListener(OnPointerClick);
    }

    /// <summary>
    /// Until this runs the group cannot unmark this tab when another one is selected.
    /// </summary>
    protected override void Start() => tabGroup?.Subscribe(this);

    public void OnPointerClick()
    {
        SFXManager.Required.PlaySFX(SFXManager.SFX.Click);
        tabGroup?.OnTabSelected(this);
    }

    public void TabSelected() => tabSelected.Invoke();
}

/// <summary>A page of a tab group.</summary>
public sealed class TabPage : Component
{
    public int tabNumber;

    public void Show() => GameObject.SetActive(true);
    public void Hide() => GameObject.SetActive(false);
}

/// <summary>
/// Pages side by side, one screen wide each, on a carrier that snaps to a page after a swipe or a drag. The
/// interface's world x is the screen x, so a page's place on screen is its world position.
/// </summary>
public sealed class ScrollViewSnap : Component, IBeginDragHandler, IEndDragHandler
{
    public RectTransform[] screens = [];
    public Transform? moveComponent;
    public float snapSpeed = 5f;
    public float timeToSwipe = 0.5f;
    public float distanceToSwipe = 0.5f;
    public Ease easingType = Ease.OutQuad;
    public float startDragTime;
    public Vector2 startDragPosition;
    public int currentScreen;

    private float ScreenWidth => UISystem.Of(Host).ScreenWidth;

    public void OnBeginDrag(PointerEventData e) => OnStartDrag(e);
    void IEndDragHandler.OnEndDrag(PointerEventData e) => OnEndDrag(e);

    public void OnStartDrag(PointerEventData eventData)
    {
        startDragTime = Host.Clock.Time;
        startDragPosition = eventData.Position;
    }

    /// <summary>
    /// A quick drag moves one page whatever its length; a slow or tiny one settles on the nearest
    /// page. For example, going from x 300 to 200 in 0.2 s gives dx = 100, so page 0 moves on to
    /// page 1.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData)
    {
        var dx = startDragPosition.X - eventData.Position.X;
        if (Host.Clock.Time - startDragTime < timeToSwipe && MathF.Abs(dx) > distanceToSwipe)
        {
            CenterOnScreen(currentScreen + Math.Sign(dx));
            return;
        }
        CenterOnScreen(GetClosestScreenIndex());
    }

    /// <summary>The page whose centre lies nearest the middle of the screen; the first one on ties.</summary>
    public int GetClosestScreenIndex()
    {
        var middle = ScreenWidth / 2f;
        var best = 0;
        // Starting at the maximum lets the first page win whatever its distance; with no pages the
        // result stays 0.
        var bestDistance = float.MaxValue;
        for (var i = 0; i < screens.Length; i++)
        {
            var world = screens[i].WorldRect.Center;
            var screen = UIMath.WorldToScreen(world, Host.DesignHeight);
            EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "Screen {0}: world {1}, screen {2}", i, world, screen));
            var d = MathF.Abs(screen.X - middle);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        EngineLog.Log("Closest screen index = " + best);
        return best;
    }

    public void CenterOnScreen(int screenIndex)
    {
        // A swipe past either end comes back to the end page: with three pages, index 3 becomes 2.
        // The inner Max keeps the upper bound at 0 when there are no pages, since Math.Clamp
        // throws if it falls below the lower one.
        var i = Math.Clamp(screenIndex, 0, Math.Max(0, screens.Length - 1));
        currentScreen = i;
        if (moveComponent == null) return;
        Tweens.Kill(moveComponent);
        var x = -i * ScreenWidth;
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "ScreenIndex: {0}. Move local to {1}", i, x));
        var target = new Vector3(x, moveComponent.Position.Y, 0);
        moveComponent.TweenMove(target, snapSpeed).SetEase(easingType);
    }

    /// <summary>
    /// Places the carrier at once, without a tween. The index is stored unclamped, so callers must
    /// pass a valid one.
    /// </summary>
    public void SetToScreen(int screenIndex)
    {
        currentScreen = screenIndex;
        if (moveComponent == null) return;
        var w = ScreenWidth;
        var n = screens.Length;
        // Integer division picks the middle page. At width 1000, page 1 of three gives 500 + 1000
        // * (1 - 1) = 500, and page 2 of four gives 0.
        var x = (n % 2 == 1 ? w / 2 : 0) + w * (n / 2 - screenIndex);
        var p = moveComponent.Position;
        moveComponent.Position = new Vector3(x, p.Y, p.Z);
    }
}

/// <summary>Makes the pages of a snap scroll view from a pool.</summary>
public sealed class SnapScrollScreenController : Component
{
    public ScrollViewSnap? scrollView;
    public Foundation.ObjectPool? screenPool;

    public int currentScreen => scrollView?.currentScreen ?? 0;

    protected override void Awake()
    {
        scrollView ??= GetComponentInParent<ScrollViewSnap>();
        screenPool ??= GetComponent<Foundation.ObjectPool>();
    }

    public List<GameObject> InitializeScreens(int numScreensToCreate)
    {
        var created = new List<GameObject>();
        var screens = new RectTransform[numScreensToCreate];
        for (var i = 0; i < numScreensToCreate; i++)
        {
            var page = screenPool?.RequestObject();
            // A missing pool or one that returns nothing ends the loop early, so callers may get
            // fewer pages than they asked for.
            if (page == null) break;
            page.SetActive(true);
            page.Transform.SetParent(Transform, false);
            created.Add(page);
            screens[i] = page.Rect();
        }
        // Cut to the pages really made, because the scroll view reads every entry without a null
        // check.
        if (scrollView != null) scrollView.screens = screens[..created.Count];
        return created;
    }

    public void MoveToScreenIndex(int index) => scrollView?.CenterOnScreen(index);
}
