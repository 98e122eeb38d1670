namespace Impetra.Game.Progression;

/// <summary>
/// The progress in one battle pass: level, experience toward the next level, experience earned and not yet turned
/// into levels, and the items redeemed per track (pass level to unlock id). Every change of the three counters raises
/// <see cref="OnUpdated"/>, which the account record uses to stamp itself.
/// </summary>
[SavedRecord("BattlePassSavedProgressModel")]
public class BattlePassSavedProgressModel
{
    // Handlers belong to the live process, never to the file.
    [field: NonSerialized]
    public event EventHandler? OnUpdated;

    public int battlePassID;
    private int _playerLevel;
    private int _playerXP;
    private int _gainedXP;
    public GenericDictionary<int, int> currentPassRedeemedFree = new();
    public GenericDictionary<int, int> currentPassRedeemedBonus = new();

    public BattlePassSavedProgressModel(int battlePassID)
    {
        this.battlePassID = battlePassID;
    }

    public int playerLevel
    {
        get => _playerLevel;
        set
        {
            _playerLevel = value;
            Updated();
        }
    }

    public int playerXPAtLevel
    {
        get => _playerXP;
        set
        {
            _playerXP = value;
            Updated();
        }
    }

    public int gainedXP
    {
        get => _gainedXP;
        set
        {
            _gainedXP = value;
            Updated();
        }
    }

    private void Updated() => OnUpdated?.Invoke(this, EventArgs.Empty);
}
