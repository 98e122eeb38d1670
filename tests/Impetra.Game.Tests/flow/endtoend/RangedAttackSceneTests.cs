using Impetra.Engine;
using Impetra.Game.Combat;
using Impetra.Game.Foundation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.EndToEnd;

/// <summary>
/// The archers and casters of the first regions, fought in the battle scene with the player guarding as each
/// projectile comes: what is thrown is drawn on its way, and a parried one shows the parry effect in front of the
/// player, gone again when its clip ends.
/// </summary>
public sealed class RangedAttackSceneTests
{
    [Fact]
    public void Thrown_attacks_are_drawn_in_flight_and_a_parried_one_shows_its_effect_until_the_clip_ends()
    {
        var drawn = new List<string>();
        var parried = false;
        // The enemies of a level are drawn at random: fights until one throws and is parried.
        for (var seed = 1; seed <= 12 && !parried; seed++)
        {
            using var game = new BattleSceneGame(seed);
            game.OpenLevel((2, 2));
            var parries = 0;
            var throws = 0;
            EventManager.instance!.SubscribeToEvent(E.RangedParry, typeof(SendObjectEventArgs<RangedAttackParryEffectController.RangedParryEffects>), _ => parries++);
            EventManager.instance!.SubscribeToEvent(E.RangedAttackStart, typeof(RangedAttackEventArgs), _ => throws++);
            var seen = 0;
            if (!game.PlayUntil(() =>
                {
                    if (throws > seen)
                    {
                        seen = throws;
                        drawn.AddRange(game.All<Projectile>().Where(p => p.GameObject.ActiveInHierarchy)
                            .Select(p => p.GetComponent<SpriteRenderer>()?.Sprite?.Name ?? "nothing"));
                    }
                    return parries > 0;
                }, 30 * 60 * 2)) continue;
            parried = true;
            game.Headless.RunFrames(2);
            var effect = game.All<RangedAttackParryEffectController>().Single();
            var player = effect.GetComponent<SpriteAnimationPlayer>()!;
            Assert.True(effect.GameObject.ActiveInHierarchy, "no parry effect over the player");
            Assert.True(player.IsPlaying && player.Clip != null, "the parry effect plays no clip");
            Assert.True(game.Headless.RunUntil(() => !effect.GameObject.ActiveSelf, 30 * 3), "the parry effect stays after its clip");
        }
        Assert.True(parried, "no projectile was parried in twelve fights");
        Assert.NotEmpty(drawn);
        Assert.DoesNotContain("nothing", drawn);
    }
}
