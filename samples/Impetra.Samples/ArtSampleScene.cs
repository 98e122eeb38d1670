/*
 * Lays out generated art on one screen to be judged by eye. The templates are registered first,
 * because Place instantiates them by name; Build then fills the screen downwards with idle
 * figures, frozen poses, stances, props and icons. Freeze takes an object from Place and holds its
 * animator at a chosen moment. Sorting orders put the background at -100, icons at 40 and captions
 * at 50.
 */
using System.Numerics;
using Impetra.Engine;
using Impetra.Game.Presentation.Art;

namespace Impetra.Samples;

/// <summary>
/// A look at the generated content before the battle screen exists: a region background, the player and three
/// enemies idle, an attack frozen at its hit frame, a parry pose, a boss, room props and the icons.
/// Open it with "--scene ArtSample".
/// </summary>
internal static class ArtSampleScene
{
    public const string Name = "ArtSample";

    public static void Build(GameHost host)
    {
        CombatantArt.RegisterTemplates(host);
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.BackgroundColor = new Color(0.1f, 0.1f, 0.15f);

        if (host.Assets.LoadSprite("Sprites/Backgrounds/forest") is { } bg)
        {
            var go = new GameObject("Background");
            go.Transform.Position = new Vector3(0, 0, 0);
            // Fits the background to a height of 10 world units: a sprite 20 units high is scaled
            // by 0.5, and its width follows.
            var scale = 10f / bg.WorldSize.Y;
            go.Transform.LocalScale = new Vector3(scale, scale, 1);
            go.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = bg;
                r.SortingOrder = -100;
            });
        }

        Label("idle", new Vector3(0, 3.9f, 0));
        Place(host, "player", new Vector3(-2.0f, 2.2f, 0));
        Place(host, "wolf", new Vector3(-0.3f, 2.2f, 0));
        Place(host, "goblinArcher", new Vector3(1.0f, 2.2f, 0));
        Place(host, "orcBrute", new Vector3(2.3f, 2.2f, 0));

        Label("hit frame / parry / enemy hit frame", new Vector3(0, 1.5f, 0));
        Freeze(Place(host, "player", new Vector3(-1.9f, -0.4f, 0)), "swordSlash", "AttackStart");
        Freeze(Place(host, "player", new Vector3(-0.5f, -0.4f, 0)), "shieldParry", null, 0.1f);
        Freeze(Place(host, "skeleton", new Vector3(0.8f, -0.4f, 0)), "attack", "AttackStart");
        Place(host, "goblinKing", new Vector3(2.2f, -0.4f, 0));

        Label("stances / props", new Vector3(0, -1.1f, 0));
        var stances = new[] { "swordIdle", "shieldIdle", "axeIdle", "staffIdle", "daggerIdle" };
        // With no tag and no time given, each stance is held at its start.
        for (var i = 0; i < stances.Length; i++)
            Freeze(Place(host, "player", new Vector3(-2.3f + i * 0.7f, -2.6f, 0)), stances[i], null);
        Place(host, "Portal", new Vector3(1.4f, -2.6f, 0));
        Place(host, "ShopItem", new Vector3(2.4f, -2.6f, 0));

        var icons = IconAtlas.All(host.Assets);
        // Icons wrap after 14 by integer division: icon 15 lands in column 1 of the second row, at
        // x -2.08, y -3.75.
        for (var i = 0; i < icons.Count; i++)
            Icon(icons[i].sprite, new Vector3(-2.45f + i % 14 * 0.37f, -3.35f - i / 14 * 0.4f, 0), 0.32f);
        var extra = ArtCatalog.StatusIcons.Values.Concat(ArtCatalog.WeaponIcons.Values).Concat(ArtCatalog.GearTypeIcons.Values.Skip(1)).ToList();
        // A sprite that does not load is skipped but still uses up its slot, leaving a gap.
        for (var i = 0; i < extra.Count; i++)
            if (host.Assets.LoadSprite(extra[i]) is { } s) Icon(s, new Vector3(-2.45f + i * 0.37f, -4.3f, 0), 0.32f);
    }

    /// <summary>
    /// The template name is relative to PrefabFolder and must be registered, since the result is
    /// used without a null check.
    /// </summary>
    private static GameObject Place(GameHost host, string template, Vector3 at)
    {
        var go = host.Templates.Instantiate(CombatantArt.PrefabFolder + template)!;
        go.Transform.Position = at;
        return go;
    }

    /// <summary>Shows <paramref name="state"/> stopped at its first <paramref name="tag"/> (or at a fixed time).</summary>
    private static void Freeze(GameObject go, string state, string? tag, float at = 0)
    {
        // The animator must sit on the object itself, not on a child. A state the controller lacks
        // leaves the object animating normally.
        var anim = go.GetComponent<Animator>()!;
        var clip = anim.Controller?.Find(state)?.Clip;
        if (clip == null) return;
        // A given tag overrides the fixed time, and a tag the clip lacks falls back to 0.
        var time = tag != null ? clip.Events.FirstOrDefault(e => e.Text == tag)?.Time ?? 0 : at;
        // Play takes a fraction of the clip, and the extra 0.01 s lands just past the event: an
        // event at 0.2 s in a 0.5 s clip gives 0.42. The length check avoids dividing by zero.
        anim.Play(state, clip.Length > 0 ? (time + 0.01f) / clip.Length : 0);
        anim.Speed = 0;
    }

    private static void Label(string text, Vector3 at)
    {
        var go = new GameObject("Label " + text);
        go.Transform.Position = at;
        go.AddComponent<TextRenderer>(t =>
        {
            t.Text = text;
            t.Size = 0.28f;
            t.Color = new Color(0.15f, 0.15f, 0.27f);
            t.SortingOrder = 50;
        });
    }

    private static void Icon(Sprite sprite, Vector3 at, float size)
    {
        var go = new GameObject("Icon " + sprite.Name);
        go.Transform.Position = at;
        // Scales by height alone, so icons of different resolutions line up and keep their
        // proportions.
        var scale = size / sprite.WorldSize.Y;
        go.Transform.LocalScale = new Vector3(scale, scale, 1);
        go.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = sprite;
            r.SortingOrder = 40;
        });
    }
}
