using Impetra.Game.Presentation.Art;

namespace Impetra.Game.Presentation;

/// <summary>
/// The battle's hit feedback: the camera shake, the full-screen flash when the player is hit, the death puffs where
/// combatants fall and the rally effect of a summon, each with the pool its pieces come from.
/// </summary>
public static class BattleEffects
{
    public const string DeathPuffTemplate = "Prefab/DeathPuff";
    public const string RallyEffectTemplate = "Prefab/RallyEffect";
    public const int ScreenFlashSortingOrder = 15;
    /// <summary>Above the combatants and the drops, below the markers over the chosen enemy.</summary>
    public const int EffectSortingOrder = 45;

    public static void RegisterTemplates(GameHost host)
    {
        if (!host.Templates.Has(DeathPuffTemplate))
            host.Templates.Register(DeathPuffTemplate, h => Animated(h, "DeathPuff", ArtCatalog.DeathEffectClip));
        if (!host.Templates.Has(RallyEffectTemplate))
            host.Templates.Register(RallyEffectTemplate, h => Animated(h, "RallyEffect", null));
    }

    /// <summary>Places the effects; <paramref name="camera"/> is the view the shake moves.</summary>
    public static void Build(GameHost host, Camera camera)
    {
        RegisterTemplates(host);

        camera.GameObject.AddComponent<ScreenshakeComponent>();
        camera.GameObject.AddComponent<ScreenshakeController>();

        var deaths = new GameObject("DeathParticleSystem", host: host);
        var deathPool = new GameObject("DeathPool", host: host).AddComponent<ObjectPool>(p => p.objectTemplate = DeathPuffTemplate);
        deathPool.Transform.SetParent(deaths.Transform, false);
        deaths.AddComponent<DeathParticleSystem>(d => d.deathPool = deathPool);

        var effects = new GameObject("EffectController", host: host);
        var rallyPool = new GameObject("RallyPool", host: host).AddComponent<ObjectPool>(p => p.objectTemplate = RallyEffectTemplate);
        rallyPool.Transform.SetParent(effects.Transform, false);
        effects.AddComponent<EffectController>(e => e.outlineEffectPool = rallyPool);

        BuildScreenFlash();
    }

    /// <summary>A white sheet over the battle screen, clear until a flash; touches always pass through it.</summary>
    private static void BuildScreenFlash()
    {
        var canvas = UIFactory.CreateCanvas("ScreenFlash", ScreenFlashSortingOrder);
        var sheet = UIFactory.CreateStretched("Flash", canvas.Rect());
        sheet.GameObject.AddComponent<Image>(i =>
        {
            i.Color = Color.White;
            i.RaycastTarget = false;
        });
        sheet.GameObject.AddComponent<CanvasGroup>(g =>
        {
            g.Alpha = 0f;
            g.Interactable = false;
            g.BlocksRaycasts = false;
        });
        sheet.GameObject.AddComponent<ScreenflashComponent>();
    }

    /// <summary>A pooled effect piece: a sprite and the player of its clip, which waits to be played.</summary>
    private static GameObject Animated(GameHost host, string name, string? clipPath)
    {
        var go = new GameObject(name, host: host);
        go.AddComponent<SpriteRenderer>(r => r.SortingOrder = EffectSortingOrder);
        var clip = clipPath == null ? null : AnimationAssets.For(host).LoadClip(clipPath);
        go.AddComponent<SpriteAnimationPlayer>(a =>
        {
            a.Clip = clip;
            a.PlayOnEnable = false;
        });
        go.SetActive(false);
        return go;
    }
}
