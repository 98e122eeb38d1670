using Impetra.Game.Combat;

namespace Impetra.Game.Presentation.Art;

/// <summary>What a template is on the field, which decides its states and its look.</summary>
public enum TemplateRole { Player, Enemy, Boss, Npc, Dummy, Prop, Pickup }

/// <summary>What a state does, which decides its frames, its timing and the tags its clip carries.</summary>
public enum StateKind { Idle, Dash, Attack, Chain, OnHit, BlockHit, Block, Parry, Parried, Defenseless, Summon, PortalClose }

/// <summary>
/// One animation state of a template. <see cref="Stance"/> is the weapon the combatant holds in it (the player
/// draws that weapon in hand); attacks and chains carry the number of hits of their card and whether it is ranged.
/// </summary>
public sealed record StatePlan(string Name, StateKind Kind, AttackActionTypes.Weapon Stance, int Hits = 0, bool Ranged = false, bool Blunt = false)
{
    public bool EndsByItself => Kind is not (StateKind.Idle or StateKind.Dash or StateKind.Block);
}

/// <summary>One object template: its name (instantiated as "Prefab/" + name), its role, look and states.</summary>
public sealed class TemplatePlan
{
    public TemplatePlan(string name, TemplateRole role)
    {
        Name = name;
        Role = role;
    }

    public string Name { get; }
    public TemplateRole Role { get; internal set; }
    public ArtStyle Style { get; internal set; } = ArtStyle.Humanoid;
    public int Palette { get; internal set; }
    public List<StatePlan> States { get; } = new();

    /// <summary>Attack clips of this template carry the parry-prompt tag before each hit (the tutorial's dummy).</summary>
    public bool PromptsBlock => Role == TemplateRole.Dummy;

    public bool Faces => Role is TemplateRole.Player or TemplateRole.Enemy or TemplateRole.Boss or TemplateRole.Npc or TemplateRole.Dummy;

    /// <summary>The enemies face the player, who stands on the left.</summary>
    public bool FacesLeft => Role is TemplateRole.Enemy or TemplateRole.Boss or TemplateRole.Dummy or TemplateRole.Npc;

    public string DefaultState => States.Any(s => s.Name == "swordIdle") && Role == TemplateRole.Player ? "swordIdle" : "Idle";

    public StatePlan? Find(string state) => States.FirstOrDefault(s => s.Name == state);
}

/// <summary>
/// Every template, state and picture the content needs, worked out from the tables: the player's stances and
/// every card clip a weapon names, each enemy template with the clips of the cards its attack strings use, the
/// training dummy, the quest character and the room props; card art and region backgrounds. Problems (a state
/// two cards give different hit counts, say) are collected rather than thrown, so the check can list them all.
/// </summary>
public sealed class ContentPlan
{
    /// <summary>The template the level set-up names for the player.</summary>
    public const string PlayerTemplate = "player";
    public const string DummyTemplate = "trainingDummy";
    public const string SurvivorTemplate = "Survivor";
    public const int DummyCardId = 1008;

    public static readonly string[] PropTemplates = ["ShopItem", "RelicPedestal", "ExitPost", "ExitPostHidden", "Portal", "signPost"];
    public static readonly string[] PickupTemplates = ["Coin", "Gem"];

    public static readonly AttackActionTypes.Weapon[] PlayerWeapons =
    [
        AttackActionTypes.Weapon.Sword, AttackActionTypes.Weapon.Shield, AttackActionTypes.Weapon.Axe,
        AttackActionTypes.Weapon.Staff, AttackActionTypes.Weapon.Dagger,
    ];

    private static readonly string[] GuardStates = ["Idle", "Dash", "OnHit", "BlockHit", "Block", "Parry"];

    public List<TemplatePlan> Templates { get; } = new();
    public List<CardArtRow> Cards { get; } = new();
    public List<string> Backgrounds { get; } = new();
    public List<string> Problems { get; } = new();

    public TemplatePlan? Find(string template) => Templates.FirstOrDefault(t => t.Name == template);

    /// <summary>The state-name prefix of a weapon stance ("sword" + "Idle"); the kinds without one give "".</summary>
    public static string Prefix(AttackActionTypes.Weapon weapon) =>
        AttackActionTypes.weaponPrefixes.GetValueOrDefault(weapon, string.Empty);

    /// <summary>The card art a card shows: its own name when that is a plain asset path, else the default.</summary>
    public static string CardArtName(CardArtRow card) =>
        card.IconArt.Length > 0 && Impetra.Engine.TemplateStore.IsValidPath(card.IconArt) ? card.IconArt : ArtCatalog.DefaultCardArt;

    public static ContentPlan Build(ContentTables tables)
    {
        var plan = new ContentPlan();
        var cards = tables.CardsById();
        plan.Cards.AddRange(cards.Values.OrderBy(c => c.Id));

        var player = plan.Add(PlayerTemplate, TemplateRole.Player);
        foreach (var w in PlayerWeapons.Append(AttackActionTypes.Weapon.Enemy))
            foreach (var s in GuardStates)
                plan.AddState(player, new StatePlan(Prefix(w) + s, Kind(s), w));
        plan.AddCommonStates(player, AttackActionTypes.Weapon.Sword, summon: false);
        foreach (var card in plan.Cards.Where(c => PlayerWeapons.Contains(c.Weapon)))
            plan.AddCard(player, card);

        var byTemplate = tables.Enemies.Where(e => e.Template.Length > 0).GroupBy(e => e.Template).OrderBy(g => g.Key, StringComparer.Ordinal);
        foreach (var group in byTemplate)
        {
            if (!Impetra.Engine.TemplateStore.IsValidPath(group.Key))
            {
                plan.Problems.Add($"enemy template '{group.Key}' is not a plain name");
                continue;
            }
            if (plan.Find(group.Key) != null) continue;
            var t = plan.Add(group.Key, group.Any(e => e.Boss) ? TemplateRole.Boss : TemplateRole.Enemy);
            foreach (var s in GuardStates) plan.AddState(t, new StatePlan(s, Kind(s), AttackActionTypes.Weapon.Enemy));
            plan.AddCommonStates(t, AttackActionTypes.Weapon.Enemy, summon: true);
            // A template that changes stance in battle (the incorporeal rest guards) needs that stance's clips too.
            foreach (var w in EnemyBehaviours.For(group.Key)?.Stances ?? [])
                foreach (var s in GuardStates) plan.AddState(t, new StatePlan(Prefix(w) + s, Kind(s), AttackActionTypes.Weapon.Enemy));
            foreach (var id in group.SelectMany(e => e.AttackStrings).SelectMany(s => s).Distinct())
            {
                if (cards.TryGetValue(id, out var card)) plan.AddCard(t, card);
                else plan.Problems.Add($"enemy template '{t.Name}' uses card {id}, which no card table has");
            }
        }

        if (plan.Find(DummyTemplate) == null)
        {
            var dummy = plan.Add(DummyTemplate, TemplateRole.Dummy);
            foreach (var s in GuardStates) plan.AddState(dummy, new StatePlan(s, Kind(s), AttackActionTypes.Weapon.Enemy));
            plan.AddCommonStates(dummy, AttackActionTypes.Weapon.Enemy, summon: false);
            if (cards.TryGetValue(DummyCardId, out var dummyCard)) plan.AddCard(dummy, dummyCard);
            else if (tables.Cards.Count > 0) plan.Problems.Add($"the training dummy's card {DummyCardId} is in no card table");
        }
        else plan.Find(DummyTemplate)!.Role = TemplateRole.Dummy;

        if (plan.Find(SurvivorTemplate) == null)
        {
            var npc = plan.Add(SurvivorTemplate, TemplateRole.Npc);
            foreach (var s in GuardStates) plan.AddState(npc, new StatePlan(s, Kind(s), AttackActionTypes.Weapon.Enemy));
            plan.AddState(npc, new StatePlan("savedIdle", StateKind.Idle, AttackActionTypes.Weapon.Saved));
        }

        foreach (var name in PropTemplates)
        {
            var prop = plan.Add(name, TemplateRole.Prop);
            plan.AddState(prop, new StatePlan("Idle", StateKind.Idle, AttackActionTypes.Weapon.Enemy));
            if (name != "signPost") plan.AddState(prop, new StatePlan("OnHit", StateKind.OnHit, AttackActionTypes.Weapon.Enemy));
            if (name == "Portal") plan.AddState(prop, new StatePlan("portalClose", StateKind.PortalClose, AttackActionTypes.Weapon.Enemy));
        }
        foreach (var name in PickupTemplates)
            plan.AddState(plan.Add(name, TemplateRole.Pickup), new StatePlan("Idle", StateKind.Idle, AttackActionTypes.Weapon.Enemy));

        ArtStyles.Assign(plan.Templates);

        var regionIds = tables.Regions.Count > 0 ? tables.Regions.Select(r => r.Id) : ArtCatalog.RegionThemes.Keys;
        foreach (var id in regionIds.Distinct().OrderBy(i => i))
        {
            var row = tables.Regions.FirstOrDefault(r => r.Id == id);
            var name = row != null && row.Background.Length > 0 ? row.Background : ArtCatalog.DefaultBackground(id);
            if (!Impetra.Engine.TemplateStore.IsValidPath(name))
            {
                plan.Problems.Add($"region {id} background '{name}' is not a plain asset name");
                continue;
            }
            plan.Backgrounds.Add(name);
            plan.Backgrounds.Add(name + ArtCatalog.CrossroadsSuffix);
        }
        return plan;
    }

    private TemplatePlan Add(string name, TemplateRole role)
    {
        var t = new TemplatePlan(name, role);
        Templates.Add(t);
        return t;
    }

    private void AddCommonStates(TemplatePlan t, AttackActionTypes.Weapon stance, bool summon)
    {
        AddState(t, new StatePlan("parried", StateKind.Parried, stance));
        AddState(t, new StatePlan("defenseless", StateKind.Defenseless, stance));
        if (summon) AddState(t, new StatePlan("summon", StateKind.Summon, stance));
    }

    private void AddCard(TemplatePlan t, CardArtRow card)
    {
        if (card.Animation.Length == 0)
        {
            Problems.Add($"card {card.Id} ({card.Name}) names no animation state");
            return;
        }
        var stance = PlayerWeapons.Contains(card.Weapon) ? card.Weapon : AttackActionTypes.Weapon.Enemy;
        AddState(t, new StatePlan(card.Animation, StateKind.Attack, stance, card.Hits, card.Ranged, card.Blunt || card.BluntPlus), card);
        if (card.Chain.Length > 0 && card.Chain != card.Animation)
            AddState(t, new StatePlan(card.Chain, StateKind.Chain, stance, card.Hits, card.Ranged, card.Blunt || card.BluntPlus), card);
    }

    private void AddState(TemplatePlan t, StatePlan s, CardArtRow? from = null)
    {
        if (!Impetra.Engine.TemplateStore.IsValidPath(s.Name) || s.Name.Contains('/'))
        {
            Problems.Add($"{t.Name}: state '{s.Name}' is not a plain name");
            return;
        }
        var existing = t.Find(s.Name);
        if (existing == null)
        {
            t.States.Add(s);
            return;
        }
        // A clip carries its hits as tags, so two cards sharing a clip must agree on hits and on melee or ranged.
        if (existing.Hits != s.Hits || existing.Ranged != s.Ranged)
            Problems.Add($"{t.Name}: state '{s.Name}' is used with {existing.Hits} {(existing.Ranged ? "ranged" : "melee")} hit(s) and, by card {from?.Id}, with {s.Hits} {(s.Ranged ? "ranged" : "melee")} hit(s)");
        else if (existing.Kind == StateKind.Chain && s.Kind == StateKind.Attack)
            t.States[t.States.IndexOf(existing)] = s;
    }

    private static StateKind Kind(string baseName) => baseName switch
    {
        "Idle" => StateKind.Idle,
        "Dash" => StateKind.Dash,
        "OnHit" => StateKind.OnHit,
        "BlockHit" => StateKind.BlockHit,
        "Block" => StateKind.Block,
        "Parry" => StateKind.Parry,
        _ => throw new ArgumentOutOfRangeException(nameof(baseName)),
    };
}
