namespace Impetra.Engine;

/// <summary>How a voice plays: volume 0..1, pitch (1 normal), looping, streamed (music) and whether it is a one-shot.</summary>
public readonly record struct AudioPlayback(float Volume, float Pitch, bool Loop, bool Stream = false, bool OneShot = false);

/// <summary>
/// What the engine asks of a sound backend. A voice is one playing sound, named by a number above 0;
/// 0 means nothing plays (no device, a missing file) and every call on it does nothing.
/// </summary>
public interface IAudioBackend
{
    bool IsAvailable { get; }
    int Play(SoundClip clip, AudioPlayback playback);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    bool IsPlaying(int voice);

    /// <summary>Once a frame: feeds music streams, restarts looping sounds, forgets finished voices.</summary>
    void Update();
}

/// <summary>No sound at all: what a host has until a device backend is set.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsAvailable => false;
    public int Play(SoundClip clip, AudioPlayback playback) => 0;
    public void Stop(int voice) { }
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void SetPitch(int voice, float pitch) { }
    public bool IsPlaying(int voice) => false;
    public void Update() { }
}

public enum AudioAction { Play, Stop, Pause, Resume, Volume, Pitch }

/// <summary>One thing a <see cref="RecordingAudioBackend"/> was asked to do.</summary>
public readonly record struct AudioRecord(AudioAction Action, int Voice, string Clip, float Volume, float Pitch, bool Loop, bool Stream, bool OneShot);

/// <summary>
/// Keeps what was played, for tests. Voices play until stopped; a test ends a non-looping one with
/// <see cref="Finish"/> (sounds have no length here).
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, (SoundClip clip, AudioPlayback playback, bool paused)> _voices = new();
    private int _next;

    public List<AudioRecord> Records { get; } = new();
    public bool IsAvailable => true;

    /// <summary>Clip names of every play, in order (one-shots included).</summary>
    public IEnumerable<string> Played => Records.Where(r => r.Action == AudioAction.Play).Select(r => r.Clip);

    public int Play(SoundClip clip, AudioPlayback playback)
    {
        var voice = ++_next;
        _voices[voice] = (clip, playback, false);
        Records.Add(new AudioRecord(AudioAction.Play, voice, clip.Name, playback.Volume, playback.Pitch, playback.Loop, playback.Stream, playback.OneShot));
        return voice;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Records.Add(Record(AudioAction.Stop, voice, v.clip, v.playback));
    }

    public void Pause(int voice) => SetPaused(voice, true, AudioAction.Pause);
    public void Resume(int voice) => SetPaused(voice, false, AudioAction.Resume);

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.playback = v.playback with { Volume = volume };
        _voices[voice] = v;
        Records.Add(Record(AudioAction.Volume, voice, v.clip, v.playback));
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.playback = v.playback with { Pitch = pitch };
        _voices[voice] = v;
        Records.Add(Record(AudioAction.Pitch, voice, v.clip, v.playback));
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && !v.paused;

    /// <summary>The voice's current settings, or null once it stopped or finished.</summary>
    public AudioPlayback? Voice(int voice) => _voices.TryGetValue(voice, out var v) ? v.playback : null;

    /// <summary>Ends a voice as if its sound had played out.</summary>
    public void Finish(int voice) => _voices.Remove(voice);

    public void Update() { }

    private void SetPaused(int voice, bool paused, AudioAction action)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.paused == paused) return;
        v.paused = paused;
        _voices[voice] = v;
        Records.Add(Record(action, voice, v.clip, v.playback));
    }

    private static AudioRecord Record(AudioAction a, int voice, SoundClip clip, AudioPlayback p) =>
        new(a, voice, clip.Name, p.Volume, p.Pitch, p.Loop, p.Stream, p.OneShot);
}

/// <summary>
/// The host's sound output: the backend every <see cref="AudioSource"/> plays through (silent until the desktop
/// host or a test sets one) and its once-a-frame update. A failing backend call is logged, never thrown.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    private IAudioBackend _backend = new SilentAudioBackend();

    private AudioSystem()
    {
    }

    public static AudioSystem For(GameHost host) => host.Service(static _ => new AudioSystem());

    public FramePhase Phase => FramePhase.AfterLateUpdate;

    public IAudioBackend Backend
    {
        get => _backend;
        set => _backend = value ?? new SilentAudioBackend();
    }

    public void Tick(GameHost host) => Guard(b => b.Update());

    internal int Play(SoundClip clip, AudioPlayback playback)
    {
        try { return _backend.Play(clip, playback); }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
            return 0;
        }
    }

    internal bool IsPlaying(int voice)
    {
        if (voice == 0) return false;
        try { return _backend.IsPlaying(voice); }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
            return false;
        }
    }

    internal void Guard(Action<IAudioBackend> call)
    {
        try { call(_backend); }
        catch (Exception ex) { EngineLog.Exception(ex); }
    }
}

/// <summary>
/// Plays sounds on an object: its <see cref="Clip"/> (looping or not, as a sound or a music stream) and one-shots
/// over it. Volume, pitch and mute apply at once to what plays. Disabling or destroying the source stops it.
/// Without a sound device every call quietly does nothing.
/// </summary>
public sealed class AudioSource : Component
{
    private int _voice;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;
    private bool _paused;

    public SoundClip? Clip { get; set; }
    public bool Loop { get; set; }

    /// <summary>Stream the clip from its file as music rather than loading it whole.</summary>
    public bool Stream { get; set; }

    public bool PlayOnEnable { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            PushVolume();
        }
    }

    /// <summary>1 is normal; kept within 0.05..4.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = Math.Clamp(value, 0.05f, 4f);
            if (_voice != 0) System.Guard(b => b.SetPitch(_voice, _pitch));
        }
    }

    /// <summary>Silences the source (its one-shots too) without stopping it.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            PushVolume();
        }
    }

    public bool IsPlaying => _voice != 0 && !_paused && System.IsPlaying(_voice);

    private AudioSystem System => AudioSystem.For(Host);
    private float Heard => _mute ? 0f : _volume;

    /// <summary>Plays <see cref="Clip"/> from its start, replacing what this source played.</summary>
    public void Play()
    {
        StopVoice();
        if (Clip == null) return;
        _voice = System.Play(Clip, new AudioPlayback(Heard, _pitch, Loop, Stream));
        _paused = false;
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(SoundClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        System.Play(clip, new AudioPlayback(Heard * Math.Clamp(volumeScale, 0f, 1f), _pitch, false, false, OneShot: true));
    }

    public void Stop() => StopVoice();

    public void Pause()
    {
        if (_voice == 0 || _paused) return;
        _paused = true;
        var v = _voice;
        System.Guard(b => b.Pause(v));
    }

    public void UnPause()
    {
        if (_voice == 0 || !_paused) return;
        _paused = false;
        var v = _voice;
        System.Guard(b => b.Resume(v));
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable() => StopVoice();
    protected internal override void OnDestroy() => StopVoice();

    private void StopVoice()
    {
        if (_voice == 0) return;
        var v = _voice;
        _voice = 0;
        _paused = false;
        if (gameObject != null) System.Guard(b => b.Stop(v));
    }

    private void PushVolume()
    {
        if (_voice == 0 || gameObject == null) return;
        var v = _voice;
        var heard = Heard;
        System.Guard(b => b.SetVolume(v, heard));
    }
}
