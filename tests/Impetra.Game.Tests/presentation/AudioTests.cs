/*
 * Runs the sound effect player and the music player in a test scene that is given just a few named
 * clips, and reads the outcome from the scene's audio records and from each player's audioSource.
 * Make adds the player and runs one frame, so its start-up is over before a test calls it.
 * Anything start-up reads, such as the stored on/off switch, must therefore be set before Make.
 * The toggle tests then join a button to the running player and follow one press through to the
 * mute flag and the stored value.
 */
using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Foundation;
using Impetra.Game.Presentation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using Impetra.Game.Flow;

namespace Impetra.Game.Tests.Presentation;

public sealed class SoundEffectTests : IDisposable
{
    /// <summary>
    /// Hit has no clip in this list, and the missing clip test depends on that. Adding one here
    /// would break it.
    /// </summary>
    private readonly KitScene _s = new(false, "Audio/SFX/swordClash", "Audio/SFX/blipSelect", "Audio/SFX/portalIdle", "Audio/SFX/clickSound");

    public void Dispose() => _s.Dispose();

    private SFXManager Make()
    {
        var sfx = _s.Host.Add<SFXManager>("sfx");
        _s.Frame();
        return sfx;
    }

    [Fact]
    public void A_random_pitch_stays_within_its_range_at_the_sounds_volume()
    {
        var sfx = Make();
        // The pitch is random, so one play would prove little; fifty draws with a spread of 0.15
        // must all land between 1 - 0.15 and 1 + 0.15.
        for (var i = 0; i < 50; i++) sfx.PlaySFXRandomPitch(SFXManager.SFX.Parry, 0.15f);
        var plays = _s.Audio.Records.Where(r => r.Action == AudioAction.Play).ToList();
        Assert.Equal(50, plays.Count);
        Assert.All(plays, p =>
        {
            Assert.InRange(p.Pitch, 0.85f, 1.15f);
            Assert.Equal(0.5f, p.Volume);
            Assert.True(p.OneShot);
        });
    }

    [Fact]
    public void A_pitch_offset_adds_to_one()
    {
        var sfx = Make();
        sfx.PlaySFXPitch(SFXManager.SFX.Blip, 0.2f);
        var p = Assert.Single(_s.Audio.Records, r => r.Action == AudioAction.Play);
        // The offset is added to the normal pitch of 1, so 0.2 gives 1.2, compared to four
        // decimals because of float rounding.
        Assert.Equal(1.2f, p.Pitch, 4);
        Assert.Equal(0.5f, p.Volume);
    }

    [Fact]
    public void A_loop_plays_until_stopped_and_later_one_shots_still_play()
    {
        var sfx = Make();
        sfx.PlaySFXContinous(SFXManager.SFX.Portal);
        var loop = Assert.Single(_s.Audio.Records, r => r.Action == AudioAction.Play);
        Assert.True(loop.Loop);
        sfx.StopCurrentSFX();
        // Stopping must both end the voice and clear the clip on the source; the click played
        // afterwards shows that the player is still usable.
        Assert.Null(_s.Audio.Voice(loop.Voice));
        Assert.Null(sfx.audioSource!.Clip);
        sfx.PlaySFX(SFXManager.SFX.Click);
        Assert.Equal("Audio/SFX/clickSound", _s.Audio.Played.Last());
    }

    [Fact]
    public void A_sound_without_a_clip_plays_nothing_and_says_so()
    {
        var sfx = Make();
        sfx.PlaySFX(SFXManager.SFX.Hit);
        Assert.Empty(_s.Audio.Played);
        // The True at the end tells a known effect whose clip failed to load from an effect the
        // library does not list.
        Assert.Contains("[ERROR][audio] SFX Hit is not loaded! Audio Library contains it: True", _s.Lines);
    }

    [Fact]
    public void A_second_player_in_the_scene_removes_itself()
    {
        var first = Make();
        var second = _s.Host.Add<SFXManager>("sfx2");
        // The newcomer removes itself only once a frame has run, and Live must still point at the
        // first player.
        _s.Frame();
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(first, SFXManager.Live);
    }

    [Fact]
    public void With_the_switch_stored_off_a_new_player_starts_muted_and_its_toggle_shows_off()
    {
        // Has to come before Make, since the player takes its mute state from this value as it
        // starts.
        _s.Game.Preferences.SetInt("SFXToggle", 0);
        var sfx = Make();
        Assert.True(sfx.audioSource!.Mute);

        var toggle = _s.Ui("SfxToggle");
        toggle.GameObject.AddComponent<Image>();
        var view = toggle.GameObject.AddComponent<UIImageTextComponent>();
        var button = toggle.GameObject.AddComponent<ToggleButtonUI>(b => { b.onString = "Sound on"; b.offString = "Sound off"; });
        toggle.GameObject.AddComponent<SFXControlToggleEffect>();
        var text = UIFactory.Create("Text", toggle).GameObject.AddComponent<Label>();
        // The label is joined to the view before the frame runs, so the off text can be written to
        // it when the toggle takes up the stored state.
        view.text = text;
        _s.Frame();
        Assert.False(button.on);
        Assert.Equal("Sound off", text.Text);

        // One press goes from off to on: the source is unmuted and 1 is stored, so the next player
        // would start with sound.
        button.ToggleButton();
        Assert.False(sfx.audioSource.Mute);
        Assert.Equal(1, _s.Game.Preferences.GetInt("SFXToggle"));
    }
}

public sealed class MusicTests : IDisposable
{
    /// <summary>
    /// No track for Village is among these, which the missing track test relies on.
    /// </summary>
    private readonly KitScene _s = new("Audio/ImpetraCave", "Audio/ImpetraGrave", "Audio/impetraGY");

    public void Dispose() => _s.Dispose();

    private MusicManager Make()
    {
        var music = _s.Host.Add<MusicManager>("music");
        _s.Frame();
        return music;
    }

    /// <summary>
    /// Gives null when the source has no clip.
    /// </summary>
    private string? Playing(MusicManager m) => m.audioSource!.Clip?.Name;

    [Fact]
    public void The_menu_alternates_its_two_tracks_between_visits_and_a_repeat_request_changes_nothing()
    {
        var m = Make();
        var first = Playing(m);
        var plays = _s.Audio.Played.Count();
        // The player is already in the menu state after Make, so asking for it again must not
        // start another play or move on to the other track.
        m.ChangeMusicState(MusicManager.MusicState.MainMenu);
        Assert.Equal(plays, _s.Audio.Played.Count());

        m.ChangeMusicState(MusicManager.MusicState.Caves);
        m.ChangeMusicState(MusicManager.MusicState.MainMenu);
        var second = Playing(m);
        // A second trip away is needed to see the alternation close: the visits play first,
        // second, then first again.
        m.ChangeMusicState(MusicManager.MusicState.Forest);
        m.ChangeMusicState(MusicManager.MusicState.MainMenu);

        Assert.NotEqual(first, second);
        Assert.Equal(first, Playing(m));
        Assert.Contains(_s.Audio.Records, r => r.Action == AudioAction.Play && r.Loop && r.Stream);
    }

    [Fact]
    public void Leaving_for_no_music_fades_in_half_a_second_and_the_next_track_cancels_the_fade()
    {
        var m = Make();
        m.audioSource!.Volume = 0.8f;
        // Both values are set because they do different jobs: the source's volume is what the fade
        // lowers, and the player's own volume is the level the next track comes back to.
        m.volume = 0.8f;
        m.ChangeMusicState(MusicManager.MusicState.None);
        _s.Seconds(0.25f);
        // Halfway through the half second the volume must be strictly between silence and 0.8,
        // which rules out a sudden cut.
        Assert.InRange(m.audioSource.Volume, 0.01f, 0.79f);
        _s.Seconds(0.25f);
        Assert.Equal(0f, m.audioSource.Volume);
        Assert.Equal(MusicManager.MusicState.None, m.state);

        m.ChangeMusicState(MusicManager.MusicState.Forest);
        m.ChangeMusicState(MusicManager.MusicState.None);
        // One frame lets the fade begin before Caves interrupts it. The full second after that is
        // longer than the fade, so a fade left running would have brought the volume to 0 by the
        // time of the check.
        _s.Frame();
        m.ChangeMusicState(MusicManager.MusicState.Caves);
        _s.Seconds(1f);
        Assert.Equal(0.8f, m.audioSource.Volume);
        Assert.Equal("Audio/ImpetraCave", Playing(m));
    }

    [Fact]
    public void A_state_whose_track_is_missing_keeps_the_music_and_takes_the_state()
    {
        var m = Make();
        var before = Playing(m);
        // The state changes even though no clip can be played, so state and the playing track may
        // disagree after this call.
        m.ChangeMusicState(MusicManager.MusicState.Village);
        Assert.Equal(before, Playing(m));
        Assert.Equal(MusicManager.MusicState.Village, m.state);
    }

    [Fact]
    public void With_the_switch_stored_off_the_music_starts_muted_and_the_toggle_shows_off()
    {
        _s.Game.Preferences.SetInt("MusicToggle", 0);
        var m = Make();
        Assert.True(m.audioSource!.Mute);

        var toggle = _s.Ui("MusicToggle");
        // This toggle has no image or label, so the switch has to work on the button alone.
        var button = toggle.GameObject.AddComponent<ToggleButtonUI>();
        toggle.GameObject.AddComponent<MusicControlToggleEffect>();
        _s.Frame();
        Assert.False(button.on);
        button.ToggleButton();
        Assert.False(m.audioSource.Mute);
        Assert.Equal(1, _s.Game.Preferences.GetInt("MusicToggle"));
    }

    [Fact]
    public void The_player_survives_scene_changes_and_a_later_one_removes_itself()
    {
        var m = Make();
        // Being process-wide is what carries the player over a scene change; a later scene that
        // adds its own must end up with the first one.
        Assert.True(m.GameObject.IsProcessWide);
        var again = _s.Host.Add<MusicManager>("music2");
        _s.Frame();
        Assert.True(again.GameObject.IsDestroyed);
        Assert.Same(m, MusicManager.instance);
    }

    [Fact]
    public void The_main_menu_fades_its_music_when_a_scene_change_starts()
    {
        var m = Make();
        // Moves away from the menu state first, so the check for MainMenu below can pass only
        // through the control's own request.
        m.ChangeMusicState(MusicManager.MusicState.Caves);
        _s.Host.Add<MainMenuMusicControl>("menuMusic");
        _s.Frame();
        Assert.Equal(MusicManager.MusicState.MainMenu, m.state);
        // Announcing the change is enough to leave for None, the state that fades the music out.
        _s.Publish(E.TransitionScene, new SceneTransitionArgs("BattleScene", null));
        Assert.Equal(MusicManager.MusicState.None, m.state);
    }
}
