using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Progression;

/// <summary>
/// What reaching one kill-streak value gives: a lasting effect while the streak covers the value (applied again at
/// every load of the battle scene, since the scene starts its gold multiplier afresh), and a part granted once when
/// the streak ends.
/// </summary>
public interface IStreakReward
{
    /// <summary>The streak has just reached the reward's value (not called again when a load restores the streak).</summary>
    void DoOnce(int currentStreak);

    /// <summary>Applies the lasting effect.</summary>
    void DoReward();

    /// <summary>Takes the lasting effect off; the streak has ended.</summary>
    void UndoReward();

    /// <summary>Grants the end-of-streak part and returns the amount granted, 0 when there is none.</summary>
    int GainOnStreakEnd();

    /// <summary>The icon that stands for the reward in the preview and the end-of-streak popup, or null.</summary>
    IconString? GetRewardPreview();
}

/// <summary>Raises the battle's gold multiplier while the streak lasts.</summary>
public sealed class GoldModifierStreakReward : IStreakReward
{
    public float goldMod;

    public GoldModifierStreakReward(float goldMod) => this.goldMod = goldMod;

    public void DoOnce(int currentStreak)
    {
    }

    public void DoReward() => EventManager.Required.TriggerEvent(E.ModifyGoldMod, new SendObjectEventArgs<float>(goldMod));

    public void UndoReward() => EventManager.Required.TriggerEvent(E.ModifyGoldMod, new SendObjectEventArgs<float>(-goldMod));

    public int GainOnStreakEnd() => 0;

    public IconString? GetRewardPreview() => null;
}

/// <summary>A reward that changes nothing while the streak runs and grants its amount by one request when it ends.</summary>
public abstract class StreakEndStreakReward(E request, IconString preview) : IStreakReward
{
    protected abstract int Gain { get; }

    public void DoOnce(int currentStreak)
    {
    }

    public void DoReward()
    {
    }

    public void UndoReward()
    {
    }

    public int GainOnStreakEnd()
    {
        EventManager.Required.TriggerEvent(request, new SendObjectEventArgs<int>(Gain));
        return Gain;
    }

    public IconString? GetRewardPreview() => preview;
}

/// <summary>Adds maximum health to the player when the streak ends.</summary>
public sealed class MaxHealthStreakReward(int maxHealthGain) : StreakEndStreakReward(E.GainMaxHealth, Constants.IconStrings.healthIconString)
{
    public int maxHealthGain = maxHealthGain;

    protected override int Gain => maxHealthGain;
}

/// <summary>Adds maximum impetra to the player when the streak ends.</summary>
public sealed class MaxImpetraStreakReward(int maxImpetraGain) : StreakEndStreakReward(E.GainMaxImpetra, Constants.IconStrings.impetraIconString)
{
    public int maxImpetraGain = maxImpetraGain;

    protected override int Gain => maxImpetraGain;
}
