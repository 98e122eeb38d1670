using Impetra.Game.Foundation;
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

/// <summary>Adds maximum health to the player when the streak ends.</summary>
public sealed class MaxHealthStreakReward : IStreakReward
{
    public int maxHealthGain;

    public MaxHealthStreakReward(int maxHealthGain) => this.maxHealthGain = maxHealthGain;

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
        EventManager.Required.TriggerEvent(E.GainMaxHealth, new SendObjectEventArgs<int>(maxHealthGain));
        return maxHealthGain;
    }

    public IconString? GetRewardPreview() => Constants.IconStrings.healthIconString;
}

/// <summary>Adds maximum impetra to the player when the streak ends.</summary>
public sealed class MaxImpetraStreakReward : IStreakReward
{
    public int maxImpetraGain;

    public MaxImpetraStreakReward(int maxImpetraGain) => this.maxImpetraGain = maxImpetraGain;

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
        EventManager.Required.TriggerEvent(E.GainMaxImpetra, new SendObjectEventArgs<int>(maxImpetraGain));
        return maxImpetraGain;
    }

    public IconString? GetRewardPreview() => Constants.IconStrings.impetraIconString;
}
