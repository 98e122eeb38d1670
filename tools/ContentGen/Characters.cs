/*
 * Turns a template plan into a combatant's art: a PNG sheet with one cell per stance and pose, a
 * JSON clip per state, and a JSON state machine listing the clips. Write calls DrawSheet first,
 * because Clip needs the sheet's frame numbers and launch points, then builds the clips and lastly
 * the controller. Cells and launch points share one numbering, row times pose count plus pose,
 * which ties the drawing to the timing. Attack and Sound supply the timed events of attack and
 * chain states.
 */
using Impetra.Game.Combat;
using Impetra.Game.Presentation.Art;

namespace Impetra.ContentGen;

/// <summary>
/// Draws each template's sheet (one row of poses per stance) and writes its clips and state machine. The clip
/// timings are where the fight's feel lives: enemy hits are telegraphed by a long wind-up so a parry can be timed
/// off the prompt that comes 0.283 s before the hit; player hits keep the chain window open long enough to tap a
/// card; multi-hit enemy attacks space their hits further apart than the half-second tap delay.
/// </summary>
internal static class Characters
{
    public const int Logical = 48;
    public const int Upscale = 3;
    /// <summary>
    /// A 48-unit cell is 1.2 world units wide; a boss cell has 72 design units and comes to 1.8.
    /// </summary>
    public const float LogicalPerUnit = 40f;
    public const float BossScale = 1.5f;
    /// <summary>
    /// Poses are cast from 0 up to this count, so Pose must keep gapless values from 0, or clips
    /// would point at the wrong cells.
    /// </summary>
    private static readonly int PoseCount = Enum.GetValues<Pose>().Length;

    public const string ParryPromptTag = "StartBlockNotification";
    public const float ParryPromptLead = 0.28333333f;

    /// <summary>
    /// This is the row order of the player's sheet. The first entry is also the fallback for a
    /// stance without a row, and the Enemy row is drawn empty-handed because HeldFor has no weapon
    /// for it.
    /// </summary>
    private static readonly AttackActionTypes.Weapon[] PlayerRows =
    [
        AttackActionTypes.Weapon.Sword, AttackActionTypes.Weapon.Shield, AttackActionTypes.Weapon.Axe,
        AttackActionTypes.Weapon.Staff, AttackActionTypes.Weapon.Dagger, AttackActionTypes.Weapon.Enemy,
    ];

    private sealed class Sheet
    {
        public required string Texture { get; init; }
        public required int Cell { get; init; }
        public required float Ppu { get; init; }
        public required List<AttackActionTypes.Weapon> Rows { get; init; }
        /// <summary>
        /// Keyed by the number Index returns. Values are in world units, x from the cell's centre
        /// and y up from its bottom edge.
        /// </summary>
        public required Dictionary<int, (float x, float y)> Tips { get; init; }
        /// <summary>
        /// IndexOf gives -1 for a stance without a row, which Max turns into row 0. Cells count
        /// left to right, then down: row 2, pose 3 is 2 * PoseCount + 3.
        /// </summary>
        public int Index(AttackActionTypes.Weapon stance, Pose pose) => Math.Max(0, Rows.IndexOf(stance)) * PoseCount + (int)pose;
    }

    public static void Write(Output o, TemplatePlan t)
    {
        var sheet = DrawSheet(o, t);
        var states = new List<string>();
        foreach (var s in t.States)
        {
            var clip = Clip(t, s, sheet);
            o.Text(CombatantArt.ClipPath(t.Name, s.Name) + ".json", clip.Json(sheet.Texture, sheet.Cell, sheet.Cell, sheet.Ppu));
            states.Add($"    {{ \"name\": \"{s.Name}\", \"clip\": \"{CombatantArt.ClipPath(t.Name, s.Name)}\" }}");
        }
        o.Text(CombatantArt.ControllerPath(t.Name) + ".json",
            $"{{\n  \"name\": \"{t.Name}\",\n  \"default\": \"{t.DefaultState}\",\n  \"states\": [\n{string.Join(",\n", states)}\n  ]\n}}\n");
    }

    private static Sheet DrawSheet(Output o, TemplatePlan t)
    {
        var boss = t.Role == TemplateRole.Boss;
        var logical = boss ? (int)(Logical * BossScale) : Logical;
        var rows = t.Role switch
        {
            TemplateRole.Player => PlayerRows.ToList(),
            TemplateRole.Npc => [AttackActionTypes.Weapon.Enemy, AttackActionTypes.Weapon.Saved],
            _ => [AttackActionTypes.Weapon.Enemy],
        };
        var cell = logical * Upscale;
        var sheetCanvas = new Canvas(cell * PoseCount, cell * rows.Count);
        var tips = new Dictionary<int, (float, float)>();
        var variant = HeadVariant(t.Name);
        for (var r = 0; r < rows.Count; r++)
        for (var p = 0; p < PoseCount; p++)
        {
            // The scale lets figures draw in the same 48-unit space on a 72-pixel boss canvas, so
            // the figure code needs no boss sizes.
            var c = new Canvas(logical, logical, boss ? BossScale : 1f);
            var pose = (Pose)p;
            FigureMarks marks;
            switch (t.Role)
            {
                case TemplateRole.Player:
                    marks = Figures.Humanoid(c, Palette.Player, pose, HeldFor(rows[r]), 0, player: true);
                    break;
                case TemplateRole.Dummy:
                    marks = Figures.Dummy(c, pose);
                    break;
                case TemplateRole.Npc:
                    // On the Saved row the two idle poses borrow Cast and Guard; other poses look
                    // the same on both rows. The "or" belongs to the pattern, so the stance test
                    // covers both idle poses.
                    marks = Figures.Humanoid(c, Palette.Survivor, rows[r] == AttackActionTypes.Weapon.Saved && pose is Pose.Idle0 or Pose.Idle1 ? (pose == Pose.Idle0 ? Pose.Cast : Pose.Guard) : pose, Held.None, 1, false);
                    break;
                case TemplateRole.Prop:
                case TemplateRole.Pickup:
                    marks = Props.Draw(c, t.Name, pose);
                    break;
                default:
                    var pal = Palette.Enemies[t.Palette % Palette.Enemies.Length];
                    marks = Figures.Draw(c, t.Style, pal, pose, EnemyHeld(t, variant), variant);
                    // The crown is placed from the head marks, and before Outline and Mirrored so
                    // that it gets the same ink edge and turns with the figure.
                    if (boss) Figures.Crown(c, marks);
                    break;
            }
            c.Outline(Palette.Ink);
            var finished = t.FacesLeft ? c.Mirrored() : c;
            // Marks describe a right-facing figure in design units, so mirroring reflects x: 40
            // becomes 8. Scaling comes afterwards, which is why 48 serves bosses too.
            var tipX = t.FacesLeft ? Logical - marks.TipX : marks.TipX;
            var scale = boss ? BossScale : 1f;
            // An unscaled tip at (40, 20) gives ((40 - 24) / 40, (48 - 20) / 40) = (0.4, 0.7). The
            // y is subtracted because canvas y grows downward.
            tips[r * PoseCount + p] = ((tipX * scale - logical / 2f) / LogicalPerUnit, (logical - marks.TipY * scale) / LogicalPerUnit);
            sheetCanvas.Blit(finished.Upscaled(Upscale), p * cell, r * cell);
        }
        var texture = "Sprites/Characters/" + t.Name;
        o.Png(texture, sheetCanvas);
        return new Sheet { Texture = texture, Cell = cell, Ppu = LogicalPerUnit * Upscale, Rows = rows, Tips = tips };
    }

    /// <summary>The head a humanoid wears: words of the name pick one (a skeleton shows its skull), else the hash.</summary>
    private static int HeadVariant(string name)
    {
        var hash = (int)(ArtStyles.Hash(name) >> 8);
        var lower = name.ToLowerInvariant();
        // The arms are tried in order, so a name with words from two lists takes the first:
        // "SkeletonArcher" gets 2, not 1.
        int? head = lower switch
        {
            _ when new[] { "skeleton", "lich", "ghoul", "zombie", "bone" }.Any(lower.Contains) => 2,
            _ when new[] { "knight", "guard", "soldier", "warlord", "herald" }.Any(lower.Contains) => 0,
            _ when new[] { "bandit", "thief", "cultist", "archer", "hunter", "rogue", "crossbow" }.Any(lower.Contains) => 1,
            _ when new[] { "goblin", "kobold", "imp", "elf" }.Any(lower.Contains) => 3,
            _ => null,
        };
        // Only the remainder by 4 is replaced, so choices made from the rest of the hash still
        // vary: 13 with head 2 becomes 14, and 14 % 4 is 2.
        return head is { } h ? hash - hash % 4 + h : hash;
    }

    private static Held HeldFor(AttackActionTypes.Weapon w) => w switch
    {
        AttackActionTypes.Weapon.Sword => Held.Sword,
        AttackActionTypes.Weapon.Shield => Held.Shield,
        AttackActionTypes.Weapon.Axe => Held.Axe,
        AttackActionTypes.Weapon.Staff => Held.Staff,
        AttackActionTypes.Weapon.Dagger => Held.Dagger,
        _ => Held.None,
    };

    /// <summary>
    /// For humanoids the weapon uses variant % 3 and the head variant % 4; these share no factor,
    /// so any of the three weapons can meet any head.
    /// </summary>
    private static Held EnemyHeld(TemplatePlan t, int variant) => t.Style switch
    {
        ArtStyle.Archer => Held.Bow,
        ArtStyle.Caster => variant % 2 == 0 ? Held.Staff : Held.Wand,
        ArtStyle.Humanoid => (variant % 3) switch { 0 => Held.Club, 1 => Held.Spear, _ => Held.Sword },
        _ => Held.None,
    };

    private static ClipFile Clip(TemplatePlan t, StatePlan s, Sheet sheet)
    {
        var stance = sheet.Rows.Contains(s.Stance) ? s.Stance : sheet.Rows[0];
        var clip = new ClipFile(s.Name, s.Kind == StateKind.Idle);
        // Takes the cell and the launch point from the same stance and pose, so a projectile's
        // origin stays with the picture shown.
        void F(Pose p, float d) => clip.Frame(sheet.Index(stance, p), d, Point(sheet, stance, p));
        var enemySide = t.Role != TemplateRole.Player;
        switch (s.Kind)
        {
            // Idle returns early and so gets no OnAnimationComplete event, unlike the cases that
            // break.
            case StateKind.Idle:
                if (t.Role == TemplateRole.Pickup)
                {
                    F(Pose.Idle0, 0.12f); F(Pose.Idle1, 0.12f); F(Pose.Windup, 0.12f); F(Pose.Strike, 0.12f);
                }
                else if (t.Name == "Portal")
                {
                    F(Pose.Idle0, 0.15f); F(Pose.Idle1, 0.15f); F(Pose.Guard, 0.15f); F(Pose.Parry, 0.15f);
                }
                else
                {
                    F(Pose.Idle0, 0.45f); F(Pose.Idle1, 0.45f);
                }
                return clip;
            case StateKind.Dash:
                // Holds its pose until the dash ends it; completing on its own would start the queued attack early.
                F(Pose.Dash, 0.3f);
                clip.Event(0.02f, "OnAnimationFrameReached", "DashStart");
                return clip;
            case StateKind.Attack:
            case StateKind.Chain:
                Attack(t, s, clip, F, enemySide);
                return clip;
            case StateKind.OnHit:
                F(Pose.Hurt, 0.35f);
                // HitEnd comes 0.05 s before the clip's own end and its completion event.
                clip.Event(0, "OnAnimationFrameReached", "HitStart").Event(0.3f, "OnAnimationFrameReached", "HitEnd");
                break;
            case StateKind.BlockHit:
                F(Pose.Hurt, 0.08f); F(Pose.Guard, 0.17f);
                break;
            case StateKind.Block:
                // The guard holds until the judgement lets it go (release, end of the window, a new turn).
                F(Pose.Guard, 0.2f);
                clip.Event(0, "OnAnimationFrameReached", "BlockStart").Event(0.2f, "OnAnimationFrameReached", "BlockEnd");
                return clip;
            case StateKind.Parry:
                F(Pose.Parry, 0.3f); F(Pose.Guard, 0.1f);
                break;
            case StateKind.Parried:
                F(Pose.Stagger, 0.45f); F(Pose.Idle0, 0.1f);
                break;
            case StateKind.Defenseless:
                F(Pose.Kneel, 0.8f);
                break;
            case StateKind.Summon:
                F(Pose.Cast, 0.6f); F(Pose.Idle0, 0.15f);
                clip.Event(0.1f, "OnSFXReached", "Summon");
                break;
            case StateKind.PortalClose:
                F(Pose.Windup, 0.12f); F(Pose.Strike, 0.12f); F(Pose.Follow, 0.12f); F(Pose.Kneel, 0.12f);
                break;
        }
        // Shared ending for the cases that break. It must follow their frames, since clip.Length
        // is read here. A new StateKind needs its own case, or it would arrive here without
        // frames.
        clip.Event(clip.Length, "OnAnimationComplete", s.Name);
        return clip;
    }

    /// <summary>
    /// An attack: per hit a wind-up, the hit frame at "AttackStart" (or the launch at "RangedStart") and a
    /// follow-through; "AttackEnd" closes each hit. A chained clip starts from the previous swing, so its first
    /// wind-up is shorter; its tags are the same in number as the attack it stands in for.
    /// </summary>
    private static void Attack(TemplatePlan t, StatePlan s, ClipFile clip, Action<Pose, float> f, bool enemySide)
    {
        var chain = s.Kind == StateKind.Chain;
        float windup, spacing, window;
        if (enemySide)
        {
            // PromptsBlock outranks chain: the 0.8 s wind-up puts the prompt at about 0.517 s even
            // in a chained clip.
            windup = t.PromptsBlock ? 0.8f : chain ? 0.4f : 0.55f;
            spacing = 0.7f;
            window = 0.15f;
        }
        else
        {
            windup = chain ? 0.08f : 0.15f;
            spacing = 0.45f;
            window = 0.35f;
        }
        if (s.Ranged)
        {
            windup = enemySide ? windup : chain ? 0.12f : 0.25f;
            spacing = enemySide ? 0.7f : 0.4f;
        }
        var hits = Math.Max(0, s.Hits);
        var time = 0f;
        var sound = Sound(t, s);
        // Runs once even for zero hits, so such a state still shows a swing, but without hit,
        // sound or end tags.
        for (var i = 0; i < Math.Max(1, hits); i++)
        {
            // Spacing runs from hit to hit, so later leads subtract the time the previous strike
            // took. For an enemy's melee wind-up of 0.55 s: hit at 0.55, strike until 0.75, lead
            // 0.7 - 0.2 = 0.5, next hit at 1.25. A player's later lead is 0.45 - 0.35 = 0.1.
            var lead = i == 0 ? windup : spacing - (s.Ranged ? 0.2f : Math.Max(window, 0.2f));
            lead = Math.Max(0.08f, lead);
            f(s.Ranged ? Pose.Cast : Pose.Windup, lead);
            time += lead;
            if (i < hits)
            {
                var tag = s.Ranged ? "RangedStart" : "AttackStart";
                clip.Event(time, "OnAnimationFrameReached", tag);
                // Only melee hits are prompted, each with its own prompt; Max keeps the event from
                // falling before the clip starts.
                if (t.PromptsBlock && !s.Ranged) clip.Event(Math.Max(0, time - ParryPromptLead), "OnAnimationFrameReached", ParryPromptTag);
                if (sound.tag != null) clip.Event(Math.Max(0, time - 0.04f), "OnAnimationFrameReached", sound.tag);
                if (sound.name != null) clip.Event(Math.Max(0, time - 0.04f), "OnSFXReached", sound.name);
            }
            if (s.Ranged)
            {
                f(Pose.Strike, 0.2f);
                time += 0.2f;
            }
            else
            {
                f(Pose.Strike, 0.18f);
                // Both frames together must last as long as strikeEnd allows, or events drift from
                // the picture. Player: 0.18 + 0.17 = 0.35. Enemy: the 0.15 window is shorter than
                // the strike, so 0.18 + 0.02 = 0.2, the floor used below.
                f(Pose.Follow, window - 0.18f > 0.01f ? window - 0.18f : 0.02f);
                var strikeEnd = time + Math.Max(window, 0.2f);
                if (i < hits) clip.Event(time + window, "OnAnimationFrameReached", "AttackEnd");
                time = strikeEnd;
            }
        }
        // One RangedEnd closes the whole volley, 0.05 s into the final follow-through, whereas
        // each melee hit has its own AttackEnd.
        if (s.Ranged && hits > 0) clip.Event(time + 0.05f, "OnAnimationFrameReached", "RangedEnd");
        f(Pose.Follow, 0.15f);
        time += 0.15f;
        clip.Event(clip.Length, "OnAnimationComplete", s.Name);
    }

    /// <summary>
    /// Exactly one value of the pair is set: a tag goes out as a frame event, a name as an
    /// OnSFXReached event.
    /// </summary>
    private static (string? tag, string? name) Sound(TemplatePlan t, StatePlan s)
    {
        if (t.Role == TemplateRole.Player)
            return s.Stance switch
            {
                AttackActionTypes.Weapon.Axe => (null, "Axe"),
                AttackActionTypes.Weapon.Dagger => (null, "Dagger"),
                AttackActionTypes.Weapon.Staff => s.Ranged ? (null, "Fireball") : (null, "EnergyBlade"),
                AttackActionTypes.Weapon.Shield => (null, "FlamePunch"),
                _ => ("SFXStart", null),
            };
        if (s.Ranged) return t.Style == ArtStyle.Archer ? ("ArrowStart", null) : (null, "Fireball");
        return t.Style switch
        {
            ArtStyle.Beast or ArtStyle.Spider or ArtStyle.Plant => (null, "Bite"),
            ArtStyle.Brute or ArtStyle.Blob => (null, "FlamePunch"),
            _ => ("SFXStart", null),
        };
    }

    private static (float, float, float) Point(Sheet sheet, AttackActionTypes.Weapon stance, Pose p)
    {
        var (x, y) = sheet.Tips[sheet.Index(stance, p)];
        return (x, y, 25f);
    }
}
