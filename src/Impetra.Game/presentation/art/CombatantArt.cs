
namespace Impetra.Game.Presentation.Art;

/// <summary>
/// The visual parts of a combatant or prop object, for the components that drive it: the body renderer the
/// animator draws into (on the root, where the clips' events land), the shadow under its feet, where popups and
/// the status row go, and the launch point of ranged attacks (attachment point 0, set by every frame).
/// </summary>
public sealed class CombatantVisual : Component, Impetra.Game.Combat.ICombatantBody
{
    public string Template { get; internal set; } = "";
    public SpriteRenderer Body { get; internal set; } = null!;
    public Animator Animator { get; internal set; } = null!;
    public SpriteRenderer? Shadow { get; internal set; }

    /// <summary>Above the head: popup texts start here.</summary>
    public Transform PopupAnchor { get; internal set; } = null!;

    /// <summary>Under the feet: the status row sits here.</summary>
    public Transform StatusAnchor { get; internal set; } = null!;

    /// <summary>Width and height of the body in world units (the first frame of the default state).</summary>
    public Vector2 Size { get; internal set; }

    /// <summary>The point a projectile leaves from, with its launch angle.</summary>
    public AttachmentPoint LaunchPoint => Animator.GetAttachmentPoint(0);

    /// <summary>The centre of the body's bounds in the world: where ranged attacks aim and death effects play.</summary>
    public Vector3 BoundsCentre => Transform.Position + new Vector3(0, Size.Y * 0.5f * Transform.LossyScale.Y, 0);
}

/// <summary>Takes the clips' events on an object that has no combat components yet (showcases, menus).</summary>
public sealed class QuietClipEvents : Component
{
    private void OnAnimationFrameReached(string tag) { }
    private void OnAnimationComplete(string clip) { }
    private void OnSFXReached(string sound) { }
    private void OnSFXContinous(string sound) { }
    private void OnSFXEnd() { }
}

/// <summary>
/// Builds the visual object of a template by the name the tables use ("player", an enemy's template, "Portal"):
/// body sprite with its animator and state machine ("Sprites/Animations/NAME/NAME"), shadow, popup and status
/// anchors. The combat code registers "Prefab/NAME" templates that call <see cref="Build"/> and add their own
/// components to the root; <see cref="RegisterTemplates"/> registers visual-only ones for every template that
/// has none yet, so anything can be shown before (or without) combat.
/// </summary>
public static class CombatantArt
{
    public const string PrefabFolder = "Prefab/";
    public const string AnimationFolder = "Sprites/Animations/";
    public const int BodySortingOrder = 10;

    public static string ControllerPath(string template) => AnimationFolder + template + "/" + template;

    public static string ClipPath(string template, string state) => AnimationFolder + template + "/" + state;

    public static bool Has(GameHost host, string template) =>
        TemplateStore.IsValidPath(template) && !template.Contains('/') && host.Assets.HasText(ControllerPath(template));

    /// <summary>The visual object of <paramref name="template"/>, or null (with an error line) when it has no art.</summary>
    public static GameObject? Build(GameHost host, string template, bool quietEvents = false)
    {
        if (!Has(host, template))
        {
            EngineLog.Error($"No art for template '{template}'");
            return null;
        }
        var controller = AnimationAssets.For(host).LoadController(ControllerPath(template));
        if (controller == null) return null;
        var go = new GameObject(template, host: host);
        var body = go.AddComponent<SpriteRenderer>(r => r.SortingOrder = BodySortingOrder);
        var anim = go.AddComponent<Animator>(a => a.Controller = controller);
        var size = Vector2.One;
        var first = controller.DefaultState is { } d ? controller.Find(d)?.Clip.Frames.FirstOrDefault()?.Sprite : null;
        if (first != null)
        {
            body.Sprite = first;
            size = first.WorldSize;
        }

        SpriteRenderer? shadow = null;
        if (host.Assets.LoadSprite(ArtCatalog.ShadowSprite) is { } shadowSprite)
        {
            var s = new GameObject("Shadow", host: host);
            s.Transform.SetParent(go.Transform, false);
            s.Transform.LocalPosition = new Vector3(0, 0.02f, 0);
            s.Transform.LocalScale = new Vector3(size.X * 0.8f / shadowSprite.WorldSize.X, size.X * 0.8f / shadowSprite.WorldSize.X, 1);
            shadow = s.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = shadowSprite;
                r.SortingOrder = BodySortingOrder - 5;
            });
        }
        var popup = Anchor(go, "PopupLocation", new Vector3(0, size.Y + 0.15f, 0));
        var status = Anchor(go, "StatusPanel", new Vector3(0, -0.2f, 0));
        go.AddComponent<CombatantVisual>(v =>
        {
            v.Template = template;
            v.Body = body;
            v.Animator = anim;
            v.Shadow = shadow;
            v.PopupAnchor = popup;
            v.StatusAnchor = status;
            v.Size = size;
        });
        if (quietEvents) go.AddComponent<QuietClipEvents>();
        return go;
    }

    /// <summary>Template names that have art: every state-machine file under the animation folder named like its folder.</summary>
    public static IReadOnlyList<string> Names(GameHost host)
    {
        var names = new List<string>();
        foreach (var path in host.Assets.List(AnimationFolder.TrimEnd('/')))
        {
            var rest = path[AnimationFolder.Length..];
            var slash = rest.IndexOf('/');
            if (slash <= 0 || rest.IndexOf('/', slash + 1) >= 0) continue;
            var folder = rest[..slash];
            var file = Path.GetFileNameWithoutExtension(rest[(slash + 1)..]);
            if (folder == file && !names.Contains(folder)) names.Add(folder);
        }
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>Registers "Prefab/NAME" for every template with art that has no template yet; returns the names registered.</summary>
    public static IReadOnlyList<string> RegisterTemplates(GameHost host)
    {
        var done = new List<string>();
        foreach (var name in Names(host))
        {
            var path = PrefabFolder + name;
            if (host.Templates.Has(path)) continue;
            host.Templates.Register(path, h => Build(h, name, quietEvents: true) ?? new GameObject(name, host: h));
            done.Add(name);
        }
        return done;
    }

    private static Transform Anchor(GameObject parent, string name, Vector3 local)
    {
        var a = new GameObject(name, host: parent.Host);
        a.Transform.SetParent(parent.Transform, false);
        a.Transform.LocalPosition = local;
        return a.Transform;
    }
}
