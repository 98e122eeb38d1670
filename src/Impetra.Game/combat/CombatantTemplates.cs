namespace Impetra.Game.Combat;

/// <summary>What a combatant template is for: it decides which combat parts the object carries.</summary>
public enum CombatantKind
{
    Player,
    Enemy,
    Prop,
}

/// <summary>
/// The object templates of combatants ("Prefab/NAME"): a visual object for the name (body sprite with its state
/// machine and attachment points) with the combat parts added on top, in the order their creation hooks find each
/// other. The visual comes from <see cref="CombatantMakers.BuildVisual"/>.
/// </summary>
public static class CombatantTemplates
{
    public const string Folder = "Prefab/";

    public const string ParryFlash = "ParryFlash", BreakFlash = "BreakFlash", BuffFlash = "BuffFlash";

    /// <summary>The projectile a ranged attack throws; each combatant keeps a pool of them.</summary>
    public const string ProjectileTemplate = "Projectile";

    /// <summary>The effect shown over the player when a projectile is parried.</summary>
    public const string RangedParryEffect = "RangedParryEffect";

    // Over the combatant's body, about its middle.
    private static readonly Vector3 FlashPosition = new(0, 0.6f, -0.01f);
    private const int FlashSortingOrder = 30;

    public static string PathOf(string template) => Folder + template;

    /// <summary>Registers the template of one combatant or prop.</summary>
    public static void Register(GameHost host, string template, CombatantKind kind) =>
        host.Templates.Register(PathOf(template), h => Build(h, template, kind));

    /// <summary>The player, every given enemy template, and the room props.</summary>
    public static void RegisterAll(GameHost host, IEnumerable<string> enemyTemplates)
    {
        Register(host, "player", CombatantKind.Player);
        foreach (var t in enemyTemplates.Distinct())
            if (TemplateStore.IsValidPath(PathOf(t)) && !t.Contains('/')) Register(host, t, CombatantKind.Enemy);
        host.Templates.Register(PathOf(ProjectileTemplate), BuildProjectile);
        foreach (var prop in new[] { "ShopItem", "RelicPedestal", "ExitPost", "ExitPostHidden", "Portal" }) Register(host, prop, CombatantKind.Prop);
    }

    public static GameObject Build(GameHost host, string template, CombatantKind kind)
    {
        var makers = CombatantMakers.Of(host);
        var go = makers.BuildVisual(host, template) ?? StandInVisuals.Build(host, template);
        go.Name = template;
        if (go.GetComponent<SpriteRenderer>() == null) go.AddComponent<SpriteRenderer>();
        if (go.GetComponent<Animator>() == null) go.AddComponent<Animator>();
        go.AddComponent<AnimationController>();
        if (kind != CombatantKind.Prop)
        {
            var pool = Child(go, "Projectiles").AddComponent<ObjectPool>(p => p.objectTemplate = PathOf(ProjectileTemplate));
            go.AddComponent<RangedAttackComponent>(r => r.projectilePool = pool);
        }
        makers.AddCues?.Invoke(go, kind);
        go.AddComponent<CharacterController>(c => c.IsPlayer = kind == CombatantKind.Player);
        if (kind == CombatantKind.Enemy) EnemyBehaviours.AddTo(go, template);
        makers.AddDriver?.Invoke(go, kind);
        if (kind == CombatantKind.Enemy) go.AddComponent<EnemyInputComponent>();
        go.AddComponent<AttackTimingController>();
        go.AddComponent<PlayerBlockComponent>();
        FlashChild<ParryEffectController>(go, ParryFlash);
        FlashChild<BreakEffectController>(go, BreakFlash);
        go.AddComponent<ReceiveDamageController>();
        go.AddComponent<StatusEffectController>();
        FlashChild<BuffEffectController>(go, BuffFlash);
        if (kind == CombatantKind.Player) AddRangedParryEffect(go);
        go.AddComponent<HealthReporterComponent>();
        go.AddComponent<ImpetraReporterComponent>();
        var popup = go.Transform.FindDeep("PopupLocation")?.GameObject ?? Child(go, "PopupLocation", new Vector3(0, 1.2f, 0));
        popup.AddComponent<CharacterPopupLocation>();
        return go;
    }

    // Drawn over the body and the flashes; the projectiles are thrown from the combatant's side.
    private static GameObject BuildProjectile(GameHost host)
    {
        var go = new GameObject(ProjectileTemplate, host: host);
        go.AddComponent<SpriteRenderer>(r => r.SortingOrder = FlashSortingOrder + 5);
        go.AddComponent<Projectile>(p => p.parryEffect = RangedAttackParryEffectController.RangedParryEffects.Magical);
        return go;
    }

    // In front of the player, where a parried projectile is turned away.
    private static void AddRangedParryEffect(GameObject player)
    {
        var child = Child(player, RangedParryEffect, FlashPosition + new Vector3(0.5f, 0, 0));
        child.AddComponent<SpriteRenderer>(r => r.SortingOrder = FlashSortingOrder + 1);
        child.AddComponent<SpriteAnimationPlayer>(a => a.PlayOnEnable = false);
        child.AddComponent<RangedAttackParryEffectController>();
    }

    private static void FlashChild<T>(GameObject parent, string name) where T : ParryEffectController, new()
    {
        var child = Child(parent, name, FlashPosition);
        child.AddComponent<SpriteRenderer>(r => r.SortingOrder = FlashSortingOrder);
        var player = child.AddComponent<SpriteAnimationPlayer>(a => a.PlayOnEnable = false);
        var path = CombatantMakers.Of(parent.Host).FlashClipPath(name);
        var clip = path == null ? null : AnimationAssets.For(parent.Host).LoadClip(path);
        child.AddComponent<T>(f =>
        {
            f.spriteAnim = player;
            f.parryClip = clip;
        });
    }

    private static GameObject Child(GameObject parent, string name, Vector3 local = default)
    {
        var child = new GameObject(name, host: parent.Host);
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = local;
        return child;
    }
}

/// <summary>
/// A plain visual for any template name until drawn art exists: a box body and a state machine whose clips carry
/// the frame tags combat runs on, for every weapon stance and every attack card of the loaded table.
/// </summary>
public static class StandInVisuals
{
    public const float HitSpacing = 0.3f;

    public static GameObject Build(GameHost host, string template)
    {
        var go = new GameObject(template, host: host);
        go.AddComponent<SpriteRenderer>();
        go.AddComponent<ShapeRenderer>(s => s.Size = new Vector2(0.8f, 1.2f));
        go.AddComponent<StandInBody>();
        var cards = DatabaseController.Required.attackActionDatabase?.attackActionDictionary.Values ?? Enumerable.Empty<AttackActionModel>();
        go.AddComponent<Animator>(a => a.Controller = MakeController(cards));
        return go;
    }

    /// <summary>A state machine with the stance clips and one attack and chain clip per given card.</summary>
    public static AnimatorController MakeController(IEnumerable<AttackActionModel> cards)
    {
        var controller = new AnimatorController("StandIn");
        foreach (var prefix in new[] { "", "sword", "shield", "axe", "staff", "dagger", "block", "saved" }) AddStance(controller, prefix);
        controller.AddClip(Ending("parried", 0.4f));
        foreach (var card in cards) AddCard(controller, card);
        controller.DefaultState = "Idle";
        return controller;
    }

    public static void AddStance(AnimatorController controller, string prefix)
    {
        if (controller.HasState(prefix + "Idle")) return;
        controller.AddClip(AnimationClip.Create(prefix + "Idle", 1f, loop: true));
        var dash = AnimationClip.Create(prefix + "Dash", 0.5f, loop: true);
        dash.AddEvent(0f, "OnAnimationFrameReached", DashState.DashStart);
        controller.AddClip(dash);
        var hit = Ending(prefix + "OnHit", 0.35f);
        hit.AddEvent(0f, "OnAnimationFrameReached", HitState.HitStart);
        hit.AddEvent(0.3f, "OnAnimationFrameReached", HitState.HitEnd);
        controller.AddClip(hit);
        // The guard holds on its last frame until a release or a hit changes the clip.
        var block = AnimationClip.Create(prefix + "Block", 0.2f);
        block.AddEvent(0.05f, "OnAnimationFrameReached", BlockState.BlockStart);
        controller.AddClip(block);
        controller.AddClip(Ending(prefix + "BlockHit", 0.2f));
        controller.AddClip(Ending(prefix + "Parry", 0.3f));
    }

    /// <summary>One "AttackStart"/"AttackEnd" pair per hit (or a "RangedStart" per hit and one "RangedEnd").</summary>
    public static void AddCard(AnimatorController controller, AttackActionModel card)
    {
        foreach (var name in new[] { card.attackAnimation, card.chainAnimation })
        {
            if (string.IsNullOrEmpty(name) || controller.HasState(name)) continue;
            controller.AddClip(AttackClip(name, card.damageList.Count, card.ranged));
        }
    }

    public static AnimationClip AttackClip(string name, int hits, bool ranged)
    {
        var length = 0.1f + Math.Max(1, hits) * HitSpacing + 0.1f;
        var clip = AnimationClip.Create(name, length);
        for (var i = 0; i < hits; i++)
        {
            var t = 0.1f + i * HitSpacing;
            if (ranged) clip.AddEvent(t, "OnAnimationFrameReached", RangedState.RangedStart);
            else
            {
                clip.AddEvent(t, "OnAnimationFrameReached", AttackState.AttackStart);
                clip.AddEvent(t + 0.15f, "OnAnimationFrameReached", AttackState.AttackEnd);
            }
        }
        if (ranged) clip.AddEvent(length - 0.05f, "OnAnimationFrameReached", RangedState.RangedEnd);
        clip.AddEvent(length, "OnAnimationComplete", name);
        return clip;
    }

    private static AnimationClip Ending(string name, float length)
    {
        var clip = AnimationClip.Create(name, length);
        clip.AddEvent(length, "OnAnimationComplete", name);
        return clip;
    }
}

/// <summary>The stand-in body: a box of known size standing on its object's position.</summary>
public sealed class StandInBody : Component, ICombatantBody
{
    public Vector3 BoundsCentre => Transform.Position + new Vector3(0, 0.6f, 0);
}
