namespace Impetra.Game.Presentation.Art;

/// <summary>The body plans the content generator draws enemies with; each reads as its own silhouette.</summary>
public enum ArtStyle { Humanoid, Beast, Blob, Flyer, Caster, Archer, Brute, Ghost, Spider, Plant }

/// <summary>
/// Picks a body plan and a palette for every template from its name alone, so a template added to the enemy
/// table gets art without code: words in the name choose the body plan ("wolf" a beast, "mage" a caster), a
/// ranged card makes a caster or archer of a name that says nothing, and otherwise a stable hash of the name
/// decides. Palettes are handed out so that no two enemy templates share one while unused ones remain.
/// </summary>
public static class ArtStyles
{
    public const int PaletteCount = 16;

    private static readonly (ArtStyle style, string[] words)[] Keywords =
    [
        (ArtStyle.Blob, ["slime", "blob", "ooze", "jelly", "goo"]),
        (ArtStyle.Ghost, ["ghost", "wraith", "spirit", "specter", "spectre", "phantom", "shade", "wisp", "soul"]),
        (ArtStyle.Spider, ["spider", "scorpion", "crab", "beetle", "bug", "insect", "mite", "tick"]),
        (ArtStyle.Flyer, ["bat", "bird", "crow", "raven", "harpy", "wasp", "bee", "owl", "moth", "imp"]),
        (ArtStyle.Plant, ["plant", "shroom", "mushroom", "treant", "tree", "vine", "flower", "root", "fung", "spore"]),
        (ArtStyle.Beast, ["wolf", "dog", "hound", "boar", "bear", "rat", "fox", "cat", "beast", "lizard", "snake", "serpent", "toad", "frog"]),
        (ArtStyle.Brute, ["golem", "ogre", "troll", "giant", "brute", "minotaur", "orc", "yeti", "behemoth"]),
        (ArtStyle.Archer, ["archer", "bow", "hunter", "ranger", "sling", "marksman"]),
        (ArtStyle.Caster, ["mage", "witch", "wizard", "shaman", "priest", "cultist", "necro", "sorc", "warlock", "druid", "lich", "king", "queen", "oracle", "seer", "monk"]),
        (ArtStyle.Humanoid, ["skeleton", "bandit", "knight", "soldier", "goblin", "zombie", "guard", "thief", "warrior", "rogue", "pirate", "survivor", "villager"]),
    ];

    private static readonly ArtStyle[] MeleeFallback = [ArtStyle.Humanoid, ArtStyle.Beast, ArtStyle.Blob, ArtStyle.Brute, ArtStyle.Spider, ArtStyle.Plant, ArtStyle.Flyer, ArtStyle.Ghost];
    private static readonly ArtStyle[] RangedFallback = [ArtStyle.Caster, ArtStyle.Archer];

    /// <summary>The body plan a name's words ask for, or null when they ask for none.</summary>
    public static ArtStyle? FromName(string name)
    {
        var lower = name.ToLowerInvariant();
        foreach (var (style, words) in Keywords)
            if (words.Any(lower.Contains)) return style;
        return null;
    }

    public static ArtStyle Choose(string name, bool usesRanged)
    {
        if (FromName(name) is { } s) return s;
        var pool = usesRanged ? RangedFallback : MeleeFallback;
        return pool[(int)(Hash(name) % (uint)pool.Length)];
    }

    /// <summary>FNV-1a of the name: stable across runs and machines, unlike string.GetHashCode.</summary>
    public static uint Hash(string s)
    {
        var h = 2166136261u;
        foreach (var c in s)
        {
            h ^= c;
            h *= 16777619u;
        }
        return h;
    }

    internal static void Assign(IEnumerable<TemplatePlan> templates)
    {
        var used = new HashSet<int>();
        foreach (var t in templates.OrderBy(t => t.Name, StringComparer.Ordinal))
        {
            var ranged = t.States.Any(s => s.Ranged);
            t.Style = t.Role switch
            {
                TemplateRole.Player or TemplateRole.Npc or TemplateRole.Dummy => ArtStyle.Humanoid,
                _ => Choose(t.Name, ranged),
            };
            if (t.Role is not (TemplateRole.Enemy or TemplateRole.Boss)) continue;
            var p = (int)(Hash(t.Name) % PaletteCount);
            for (var i = 0; i < PaletteCount && used.Contains(p) && used.Count < PaletteCount; i++) p = (p + 1) % PaletteCount;
            used.Add(p);
            t.Palette = p;
        }
    }
}
