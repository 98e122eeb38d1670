/*
 * Drives the level transition panel and the region music through published events, on a RoomStage
 * in place of the battle scene. The nested Screen puts the run's levels into the progress, builds
 * the panel and exposes its bar and position; tests announce a level, let seconds pass and read
 * the row, text and slide. A named announcement slides the panel away in the end, while a blank
 * one with region and level 0 leaves it covering the screen. The music test needs no panel and
 * publishes a scene transition instead.
 */
using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Presentation;
using Xunit;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Rooms;

public class LevelTransitionTests
{
    private sealed class Screen : IDisposable
    {
        public readonly RoomStage Stage = new();
        public readonly LevelTransitionDisplay Display;
        public readonly RegionLevelsDisplay Row;
        public readonly SlidingPanelComponent Panel;

        /// <summary>
        /// The levels go in before the panel is built, and a frame runs before a caller can
        /// announce anything.
        /// </summary>
        public Screen(List<(int, int)> levels)
        {
            Stage.Progress.InitializeLevels(levels);
            Display = LevelTransitionPanel.Build(Stage.Host, UIFactory.CreateCanvas("screen").Transform);
            Row = Display.regionLevelsDisplay!;
            Panel = Display.slidingPanel!;
            Stage.Frame();
        }

        /// <summary>
        /// Goes through the event, so the display's own subscription is tested as well.
        /// </summary>
        public void Announce(string name, int region, int level) =>
            Stage.Publish(E.DisplayLevelTransition, new LevelTransitionArgs(name, region, level));

        public float Bar => Row.levelProgressBar!.Fill;

        /// <summary>
        /// Compares positions exactly, so a panel still sliding does not count as hidden.
        /// </summary>
        public bool Hidden => Panel.rect!.AnchoredPosition == Panel.HiddenPosition();

        public void Dispose() => Stage.Dispose();
    }

    /// <summary>
    /// Both ends are included: (1, 1, 3) gives (1, 1), (1, 2) and (1, 3).
    /// </summary>
    private static List<(int, int)> Run(params (int region, int from, int to)[] spans) =>
        spans.SelectMany(s => Enumerable.Range(s.from, s.to - s.from + 1).Select(n => (s.region, n))).ToList();

    /// <summary>
    /// Eight icons take 2/16 of the bar each, so the icon at index i has its centre at (2i + 1)/16.
    /// Level 3 has index 2: the bar starts at the previous centre, 3/16, and ends at 5/16.
    /// </summary>
    [Theory]
    [InlineData(3, "Ashen Caves 3", 3f / 16, 5f / 16)]
    [InlineData(1, "Ashen Caves 1", 0f, 1f / 16)] // the first level: the start is clamped to 0
    [InlineData(0, "Ashen Caves ", 15f / 16, 17f / 16)] // no such level: every level counts as before it
    public void A_level_announcement_names_the_level_and_moves_the_bar_to_its_icon(int level, string text, float start, float end)
    {
        // Regions 1 and 3 are there to be left out: of the run's 13 levels the row shows only the
        // 8 of region 2.
        using var screen = new Screen(Run((1, 1, 3), (2, 1, 8), (3, 1, 2)));
        Assert.False(screen.Hidden);

        screen.Announce("Ashen Caves", 2, level);

        // For level 0 no number is written, but the space before it stays.
        Assert.Equal(text, screen.Display.levelInfo!.Text);
        Assert.Equal(8, screen.Row.icons.Count);
        Assert.Equal("Sprites/shopIcon", screen.Row.levelIconImagePath[screen.Stage.Run.Registry.levelDatabase.GetLevelModel(2, 4)!.levelType]);
        Assert.Equal(start, screen.Bar, 3);
        // At 2.5 seconds the bar has arrived and the panel still covers the screen; one second
        // later it has slid away.
        screen.Stage.Seconds(2.5f);
        Assert.Equal(end, screen.Bar, 3);
        Assert.Equal(1f, screen.Display.levelInfo.Alpha, 3);
        Assert.False(screen.Hidden);
        screen.Stage.Seconds(1f);
        Assert.True(screen.Hidden);
    }

    [Fact]
    public void A_level_the_table_does_not_know_is_logged_and_left_out_of_the_row()
    {
        using var screen = new Screen([(2, 1), (2, 42), (2, 2)]);

        screen.Announce("Ashen Caves", 2, 2);

        // Three levels are in the run, but only 1 and 2 get an icon; the unknown one costs a log
        // line and does not stop the row.
        Assert.Equal(2, screen.Row.icons.Count);
        Assert.Contains(screen.Stage.Run.ErrorLines, l => l.Contains("Level 42 of region 2 has no level type"));
    }

    [Fact]
    public void A_scene_change_announcement_covers_the_screen_and_returns_every_icon_once()
    {
        using var screen = new Screen(Run((2, 1, 8)));
        var pool = screen.Row.levelIconPool!;
        screen.Announce("Ashen Caves", 2, 3);
        screen.Stage.Seconds(4f);
        Assert.True(screen.Hidden);

        // Sent twice in a row, since the second call finds the icons already returned; giving them
        // back again would push the pool's inactive count past 8.
        screen.Announce("", 0, 0);
        screen.Announce("", 0, 0);
        screen.Stage.Seconds(5f);

        Assert.Equal(8, pool.InactiveCount);
        Assert.Empty(screen.Row.icons);
        Assert.Equal(0f, screen.Bar);
        Assert.False(screen.Display.environmentIcon!.GameObject.ActiveSelf);
        // Five seconds would have been enough for a named announcement to slide away.
        Assert.False(screen.Hidden);
    }

    [Theory]
    // music now, run in progress, next level (region, level), music after, log line
    [InlineData(MusicManager.MusicState.Forest, true, 1, 2, MusicManager.MusicState.Forest, null)]
    [InlineData(MusicManager.MusicState.Graveyard, true, 4, 1, MusicManager.MusicState.None, "Fading out music due to changing level state")]
    [InlineData(MusicManager.MusicState.Caves, true, 2, 8, MusicManager.MusicState.Caves, null)] // a boss region id without a theme
    [InlineData(MusicManager.MusicState.Forest, false, 1, 2, MusicManager.MusicState.None, "Fading out music due to false level progress")]
    public void A_scene_change_fades_the_music_only_for_another_theme(MusicManager.MusicState now, bool inProgress, int region, int level,
        MusicManager.MusicState after, string? log)
    {
        using var stage = new RoomStage();
        var music = stage.Run.Foundation.Add<MusicManager>("music");
        stage.Run.Foundation.Add<RegionSongComponent>("song");
        stage.Frame();
        // Set after the frame, so nothing the components do on their first frame can overwrite it.
        music.state = now;
        stage.Progress.inProgress = inProgress;
        stage.Progress.regionNumber = region;
        stage.Progress.levelNumber = level;

        // The transition carries region and level 0 in every case, so the outcome depends on the
        // saved progress set above. No frame runs before the checks: the state has to change while
        // the event is handled.
        stage.Publish(E.TransitionScene, new SceneTransitionArgs("BattleScene", new LevelTransitionArgs("", 0, 0)));

        Assert.Equal(after, music.state);
        if (log != null) Assert.Contains(log, stage.Run.Foundation.Lines);
        else Assert.DoesNotContain(stage.Run.Foundation.Lines, l => l.StartsWith("Fading out music"));
    }
}
