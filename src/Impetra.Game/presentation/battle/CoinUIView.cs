using System.Collections;

namespace Impetra.Game.Presentation;

/// <summary>
/// The battle's run-gold counter: the total, and beside it the last change ("+8", "-30"), which stays in sight for
/// <see cref="changeDisplayTimeout"/> seconds after the latest change and then hides.
/// </summary>
public sealed class CoinUIView : Component
{
    public Label? coinDisplay;
    public Label? coinChangeDisplay;
    public float changeDisplayTimeout = 3f;

    private Coroutine? _hideChange;

    protected override void Start() => coinChangeDisplay?.GameObject.SetActive(false);

    /// <summary>Shows the new total; a change other than 0 also shows the change and restarts its timeout.</summary>
    public void ModifyGold(int goldChange, int resultingGold)
    {
        if (coinDisplay != null) coinDisplay.Text = resultingGold.ToString(CultureInfo.InvariantCulture);
        if (goldChange == 0 || coinChangeDisplay == null) return;
        coinChangeDisplay.GameObject.SetActive(true);
        coinChangeDisplay.Text = goldChange > 0
            ? "+" + goldChange.ToString(CultureInfo.InvariantCulture)
            : goldChange.ToString(CultureInfo.InvariantCulture);
        StopCoroutine(_hideChange);
        _hideChange = StartCoroutine(HideChangeLater());
    }

    private IEnumerator HideChangeLater()
    {
        yield return new WaitForSeconds(changeDisplayTimeout);
        coinChangeDisplay?.GameObject.SetActive(false);
        _hideChange = null;
    }
}
