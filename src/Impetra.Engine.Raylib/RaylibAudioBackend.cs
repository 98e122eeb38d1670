/*
 * Plays clips by handing out a voice id from Play, which the other calls then use to pause, adjust
 * or stop that playback. Streamed clips get a music stream of their own, while the rest share one
 * loaded sound per clip through aliases. Update has to run regularly: it feeds the music streams,
 * restarts looping sounds and releases voices that have ended. Ids that are unknown or already
 * released are ignored, so a caller may keep one after its sound ends.
 */
using Raylib_cs;

namespace Impetra.Engine.RaylibBackend;

/// <summary>
/// Sounds and music through Raylib. Every call checks <see cref="AudioDevice.IsReady"/> first, so without a
/// sound device nothing plays and nothing fails. Each sound voice is an alias of the clip's loaded sound, so
/// one clip can overlap itself; looping sounds are restarted when they end, music streams loop natively.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>
    /// Keyed by clip instance, not by equality; a null value records a clip that failed to load.
    /// </summary>
    private readonly Dictionary<SoundClip, Sound?> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _finished = new();
    private int _next;

    public bool IsAvailable => AudioDevice.IsReady;

    public int Play(SoundClip clip, AudioPlayback playback)
    {
        if (!AudioDevice.IsReady || clip.FilePath == null || !File.Exists(clip.FilePath)) return 0;
        Voice voice;
        if (playback.Stream)
        {
            var music = Raylib.LoadMusicStream(clip.FilePath);
            if (!Raylib.IsMusicValid(music))
            {
                EngineLog.Warning($"Cannot stream sound '{clip.Name}'.");
                return 0;
            }
            // Music is a struct, so the flag must be set before the voice stores its copy, which
            // is the one Update passes on.
            music.Looping = playback.Loop;
            Raylib.SetMusicVolume(music, playback.Volume);
            Raylib.SetMusicPitch(music, playback.Pitch);
            Raylib.PlayMusicStream(music);
            voice = new Voice { Music = music, IsMusic = true, Loop = playback.Loop };
        }
        else
        {
            var sound = LoadSound(clip);
            if (sound == null) return 0;
            var alias = Raylib.LoadSoundAlias(sound.Value);
            Raylib.SetSoundVolume(alias, playback.Volume);
            Raylib.SetSoundPitch(alias, playback.Pitch);
            Raylib.PlaySound(alias);
            voice = new Voice { Sound = alias, Loop = playback.Loop };
        }
        // Incremented before use, so the first voice is 1 and 0 stays free to mean that nothing
        // was started.
        var id = ++_next;
        _voices[id] = voice;
        return id;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Release(v);
    }

    public void Pause(int voice)
    {
        if (!AudioDevice.IsReady || !_voices.TryGetValue(voice, out var v) || v.Paused) return;
        v.Paused = true;
        if (v.IsMusic) Raylib.PauseMusicStream(v.Music);
        else Raylib.PauseSound(v.Sound);
    }

    public void Resume(int voice)
    {
        if (!AudioDevice.IsReady || !_voices.TryGetValue(voice, out var v) || !v.Paused) return;
        v.Paused = false;
        if (v.IsMusic) Raylib.ResumeMusicStream(v.Music);
        else Raylib.ResumeSound(v.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!AudioDevice.IsReady || !_voices.TryGetValue(voice, out var v)) return;
        if (v.IsMusic) Raylib.SetMusicVolume(v.Music, volume);
        else Raylib.SetSoundVolume(v.Sound, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!AudioDevice.IsReady || !_voices.TryGetValue(voice, out var v)) return;
        if (v.IsMusic) Raylib.SetMusicPitch(v.Music, pitch);
        else Raylib.SetSoundPitch(v.Sound, pitch);
    }

    /// <summary>
    /// Tells whether the voice is still held and not paused; one that has just run out counts as
    /// playing until the next Update removes it.
    /// </summary>
    public bool IsPlaying(int voice) => AudioDevice.IsReady && _voices.TryGetValue(voice, out var v) && !v.Paused;

    public void Update()
    {
        if (!AudioDevice.IsReady || _voices.Count == 0) return;
        foreach (var (id, v) in _voices)
        {
            // A paused sound also reports as not playing, so without this skip it would be
            // restarted or released.
            if (v.Paused) continue;
            if (v.IsMusic)
            {
                Raylib.UpdateMusicStream(v.Music);
                if (!v.Loop && !Raylib.IsMusicStreamPlaying(v.Music)) _finished.Add(id);
            }
            else if (!Raylib.IsSoundPlaying(v.Sound))
            {
                if (v.Loop) Raylib.PlaySound(v.Sound);
                else _finished.Add(id);
            }
        }
        // Stop removes from _voices, which must not happen while the loop above enumerates it,
        // hence the separate list.
        foreach (var id in _finished) Stop(id);
        _finished.Clear();
    }

    public void Dispose()
    {
        // Voices go before the clips' sounds, because each alias plays the sample data its source
        // sound owns.
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        if (AudioDevice.IsReady)
            foreach (var s in _sounds.Values)
                if (s != null) Raylib.UnloadSound(s.Value);
        _sounds.Clear();
    }

    private Sound? LoadSound(SoundClip clip)
    {
        if (_sounds.TryGetValue(clip, out var s)) return s;
        var sound = Raylib.LoadSound(clip.FilePath!);
        s = Raylib.IsSoundValid(sound) ? sound : null;
        if (s == null) EngineLog.Warning($"Cannot load sound '{clip.Name}'.");
        // Failures are stored too, so a bad clip is tried and warned about once, and later plays
        // return 0 quietly.
        _sounds[clip] = s;
        return s;
    }

    private static void Release(Voice v)
    {
        if (!AudioDevice.IsReady) return;
        if (v.IsMusic)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
        }
        else
        {
            Raylib.StopSound(v.Sound);
            // Frees the alias only; the shared samples stay loaded in _sounds for the next play.
            Raylib.UnloadSoundAlias(v.Sound);
        }
    }

    /// <summary>
    /// A class, so that setting Paused on a looked-up voice changes the one in the dictionary.
    /// </summary>
    private sealed class Voice
    {
        public Sound Sound;
        public Music Music;
        public bool IsMusic;
        public bool Loop;
        public bool Paused;
    }
}
