namespace Impetra.Game.Foundation;

// The status icons, kept beside the status effects they picture; they stay Constants.StatusEffect for their users.
public static partial class Constants
{
    public static partial class StatusEffect
    {
        private static readonly HostCache<Dictionary<Combat.StatusEffect.Effects, Sprite?>> _statusIconImage = new(LoadStatusIcons);

        /// <summary>Status icons of the current host; a missing sprite stays null.</summary>
        public static IReadOnlyDictionary<Combat.StatusEffect.Effects, Sprite?> statusIconImage => _statusIconImage.Value;

        private static Dictionary<Combat.StatusEffect.Effects, Sprite?> LoadStatusIcons() => new()
        {
            [Combat.StatusEffect.Effects.Bleeding] = LoadSprite("Sprites/Status/bleedIcon"),
            [Combat.StatusEffect.Effects.Burning] = LoadSprite("Sprites/Status/burningIcon"),
            [Combat.StatusEffect.Effects.Cursed] = LoadSprite("Sprites/Status/cursedIcon"),
            [Combat.StatusEffect.Effects.Frozen] = LoadSprite("Sprites/Status/frozenIcon"),
            [Combat.StatusEffect.Effects.Poisoned] = LoadSprite("Sprites/Status/poisonIcon"),
            [Combat.StatusEffect.Effects.Shocked] = LoadSprite("Sprites/Status/shockedIcon"),
        };
    }
}
