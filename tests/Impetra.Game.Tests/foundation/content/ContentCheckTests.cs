/*
 * Compares the plan built from the content tables with the clips, sprites and sounds that the
 * asset store really holds. The constructor reads the tables into _plan, and most tests walk its
 * templates, states and cards. Clip turns a template and state into the loaded clip, Tags turns a
 * clip into the times of one tag, and AllClips joins plan and clips for the timing tests. xUnit
 * creates the class anew for each test case, so no host or plan is shared between them. Tests that
 * build templates make their host current first.
 */
using System.Text.RegularExpressions;
using Impetra.Engine;
using Impetra.Game.Combat;
using Impetra.Game.Foundation;
using Impetra.Game.Presentation.Art;
using Impetra.Game.Tests.Foundation;
using Impetra.Game.Gear;

namespace Impetra.Game.Tests.Content;

/// <summary>
/// Checks the shipped content against what the tables and the code name: every template has its state machine
/// with every state, each combat clip carries the tags its hits need at times a player can play to, and every
/// sprite, icon index, sound and music track exists. The tables are read from the game's assets, so the check
/// follows whatever tables are shipped; regenerate the content (tools/ContentGen) when it fails after a table change.
/// </summary>
public sealed class ContentCheckTests : IDisposable
{
    // The tap gate refuses presses for this long after an accepted one; the parry prompt comes this long before a hit.
    private const float InputTimeout = 0.5f;
    private const float ParryPromptLead = 0.28333333f;
    private const float ShortestParryWindow = 0.16666667f;

    private readonly FoundationHost _host = new();
    private readonly ContentPlan _plan;

    public ContentCheckTests()
    {
        _plan = ContentPlan.Build(ContentTables.Read(_host.Host.Assets));
    }

    public void Dispose() => _host.Dispose();

    private AssetStore Assets => _host.Host.Assets;

    /// <summary>
    /// The lookup is itself a check: it fails the test when the state machine or the state is
    /// absent. Callers that drop the result use it only for that.
    /// </summary>
    private AnimationClip Clip(TemplatePlan t, string state)
    {
        var controller = AnimationAssets.For(_host.Host).LoadController(CombatantArt.ControllerPath(t.Name));
        Assert.True(controller != null, $"{t.Name} has no state machine");
        var s = controller!.Find(state);
        Assert.True(s != null, $"{t.Name} has no state '{state}'");
        return s!.Clip;
    }

    /// <summary>
    /// Times come in the clip's own event order, unsorted, so the order checks in the tests judge
    /// the clip itself. A tag that is absent gives an empty list.
    /// </summary>
    private static List<float> Tags(AnimationClip clip, string tag) =>
        clip.Events.Where(e => e.Function == "OnAnimationFrameReached" && e.Text == tag).Select(e => e.Time).ToList();

    /// <summary>
    /// Clips are looked up while the caller enumerates, so a planned state without a clip fails
    /// whichever test is walking the list. A Where on role or kind runs only after that lookup.
    /// </summary>
    private IEnumerable<(TemplatePlan t, StatePlan s, AnimationClip clip)> AllClips() =>
        _plan.Templates.SelectMany(t => t.States.Select(s => (t, s, Clip(t, s.Name))));

    [Fact]
    public void The_tables_are_consistent_with_one_clip_per_state()
    {
        Assert.Empty(_plan.Problems);
    }

    [Fact]
    public void Every_template_builds_with_its_default_state_and_every_frame_has_a_sprite()
    {
        _host.Host.MakeCurrent();
        foreach (var t in _plan.Templates)
        {
            var go = CombatantArt.Build(_host.Host, t.Name);
            Assert.True(go != null, $"no art for {t.Name}");
            var visual = go!.GetComponent<CombatantVisual>()!;
            // No frame has run yet, so the sprite must already be there when Build returns.
            Assert.NotNull(visual.Body.Sprite);
            Assert.NotNull(visual.Shadow);
            Assert.Equal(t.DefaultState, visual.Animator.Controller!.DefaultState);
            // The built object shows a single sprite; going through the frames of each state also
            // finds a gap deep inside a clip.
            foreach (var s in t.States)
                Assert.All(Clip(t, s.Name).Frames, f => Assert.True(f.Sprite != null, $"{t.Name}.{s.Name} has a frame without a sprite"));
        }
    }

    [Fact]
    public void The_player_has_every_stance_state_and_every_card_clip_of_its_weapons()
    {
        var player = _plan.Find(ContentPlan.PlayerTemplate)!;
        // Each prefix is joined to each name, as in "swordIdle", and the empty prefix asks for the
        // bare "Idle". That makes 6 x 6 = 36 states.
        foreach (var prefix in new[] { "sword", "shield", "axe", "staff", "dagger", "" })
            foreach (var s in new[] { "Idle", "Dash", "OnHit", "BlockHit", "Block", "Parry" })
                Clip(player, prefix + s);
        Clip(player, "parried");
        Clip(player, "defenseless");
        // Cards of weapons outside PlayerWeapons are left out, as the player template need not
        // have their clips. An empty Chain means the card has no follow-up clip to look for.
        foreach (var card in _plan.Cards.Where(c => ContentPlan.PlayerWeapons.Contains(c.Weapon)))
        {
            Clip(player, card.Animation);
            if (card.Chain.Length > 0) Clip(player, card.Chain);
        }
    }

    [Fact]
    public void Every_room_template_and_the_enemies_of_the_table_have_art()
    {
        var names = CombatantArt.Names(_host.Host);
        foreach (var t in ContentPlan.PropTemplates.Concat([ContentPlan.PlayerTemplate, ContentPlan.DummyTemplate, ContentPlan.SurvivorTemplate]))
            Assert.Contains(t, names);
        foreach (var t in _plan.Templates) Assert.Contains(t.Name, names);
        Clip(_plan.Find("Portal")!, "portalClose");
        Clip(_plan.Find(ContentPlan.SurvivorTemplate)!, "savedIdle");
        // Enemies and bosses are asked for bare state names without a weapon prefix, and for
        // "summon", which the player's test does not require.
        foreach (var e in _plan.Templates.Where(t => t.Role is TemplateRole.Enemy or TemplateRole.Boss))
            foreach (var s in new[] { "Idle", "Dash", "OnHit", "BlockHit", "Block", "Parry", "parried", "defenseless", "summon" })
                Clip(e, s);
    }

    [Fact]
    public void Attack_clips_carry_one_tag_pair_per_hit_in_order()
    {
        foreach (var (t, s, clip) in AllClips().Where(x => x.s.Kind is StateKind.Attack or StateKind.Chain))
        {
            var what = $"{t.Name}.{s.Name}";
            // Ranged clips do not pair their tags: three hits need three RangedStart and a single
            // RangedEnd after the last launch. A state with no hits must have neither.
            if (s.Ranged)
            {
                var starts = Tags(clip, "RangedStart");
                var ends = Tags(clip, "RangedEnd");
                Assert.True(starts.Count == s.Hits, $"{what}: {starts.Count} launches for {s.Hits} hits");
                Assert.True(ends.Count == (s.Hits > 0 ? 1 : 0), $"{what}: {ends.Count} ranged ends");
                // The guard matters: with no hits both lists are empty, and ends[0] and Max would
                // throw.
                if (s.Hits > 0) Assert.True(ends[0] > starts.Max(), $"{what}: the ranged end comes before a launch");
                Assert.Empty(Tags(clip, "AttackStart"));
            }
            else
            {
                // Melee tags must alternate strictly, start 0 < end 0 < start 1 < end 1, so no two
                // hit windows overlap or touch. The counts are compared first, which keeps the
                // indexing below in range.
                var starts = Tags(clip, "AttackStart");
                var ends = Tags(clip, "AttackEnd");
                Assert.True(starts.Count == s.Hits && ends.Count == s.Hits, $"{what}: {starts.Count}/{ends.Count} tags for {s.Hits} hits");
                for (var i = 0; i < s.Hits; i++)
                {
                    Assert.True(starts[i] < ends[i], $"{what}: hit {i} ends before it starts");
                    if (i > 0) Assert.True(ends[i - 1] < starts[i], $"{what}: hit {i} starts before hit {i - 1} ends");
                }
            }
            var complete = clip.Events.Where(e => e.Function == "OnAnimationComplete").ToList();
            // DefaultIfEmpty(0) covers a clip whose only event is the completion, where Max would
            // throw. An event at the same time as the completion is accepted.
            Assert.True(complete.Count == 1 && complete[0].Time >= clip.Events.Where(e => e.Function != "OnAnimationComplete").Select(e => e.Time).DefaultIfEmpty(0).Max(),
                $"{what}: the completion must be the last event");
            Assert.False(clip.Loop, what);
        }
    }

    /// <summary>
    /// The first hit must come at 0.2833 + 0.1 = 0.3833 seconds or later, so that the prompt shows
    /// at least 0.1 seconds into the clip.
    /// </summary>
    [Fact]
    public void Enemy_hits_leave_time_to_see_the_prompt_and_to_press_again()
    {
        // The "or" belongs to the pattern, so this reads as not the player, and kind Attack or
        // Chain. The role test covers both kinds.
        foreach (var (t, s, clip) in AllClips().Where(x => x.t.Role != TemplateRole.Player && x.s.Kind is StateKind.Attack or StateKind.Chain))
        {
            // For a ranged state the launch stands for the hit, as the clip has no tag for the
            // impact.
            var hits = Tags(clip, s.Ranged ? "RangedStart" : "AttackStart");
            if (hits.Count == 0) continue;
            // The prompt is moved to 0 when the hit comes sooner than its lead: then it gives no warning at all.
            Assert.True(hits[0] >= ParryPromptLead + 0.1f, $"{t.Name}.{s.Name}: first hit at {hits[0]}s leaves no reaction time after the prompt");
            // Hits at 0.6 and 1.0 seconds fail: 0.4 seconds apart, a press on the first would
            // still block the press for the second. A gap of exactly 0.5 fails too.
            for (var i = 1; i < hits.Count; i++)
                Assert.True(hits[i] - hits[i - 1] > InputTimeout, $"{t.Name}.{s.Name}: hits {hits[i] - hits[i - 1]}s apart cannot each be guarded");
        }
    }

    [Fact]
    public void Player_attacks_keep_the_chain_window_open_long_enough_to_tap()
    {
        // Ranged states are left out because they carry no AttackStart tags. The window is the
        // time from AttackStart to AttackEnd of the same hit: 0.4 to 0.65 is only 0.25 seconds and
        // fails.
        foreach (var (t, s, clip) in AllClips().Where(x => x.t.Role == TemplateRole.Player && x.s.Kind is StateKind.Attack or StateKind.Chain && !x.s.Ranged))
        {
            var starts = Tags(clip, "AttackStart");
            var ends = Tags(clip, "AttackEnd");
            for (var i = 0; i < starts.Count; i++)
                Assert.True(ends[i] - starts[i] >= 0.3f, $"{s.Name}: chain window of {ends[i] - starts[i]}s");
        }
    }

    [Fact]
    public void The_training_dummy_prompts_the_block_before_each_of_its_hits()
    {
        var dummy = _plan.Find(ContentPlan.DummyTemplate)!;
        foreach (var s in dummy.States.Where(s => s.Kind is StateKind.Attack or StateKind.Chain && !s.Ranged))
        {
            var clip = Clip(dummy, s.Name);
            var prompts = Tags(clip, "StartBlockNotification");
            var hits = Tags(clip, "AttackStart");
            // Prompts and hits are matched by index, so equal counts must be established before
            // the loop.
            Assert.Equal(hits.Count, prompts.Count);
            // A hit at 0.5 seconds needs its prompt at about 0.217, and a hit at 0.2 needs it at
            // 0, since an event cannot come before the clip starts. Times are compared to three
            // decimals.
            for (var i = 0; i < hits.Count; i++) Assert.Equal(Math.Max(0, hits[i] - ParryPromptLead), prompts[i], 3);
        }
    }

    [Fact]
    public void Guard_hit_and_dash_clips_carry_their_tags_and_end_as_the_fight_expects()
    {
        foreach (var (t, s, clip) in AllClips())
        {
            var what = $"{t.Name}.{s.Name}";
            var completes = clip.Events.Count(e => e.Function == "OnAnimationComplete");
            // Kinds without a case here get only the EndsByItself check after the switch.
            switch (s.Kind)
            {
                case StateKind.Dash:
                    Assert.Single(Tags(clip, "DashStart"));
                    // Completing would start the queued attack clip before the dash has arrived.
                    Assert.True(completes == 0 && !clip.Loop, $"{what} must hold until the dash ends it");
                    break;
                case StateKind.Block:
                    var start = Tags(clip, "BlockStart");
                    Assert.True(start.Count == 1 && start[0] <= 0.05f, $"{what}: the parry window must open as the guard goes up");
                    Assert.True(completes == 0, $"{what}: a held guard must not drop back to idle by itself");
                    break;
                case StateKind.OnHit:
                    var hs = Tags(clip, "HitStart");
                    var he = Tags(clip, "HitEnd");
                    Assert.True(hs.Count == 1 && he.Count == 1 && hs[0] < he[0], what);
                    break;
                case StateKind.Idle:
                    Assert.True(clip.Loop && completes == 0, what);
                    break;
            }
            // The flag comes from the plan and must agree with the clip: one completion, at the
            // clip's full length. A dash, block or idle state with this flag could not pass, since
            // its case above demands no completion.
            if (s.EndsByItself)
            {
                Assert.True(completes == 1, $"{what} has {completes} completion events");
                Assert.Equal(clip.Length, clip.Events.Single(e => e.Function == "OnAnimationComplete").Time, 3);
            }
        }
    }

    [Fact]
    public void Sound_events_of_clips_name_sounds_and_launch_points_are_set()
    {
        foreach (var (t, s, clip) in AllClips())
        {
            foreach (var e in clip.Events.Where(e => e.Function is "OnSFXReached" or "OnSFXContinous"))
                Assert.True(ArtCatalog.IsSoundName(e.Text), $"{t.Name}.{s.Name} plays unknown sound '{e.Text}'");
            // Each frame needs a launch point, not just the launching one, so a RangedStart finds
            // a point on whatever frame it falls.
            if (s.Ranged)
                Assert.All(clip.Frames, f => Assert.NotEmpty(f.Points));
        }
    }

    [Fact]
    public void Bosses_are_drawn_larger_and_enemy_kinds_differ_in_look()
    {
        var enemies = _plan.Templates.Where(t => t.Role == TemplateRole.Enemy).ToList();
        var bosses = _plan.Templates.Where(t => t.Role == TemplateRole.Boss).ToList();
        var regular = Assets.LoadSprite("Sprites/Characters/" + ContentPlan.PlayerTemplate + "#0");
        _host.Host.MakeCurrent();
        // The player's height is the yardstick: if it were 2 units, a boss would have to be taller
        // than 2.6.
        var normalHeight = CombatantArt.Build(_host.Host, ContentPlan.PlayerTemplate)!.GetComponent<CombatantVisual>()!.Size.Y;
        foreach (var b in bosses)
            Assert.True(CombatantArt.Build(_host.Host, b.Name)!.GetComponent<CombatantVisual>()!.Size.Y > normalHeight * 1.3f, b.Name);
        var all = enemies.Concat(bosses).ToList();
        // With more templates than palettes some must share, so distinct looks are demanded only
        // while the palettes suffice.
        if (all.Count <= ArtStyles.PaletteCount)
            Assert.Equal(all.Count, all.Select(t => t.Palette).Distinct().Count());
        Assert.Null(regular);
    }

    [Fact]
    public void Every_named_sprite_and_every_card_background_region_background_and_card_art_exists()
    {
        var names = ArtCatalog.StatusIcons.Values
            .Concat(ArtCatalog.WeaponIcons.Values).Concat(ArtCatalog.WeaponLightIcons.Values)
            .Concat(ArtCatalog.GearTypeIcons.Values).Concat(ArtCatalog.LevelIcons).Concat(ArtCatalog.AccountIcons)
            .Concat(ArtCatalog.CardBackgrounds.Values).Append(ArtCatalog.DefaultCardBackground).Append(ArtCatalog.ScrollBackground)
            .Concat(ArtCatalog.AbilityIcons.Values)
            .Concat([ArtCatalog.ArrowSprite, ArtCatalog.MagicBoltSprite, ArtCatalog.ShadowSprite, ArtCatalog.DefaultCardArt])
            .Concat(_plan.Cards.Select(ContentPlan.CardArtName))
            .Concat(_plan.Backgrounds);
        // The texture is loaded only if the sprite is known, and a width above zero shows that the
        // image has content. Distinct saves checking a shared name twice.
        foreach (var n in names.Distinct())
            Assert.True(Assets.HasSprite(n) && Assets.LoadTexture(n)!.Width > 0, $"missing sprite {n}");
        for (var r = 0; r < ArtCatalog.RarityCount; r++) Assert.NotNull(IconAtlas.Rarity(Assets, r));
        // The valid indexes are 0 to RarityCount - 1; the count itself must give null, so an atlas
        // with an extra rarity icon fails here.
        Assert.Null(IconAtlas.Rarity(Assets, ArtCatalog.RarityCount));
    }

    [Fact]
    public void Every_gear_look_and_set_badge_the_gear_tables_name_is_drawn_and_each_rarity_has_its_background()
    {
        // The gear tables are read through the game's own controller, and the look paths through
        // GearViewModel.SpritePath, so the names checked are the ones the game would ask for.
        var db = _host.Add<DatabaseController>("db");
        var images = db.gearViewModelDatabase.attributeDictionary.Values.Select(v => Impetra.Game.Gear.GearViewModel.SpritePath(v.gearImagePath))
            .Concat(db.gearSetDatabase.GetAllSetsWeCanRoll().Select(s => "Sprites/" + s.setImage)).ToList();
        // Without this, tables that yield no images would let the loop below pass without checking
        // anything.
        Assert.NotEmpty(images);
        foreach (var n in images.Distinct())
            Assert.True(Assets.HasSprite(n) && Assets.LoadTexture(n)!.Width > 0, $"missing sprite {n}");
        _host.Host.MakeCurrent();
        // Goes by the enum, so a rarity added without a background fails here.
        Assert.All(Enum.GetValues<Impetra.Game.Gear.GearModel.Rarity>(), r => Assert.NotNull(Impetra.Game.Foundation.Constants.Gear.rarityBackgroundImage[r]));
    }

    [Fact]
    public void Every_region_has_a_background_and_a_crossroads_variant()
    {
        var regions = ContentTables.Read(Assets).Regions;
        // When the tables list no regions, the ids come from the built-in themes, so the
        // backgrounds are still checked.
        var ids = regions.Count > 0 ? regions.Select(r => r.Id) : ArtCatalog.RegionThemes.Keys;
        foreach (var id in ids)
        {
            var row = regions.FirstOrDefault(r => r.Id == id);
            // The pattern fails for a missing row as well as for an empty Background, and both
            // fall back to the default name for the id.
            var name = row is { Background.Length: > 0 } ? row.Background : ArtCatalog.DefaultBackground(id);
            Assert.True(Assets.HasSprite(name), name);
            Assert.True(Assets.HasSprite(name + ArtCatalog.CrossroadsSuffix), name + ArtCatalog.CrossroadsSuffix);
        }
    }

    [Fact]
    public void Every_inline_sprite_index_in_the_game_code_has_an_icon()
    {
        // This test reads the source files, so it needs the repository around the test binaries;
        // FindRepo throws when it is not there.
        var root = FindRepo();
        var used = new SortedSet<int>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "src", "Impetra.Game"), "*.cs", SearchOption.AllDirectories))
            foreach (Match m in Regex.Matches(File.ReadAllText(file), @"<sprite index=(\d+)>"))
                used.Add(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        // The pattern finds only indexes written as digits, not ones put in at run time. The fixed
        // list is checked whether or not the source mentions its numbers.
        foreach (var i in used.Union([0, 1, 2, 3, 4, 6, 7, 8, 9, 10, 11, 12, 13, 15, 16, 18, 19, 20, 21, 22, 23, 24, 26]))
            Assert.True(IconAtlas.Get(Assets, i) != null, $"no icon for <sprite index={i}>");
        Assert.Null(IconAtlas.Get(Assets, 99));
        Assert.Equal(2, IconAtlas.IndexOf("impetra"));
    }

    /// <summary>
    /// Each path becomes a case of its own, so one bad file is reported by name and does not hide
    /// the rest.
    /// </summary>
    public static TheoryData<string> SoundPaths() => new(ArtCatalog.Sounds.Select(s => s.path).Concat(ArtCatalog.MusicTracks));

    [Theory]
    [MemberData(nameof(SoundPaths))]
    public void Every_sound_and_music_track_is_an_audible_wav(string path)
    {
        var clip = Assets.LoadSound(path);
        Assert.True(clip?.FilePath != null, $"missing {path}");
        var bytes = File.ReadAllBytes(clip!.FilePath!);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        // In the plain 44-byte WAV header, offset 34 holds the bits per sample. The peak scan
        // reads two bytes per sample from offset 44, so it depends on this being 16.
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        var peak = 0;
        // The cast to int comes before Abs because Abs of the short -32768 overflows and throws.
        // The bound i + 1 keeps an odd last byte from being read as half a sample.
        for (var i = 44; i + 1 < bytes.Length; i += 2) peak = Math.Max(peak, Math.Abs((int)BitConverter.ToInt16(bytes, i)));
        // Full scale is 32768, so the loudest sample must pass about 9 percent of it.
        Assert.True(peak > 3000, $"{path} is (nearly) silent");
    }

    [Fact]
    public void There_are_thirty_two_distinct_sounds_and_a_track_for_every_music_state()
    {
        // Counts distinct names, so a duplicate lowers the number. Adding or removing a sound
        // means changing the 32 here as well.
        Assert.Equal(32, ArtCatalog.Sounds.Select(s => s.name).Distinct().Count());
        foreach (var state in new[] { "MainMenu", "Forest", "Caves", "Graveyard", "Village", "Void" })
            Assert.NotEmpty(ArtCatalog.MusicPlaylists[state]);
    }

    public static TheoryData<string> EffectClips() => new(
        [ArtCatalog.MagicParryEffectClip, ArtCatalog.RallyEffectClip, ArtCatalog.DeathEffectClip, ArtCatalog.ParryFlashClip, ArtCatalog.HitSparkClip]);

    [Theory]
    [MemberData(nameof(EffectClips))]
    public void Effect_clips_play_through_and_complete(string path)
    {
        // Effect clips are loaded straight by path, without a state machine, so Clip cannot serve
        // here.
        var clip = AnimationAssets.For(_host.Host).LoadClip(path);
        Assert.NotNull(clip);
        Assert.All(clip!.Frames, f => Assert.NotNull(f.Sprite));
        // The completion may differ from the clip's length by less than a millisecond, which
        // leaves room for float rounding.
        Assert.Contains(clip.Events, e => e.Function == "OnAnimationComplete" && Math.Abs(e.Time - clip.Length) < 1e-3);
    }

    [Fact]
    public void Visual_templates_play_their_clips_frame_by_frame_on_the_host()
    {
        _host.Host.MakeCurrent();
        // Registration has to come first: Instantiate below finds the player by the prefab folder
        // plus the template name.
        var names = CombatantArt.RegisterTemplates(_host.Host);
        Assert.Contains(ContentPlan.PlayerTemplate, names);
        var go = _host.Host.Templates.Instantiate(CombatantArt.PrefabFolder + ContentPlan.PlayerTemplate)!;
        var anim = go.GetComponent<Animator>()!;
        var attack = _plan.Find(ContentPlan.PlayerTemplate)!.States.FirstOrDefault(s => s.Kind == StateKind.Attack && !s.Ranged);
        _host.Headless.RunFrames(2);
        Assert.Equal("swordIdle", anim.CurrentStateName);
        // A plan without a melee attack for the player ends the test here, with only the idle
        // state checked.
        if (attack == null) return;
        anim.Play(attack.Name);
        var shown = new HashSet<Sprite?>();
        // Runs until the clip has played out. The limit of 120 frames keeps a clip whose time does
        // not advance from hanging the test.
        for (var i = 0; i < 120 && anim.ClipTime < anim.CurrentClipLength; i++)
        {
            _host.Headless.RunFrame();
            shown.Add(go.GetComponent<SpriteRenderer>()!.Sprite);
        }
        Assert.True(shown.Count >= 3, "an attack shows wind-up, hit and follow-through frames");
        // Playing the attack also fires its events, and one that no component handles would show
        // up in the log.
        Assert.DoesNotContain(_host.Lines, l => l.Contains("has no receiver"));
    }

    /// <summary>
    /// Climbs from the folder of the test binaries until a parent holds the solution file. Past the
    /// drive root the parent is null, which ends the loop and leads to the exception.
    /// </summary>
    private static string FindRepo()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Impetra.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }
}
