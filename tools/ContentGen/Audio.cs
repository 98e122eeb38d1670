/*
 * Synthesises the game's sounds and music and writes them as WAV data. WriteSounds walks
 * ArtCatalog.Sounds and has Sfx pick a recipe, whose layers Render mixes into samples; WriteMusic
 * walks ArtCatalog.MusicTracks and has Track compose a loop from the track's Style. Both paths end
 * in Wav, which packs float samples of about -1 to 1 into 16 bits. The random seeds come from a
 * sound's place in the catalogue or from the track's name, so a repeated run draws the same
 * numbers.
 */
using Impetra.Game.Presentation.Art;

namespace Impetra.ContentGen;

/// <summary>
/// Sound effects and music made by synthesis: oscillators, noise and envelopes with fixed seeds, written as
/// 16-bit mono WAV. Music tracks are whole bars of a short loop so they repeat seamlessly.
/// </summary>
internal static class Audio
{
    private const int SfxRate = 22050;
    /// <summary>
    /// Lower than the effects' rate to keep long loops small: 32,000 bytes a second against 44,100.
    /// </summary>
    private const int MusicRate = 16000;

    private static byte[] Wav(float[] samples, int rate)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The RIFF size counts everything after its own first 8 bytes. For 100 samples it is 236,
        // in a file of 244 bytes. BinaryWriter writes little-endian, as the format requires.
        w.Write("RIFF"u8.ToArray()); w.Write(36 + samples.Length * 2); w.Write("WAVE"u8.ToArray());
        // In order: size of this block, PCM, one channel, sample rate, bytes per second, bytes per
        // sample frame and bits per sample. The casts to short matter, since they set the width of
        // each field.
        w.Write("fmt "u8.ToArray()); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8.ToArray()); w.Write(samples.Length * 2);
        // The clamp keeps loud samples from wrapping round: 1.1 gives 35,200, which is held at
        // 32,767 and would turn negative in a plain cast to short.
        foreach (var s in samples) w.Write((short)Math.Clamp((int)(s * 32000), -32767, 32767));
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>One layer of a sound: a wave sweeping from f0 to f1 Hz with an attack/decay envelope.</summary>
    private sealed record Layer(string Wave, float F0, float F1, float Start, float Length, float Gain = 1f, float Attack = 0.005f, float Vibrato = 0f);

    /// <summary>
    /// Mixes the layers by adding them into one buffer. Times are in seconds, and F0 and F1 must be
    /// above zero because the sweep uses their ratio. All noise layers draw from one generator in
    /// turn, so adding or lengthening one changes the noise of those after it.
    /// </summary>
    private static float[] Render(float seconds, int rate, int seed, params Layer[] layers)
    {
        var n = (int)(seconds * rate);
        var buf = new float[n];
        var rnd = new Random(seed);
        foreach (var l in layers)
        {
            var phase = 0.0;
            var s0 = (int)(l.Start * rate);
            var len = (int)(l.Length * rate);
            var noiseHold = 0f;
            // The second condition cuts off a layer that would run past the end of the sound.
            for (var i = 0; i < len && s0 + i < n; i++)
            {
                var t = i / (float)len;
                // The sweep is even in pitch and not in Hz: from 200 to 800 it passes 400 halfway.
                // Vibrato is a share of the frequency, so 0.02 sways it by 2 percent, about six
                // times a second.
                var f = l.F0 * MathF.Pow(l.F1 / l.F0, t) * (1 + l.Vibrato * MathF.Sin(i / (float)rate * 38f));
                // Adding up small steps of phase keeps the wave unbroken while its frequency
                // changes; working it out from time and the current frequency would distort the
                // sweep.
                phase += f / rate;
                var p = (float)(phase - Math.Floor(phase));
                float v = l.Wave switch
                {
                    "sine" => MathF.Sin(p * MathF.PI * 2),
                    "square" => p < 0.5f ? 0.6f : -0.6f,
                    "saw" => (p * 2 - 1) * 0.7f,
                    "tri" => (p < 0.5f ? p * 4 - 1 : 3 - p * 4),
                    _ => 0,
                };
                // Replaces the 0 that the switch gives for "noise". At 22,050 samples a second and
                // 3000 Hz each random value is held for 7 samples, and the floor of 50 Hz limits
                // the hold to 441.
                if (l.Wave == "noise")
                {
                    // Sample-and-hold noise: the sweep sets how often it changes, which sets its colour.
                    if (i % Math.Max(1, (int)(rate / Math.Max(50f, f))) == 0) noiseHold = (float)(rnd.NextDouble() * 2 - 1);
                    v = noiseHold;
                }
                // The added 1 keeps the divisor above zero when the attack is 0.
                var attack = Math.Min(1f, i / (l.Attack * rate + 1));
                // Fades to almost nothing at the layer's end, so it stops without a click.
                var env = attack * MathF.Pow(1 - t, 2.2f);
                buf[s0 + i] += v * env * l.Gain;
            }
        }
        // Scales down only when the mix is too loud, so the gains in the recipes still set how
        // loud quiet sounds are. Max throws on an empty buffer, so the length must give at least
        // one sample.
        var peak = buf.Max(MathF.Abs);
        if (peak > 0.95f) for (var i = 0; i < n; i++) buf[i] *= 0.95f / peak;
        return buf;
    }

    /// <summary>
    /// Each recipe gives the total length and then its layers as wave, start and end frequency,
    /// start time, length, gain, attack and vibrato. "Loot", for example, plays square notes of
    /// 523, 659 and 784 Hz from 0, 0.12 and 0.24 s, each overlapping the next. An unknown name
    /// throws, so a catalogue entry without a recipe stops the run.
    /// </summary>
    private static float[] Sfx(string name, int seed) => name switch
    {
        "Hit" => Render(0.25f, SfxRate, seed, new Layer("noise", 3000, 400, 0, 0.2f, 0.8f), new Layer("square", 220, 80, 0, 0.18f, 0.5f)),
        "Attack" => Render(0.3f, SfxRate, seed, new Layer("noise", 800, 6000, 0, 0.25f, 0.7f, 0.04f)),
        "Parry" => Render(0.6f, SfxRate, seed, new Layer("square", 1800, 1700, 0, 0.55f, 0.4f), new Layer("sine", 2700, 2650, 0, 0.5f, 0.4f), new Layer("noise", 8000, 3000, 0, 0.08f, 0.6f)),
        "Block" => Render(0.3f, SfxRate, seed, new Layer("noise", 1200, 300, 0, 0.12f, 0.7f), new Layer("tri", 160, 90, 0, 0.25f, 0.7f)),
        "Dash" => Render(0.3f, SfxRate, seed, new Layer("noise", 600, 200, 0, 0.28f, 0.6f, 0.03f)),
        "Arrow" => Render(0.3f, SfxRate, seed, new Layer("noise", 4000, 1500, 0, 0.22f, 0.5f, 0.02f), new Layer("sine", 900, 500, 0, 0.2f, 0.2f)),
        "Axe" => Render(0.4f, SfxRate, seed, new Layer("noise", 500, 3000, 0, 0.3f, 0.8f, 0.06f), new Layer("tri", 120, 70, 0.2f, 0.18f, 0.5f)),
        "Dagger" => Render(0.2f, SfxRate, seed, new Layer("noise", 3000, 9000, 0, 0.15f, 0.6f, 0.02f)),
        "Bite" => Render(0.25f, SfxRate, seed, new Layer("noise", 2000, 500, 0, 0.08f, 0.8f), new Layer("noise", 1800, 400, 0.1f, 0.1f, 0.8f)),
        "Dust" => Render(0.2f, SfxRate, seed, new Layer("noise", 700, 300, 0, 0.18f, 0.5f, 0.02f)),
        "Loot" => Render(0.6f, SfxRate, seed, new Layer("square", 523, 523, 0, 0.15f, 0.4f), new Layer("square", 659, 659, 0.12f, 0.15f, 0.4f), new Layer("square", 784, 784, 0.24f, 0.3f, 0.4f)),
        "Coin" => Render(0.35f, SfxRate, seed, new Layer("square", 988, 988, 0, 0.08f, 0.4f), new Layer("square", 1319, 1319, 0.07f, 0.28f, 0.4f)),
        "ChallengeLost" => Render(0.9f, SfxRate, seed, new Layer("saw", 392, 370, 0, 0.3f, 0.4f), new Layer("saw", 330, 311, 0.28f, 0.3f, 0.4f), new Layer("saw", 262, 233, 0.56f, 0.34f, 0.4f)),
        "Error" => Render(0.3f, SfxRate, seed, new Layer("square", 140, 130, 0, 0.12f, 0.5f), new Layer("square", 140, 130, 0.15f, 0.14f, 0.5f)),
        "Rest" => Render(0.7f, SfxRate, seed, new Layer("tri", 300, 1200, 0, 0.65f, 0.6f, 0.02f, 0.02f)),
        "Step" => Render(0.12f, SfxRate, seed, new Layer("noise", 400, 150, 0, 0.1f, 0.6f)),
        "EnergyBlade" => Render(0.45f, SfxRate, seed, new Layer("saw", 200, 900, 0, 0.4f, 0.5f, 0.02f, 0.03f), new Layer("noise", 2000, 6000, 0, 0.3f, 0.3f)),
        "Flame" => Render(0.8f, SfxRate, seed, new Layer("noise", 300, 1200, 0, 0.75f, 0.6f, 0.2f), new Layer("sine", 80, 160, 0, 0.75f, 0.3f, 0.2f)),
        "Fireball" => Render(0.6f, SfxRate, seed, new Layer("noise", 1500, 200, 0, 0.55f, 0.7f, 0.03f), new Layer("sine", 220, 60, 0, 0.5f, 0.4f)),
        "FlamePunch" => Render(0.35f, SfxRate, seed, new Layer("noise", 2500, 300, 0, 0.3f, 0.8f), new Layer("sine", 110, 50, 0, 0.3f, 0.7f)),
        "Select" => Render(0.15f, SfxRate, seed, new Layer("square", 880, 1320, 0, 0.12f, 0.4f)),
        "Click" => Render(0.06f, SfxRate, seed, new Layer("square", 1500, 900, 0, 0.04f, 0.4f)),
        "Portal" => Render(2.0f, SfxRate, seed, new Layer("sine", 110, 110, 0, 2.0f, 0.5f, 0.3f, 0.08f), new Layer("sine", 165, 166, 0, 2.0f, 0.3f, 0.5f, 0.05f)),
        "Summon" => Render(0.9f, SfxRate, seed, new Layer("saw", 150, 600, 0, 0.85f, 0.4f, 0.1f, 0.05f), new Layer("noise", 500, 4000, 0, 0.8f, 0.2f, 0.2f)),
        "Death" => Render(0.6f, SfxRate, seed, new Layer("noise", 1200, 100, 0, 0.55f, 0.8f), new Layer("square", 300, 60, 0, 0.5f, 0.4f)),
        "PreDeath" => Render(0.2f, SfxRate, seed, new Layer("square", 440, 220, 0, 0.18f, 0.5f), new Layer("noise", 3000, 800, 0, 0.1f, 0.4f)),
        "Speech" => Render(0.25f, SfxRate, seed, new Layer("square", 330, 392, 0, 0.08f, 0.3f), new Layer("square", 294, 349, 0.09f, 0.08f, 0.3f), new Layer("square", 370, 330, 0.18f, 0.07f, 0.3f)),
        "LootChestBuildup" => Render(1.5f, SfxRate, seed, new Layer("saw", 100, 800, 0, 1.45f, 0.9f, 0.6f, 0.04f), new Layer("noise", 300, 5000, 0, 1.45f, 0.4f, 0.6f)),
        "LootChestDrop" => Render(0.5f, SfxRate, seed, new Layer("sine", 90, 40, 0, 0.45f, 0.9f), new Layer("noise", 800, 200, 0, 0.2f, 0.5f)),
        "Whoosh" => Render(0.5f, SfxRate, seed, new Layer("noise", 300, 3000, 0, 0.45f, 0.6f, 0.2f)),
        "ChestOpen" => Render(0.8f, SfxRate, seed, new Layer("noise", 600, 200, 0, 0.15f, 0.5f), new Layer("square", 659, 659, 0.1f, 0.2f, 0.3f), new Layer("square", 880, 880, 0.25f, 0.2f, 0.3f), new Layer("square", 1319, 1319, 0.4f, 0.38f, 0.3f)),
        "Blip" => Render(0.1f, SfxRate, seed, new Layer("square", 1200, 1200, 0, 0.08f, 0.4f)),
        _ => throw new ArgumentException($"No recipe for sound '{name}'"),
    };

    public static void WriteSounds(Output o)
    {
        // The seed rises by one for each entry, so inserting or moving a sound changes the noise
        // of others in the catalogue.
        var seed = 100;
        foreach (var (name, path, _) in ArtCatalog.Sounds)
            o.Write(path + ".wav", Wav(Sfx(name, seed++), SfxRate));
    }

    /// <summary>
    /// Root is a MIDI note number to which Freq adds octaves, and Scale lists semitones above it.
    /// </summary>
    private sealed record Style(int Root, int[] Scale, float Bpm, string Lead, float Swing, bool Drums);

    /// <summary>
    /// Unlike Sfx this does not throw: a track without an entry of its own gets the last style.
    /// </summary>
    private static Style StyleFor(string track) => track switch
    {
        "Audio/ImpetraCave" => new(45, [0, 2, 3, 5, 7, 8, 10], 96, "tri", 0.35f, true),
        "Audio/ImpetraGrave" => new(50, [0, 1, 3, 5, 7, 8, 10], 84, "square", 0.25f, false),
        "Audio/ImpetraVillage" => new(55, [0, 2, 4, 5, 7, 9, 11], 108, "square", 0.4f, true),
        _ => new(52, [0, 2, 3, 5, 7, 9, 10], 120, "saw", 0.3f, true),
    };

    /// <summary>An eight-bar loop: bass on the chord roots, an arpeggio, a seeded melody and light percussion.</summary>
    private static float[] Track(string track)
    {
        var st = StyleFor(track);
        // The mask clears the top bit, so the seed is never negative. Renaming a track gives it
        // another melody.
        var rnd = new Random((int)(ArtStyles.Hash(track) & 0x7fffffff));
        var beat = 60f / st.Bpm;
        const int bars = 8;
        // At 96 beats a minute a beat lasts 0.625 s, so the 32 beats take 20 s, or 320,000
        // samples.
        var total = bars * 4 * beat;
        var n = (int)(total * MusicRate);
        var buf = new float[n];
        // One chord root per bar, as a zero-based scale degree, so the list must be as long as the
        // bar count.
        int[] progression = [0, 5, 3, 4, 0, 5, 2, 4];
        // Degrees outside the scale move into the neighbouring octave. With seven notes, degree 8
        // is note 1 an octave up and degree -1 is note 6 an octave down; the double remainder is
        // needed because % keeps the sign. Root 45, degree 0, octave 2 gives 45 + 24 - 69 = 0,
        // which is 440 Hz.
        float Freq(int degree, int octave)
        {
            var s = st.Scale[((degree % st.Scale.Length) + st.Scale.Length) % st.Scale.Length];
            var oct = octave + (int)Math.Floor(degree / (float)st.Scale.Length);
            return 440f * MathF.Pow(2, (st.Root + s + 12 * oct - 69) / 12f);
        }
        void Note(string wave, float f, float start, float len, float gain)
        {
            var s0 = (int)(start * MusicRate);
            var count = (int)(len * MusicRate);
            var phase = 0.0;
            for (var i = 0; i < count; i++)
            {
                // A note that runs past the end carries on at the start of the buffer, which is
                // what lets the loop repeat without a gap.
                var idx = (s0 + i) % n;
                phase += f / MusicRate;
                var p = (float)(phase - Math.Floor(phase));
                var v = wave switch
                {
                    "square" => p < 0.5f ? 0.5f : -0.5f,
                    "saw" => (p * 2 - 1) * 0.5f,
                    "tri" => p < 0.5f ? p * 4 - 1 : 3 - p * 4,
                    _ => MathF.Sin(p * MathF.PI * 2),
                };
                var t = i / (float)count;
                // Rises over 80 samples, 5 ms at this rate, to avoid a click, then falls to zero.
                var env = Math.Min(1f, i / 80f) * (1 - t) * (1 - t * 0.5f);
                buf[idx] += v * env * gain;
            }
        }
        // Lives outside the bar loop, so each bar's melody walks on from where the last one ended.
        var melodyDegree = 4;
        for (var bar = 0; bar < bars; bar++)
        {
            var chord = progression[bar];
            var barStart = bar * 4 * beat;
            for (var b = 0; b < 4; b++) Note("tri", Freq(chord, 2), barStart + b * beat, beat * 0.9f, 0.35f);
            for (var e = 0; e < 8; e++)
            {
                // Root, third, fifth and third counted in scale steps: on chord 5 the degrees are
                // 5, 7, 9, 7, played twice a bar.
                var deg = chord + (e % 4) switch { 0 => 0, 1 => 2, 2 => 4, _ => 2 };
                Note("sine", Freq(deg, 4), barStart + e * beat / 2, beat * 0.45f, 0.12f);
            }
            var step = 0f;
            while (step < 4)
            {
                // One beat with a chance of one in three, otherwise half a beat. A full beat begun
                // at 3.5 rings into the next bar.
                var len = rnd.Next(3) == 0 ? 1f : 0.5f;
                if (rnd.NextDouble() > 0.15)
                {
                    // The upper bound is exclusive, so the step is -2 to 2. The clamp below then
                    // pulls the melody back towards the current chord.
                    melodyDegree += rnd.Next(-2, 3);
                    melodyDegree = Math.Clamp(melodyDegree, chord - 2, chord + 7);
                    // Delays only the notes that fall between beats: at 108 beats a minute and
                    // swing 0.4 by about 44 ms.
                    var swing = (step % 1) > 0 ? st.Swing * beat * 0.2f : 0;
                    Note(st.Lead, Freq(melodyDegree, 4), barStart + step * beat + swing, len * beat * 0.85f, 0.14f);
                }
                step += len;
            }
            if (st.Drums)
                for (var b = 0; b < 8; b++)
                {
                    var at = (int)((barStart + b * beat / 2) * MusicRate);
                    // b counts half beats, so the kick falls on the first and third beat and the
                    // other steps are short noise ticks.
                    var kick = b % 4 == 0;
                    var len = kick ? 0.12f : 0.05f;
                    // A generator of its own keeps the drums from using up the melody's random
                    // numbers, so switching drums on or off leaves the tune alone.
                    var drng = new Random(bar * 8 + b);
                    for (var i = 0; i < (int)(len * MusicRate); i++)
                    {
                        var t = i / (len * MusicRate);
                        var v = kick ? MathF.Sin(i / (float)MusicRate * MathF.PI * 2 * (90 - 50 * t)) * 0.5f : (float)(drng.NextDouble() * 2 - 1) * 0.12f;
                        buf[(at + i) % n] += v * (1 - t) * (1 - t);
                    }
                }
        }
        var peak = buf.Max(MathF.Abs);
        // Unlike Render this also lifts quiet mixes, so tracks peak at the same level; the 0.01
        // floor avoids dividing by zero on silence.
        for (var i = 0; i < n; i++) buf[i] *= 0.8f / Math.Max(0.01f, peak);
        return buf;
    }

    public static void WriteMusic(Output o)
    {
        // The catalogue's string does three jobs: it picks the style, seeds the melody and names
        // the output.
        foreach (var track in ArtCatalog.MusicTracks)
            o.Write(track + ".wav", Wav(Track(track), MusicRate));
    }
}
