/*
 * Synthesises the game's music and effects in code and serves them by name as WAV bytes. A lookup
 * finds the recipe for a name, runs its generator from Effects or Music, brings the samples to
 * length and level with Synth.Fit, and has Wav.Encode turn them into bytes that the library keeps.
 * The generators mix into plain float buffers with the tools in Synth, adding notes and drums
 * first and then running filters and echoes over the whole mix. Looping tracks wrap their tails
 * round to the start of the buffer, while one-shots are cut at its end.
 */
using System.Collections;
using System.Collections.Concurrent;

namespace IdleAngel.Desktop.Art;

/// <summary>
/// Every sound of the game by name as WAV bytes (RIFF, 16-bit PCM, mono, 22050 Hz), synthesised
/// on first request and kept. Three looping music tracks and the thirteen effect clips, listed in
/// the order the sound manager indexes them.
/// </summary>
public sealed class SoundLibrary : IReadOnlyDictionary<string, byte[]>
{
    public const int SampleRate = Synth.Rate;

    /// <summary>Music tracks by index: 0 field, 1 dungeon and tower, 2 PVP.</summary>
    public static readonly IReadOnlyList<string> MusicNames = ["bgm0", "bgm1", "bgm2"];

    /// <summary>Effect clips by the sound manager's clip index 0..12.</summary>
    public static readonly IReadOnlyList<string> EffectNames =
        ["slash0", "slash1", "slash2", "slash3", "hit", "menu", "upgrade", "fail", "levelup", "sword", "angel", "pvp_start", "pvp_end"];

    private static readonly Lazy<SoundLibrary> SharedLibrary = new(() => new SoundLibrary(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// Maps a name to its length and generator. Fit cuts or pads to the listed seconds, so these
    /// numbers decide the final length. A new sound needs an entry here and in one of the name
    /// lists: a listed name without a recipe makes enumeration and WarmUp throw, and a recipe
    /// without a listed name can be looked up but is left out of Keys.
    /// </summary>
    private static readonly Dictionary<string, (double Seconds, Func<float[]> Make)> Recipes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["bgm0"] = (32.0, Music.Field),
        ["bgm1"] = (30.0, Music.Dungeon),
        ["bgm2"] = (30.0, Music.Pvp),
        ["slash0"] = (0.25, () => Effects.Swish(0.25, 4200, 900, 0)),
        ["slash1"] = (0.25, () => Effects.Swish(0.25, 6000, 1500, 1)),
        ["slash2"] = (0.35, Effects.DoubleSwish),
        ["slash3"] = (0.30, Effects.RingSwish),
        ["hit"] = (0.15, Effects.Hit),
        ["menu"] = (0.08, Effects.Menu),
        ["upgrade"] = (0.60, Effects.Upgrade),
        ["fail"] = (0.40, Effects.Fail),
        ["levelup"] = (1.20, Effects.LevelUp),
        ["sword"] = (0.50, Effects.Sword),
        ["angel"] = (1.00, Effects.Angel),
        ["pvp_start"] = (1.50, Effects.PvpStart),
        ["pvp_end"] = (1.50, Effects.PvpEnd),
    };

    /// <summary>
    /// Holds a Lazy per name and not the bytes themselves. GetOrAdd may run its factory twice when
    /// two threads ask at once, but only one Lazy is stored, so each sound is synthesised once and
    /// the other thread waits for it.
    /// </summary>
    private readonly ConcurrentDictionary<string, Lazy<byte[]>> _wavs = new(StringComparer.OrdinalIgnoreCase);

    public static SoundLibrary Shared => SharedLibrary.Value;

    public byte[] this[string key] => TryGetValue(key, out var wav) ? wav : throw new KeyNotFoundException($"No sound named '{key}'");

    public IEnumerable<string> Keys => MusicNames.Concat(EffectNames);

    /// <summary>
    /// Evaluated as it is read: each step synthesises its sound if it was not asked for before.
    /// </summary>
    public IEnumerable<byte[]> Values => Keys.Select(k => this[k]);

    /// <summary>
    /// Counts the recipes, while Keys comes from the name lists, so the two must stay in step: 3
    /// tracks and 13 effects make 16.
    /// </summary>
    public int Count => Recipes.Count;

    public bool ContainsKey(string key) => Recipes.ContainsKey(key);

    public bool TryGetValue(string key, out byte[] value)
    {
        if (!Recipes.TryGetValue(key, out var recipe))
        {
            // An unknown name yields an empty array and not null, so callers must go by the return
            // value.
            value = [];
            return false;
        }
        // The caller gets the stored array itself, not a copy, so writing to it would change the
        // sound for later callers. The Lazy also keeps an exception: if a generator throws, later
        // requests for that name get the same error and no new attempt.
        value = _wavs.GetOrAdd(key.ToLowerInvariant(), _ => new Lazy<byte[]>(() => Wav.Encode(Synth.Fit(recipe.Make(), recipe.Seconds)))).Value;
        return true;
    }

    /// <summary>Length of a sound in seconds (known without synthesising it).</summary>
    public double Duration(string name) => Recipes.TryGetValue(name, out var r) ? r.Seconds : throw new KeyNotFoundException($"No sound named '{name}'");

    /// <summary>Synthesises everything now, in parallel (for a loading screen).</summary>
    public void WarmUp() => Workers.Run(Keys.ToList(), Environment.ProcessorCount, k => _ = this[k]);

    public IEnumerator<KeyValuePair<string, byte[]>> GetEnumerator() => Keys.Select(k => new KeyValuePair<string, byte[]>(k, this[k])).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>16-bit PCM mono WAV writing.</summary>
internal static class Wav
{
    public static byte[] Encode(float[] samples)
    {
        var data = samples.Length * 2;
        // The header takes 44 bytes: 12 for RIFF and WAVE, 24 for the fmt chunk and 8 for the data
        // chunk's heading. The stream over this array cannot grow, so the writes below must add up
        // to that size. The 0.08 s menu click has 1764 samples, which gives 3528 + 44 = 3572
        // bytes.
        var bytes = new byte[44 + data];
        using var w = new BinaryWriter(new MemoryStream(bytes));
        // The u8 literals go out as raw bytes; writing a string would put a length in front and
        // break the header.
        w.Write("RIFF"u8);
        // This size leaves out the 8 bytes of the tag and the size field themselves, hence 36 and
        // not 44.
        w.Write(36 + data);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)1); // mono
        w.Write(Synth.Rate);
        // Bytes per second, then on the next lines bytes per sample frame and bits per sample. The
        // three follow from 16-bit mono and have to change together.
        w.Write(Synth.Rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(data);
        foreach (var s in samples)
            w.Write((short)Math.Clamp((int)MathF.Round(s * 32767f), -32768, 32767));
        return bytes;
    }
}

/// <summary>Oscillators, envelopes, noise, filters and a note mixer.</summary>
internal static class Synth
{
    public const int Rate = 22050;

    /// <summary>
    /// Note 69 is 440 Hz and twelve steps double the frequency, so 81 gives 880. Fractions of a
    /// note are allowed.
    /// </summary>
    public static float Midi(float note) => 440f * MathF.Pow(2, (note - 69) / 12f);

    /// <summary>
    /// Rounds the same way as Fit, so a generator that asks for its listed length comes through
    /// without being resized.
    /// </summary>
    public static float[] Buffer(double seconds) => new float[(int)Math.Round(seconds * Rate)];

    /// <summary>Exactly the listed length, peak-normalised with a soft limit, and faded at the ends of one-shots.</summary>
    public static float[] Fit(float[] s, double seconds)
    {
        var n = (int)Math.Round(seconds * Rate);
        // A longer sound loses its tail and a shorter one is padded with silence. Resizing makes a
        // new array; otherwise the caller's own buffer is changed in place.
        if (s.Length != n)
            Array.Resize(ref s, n);
        // Starts just above zero so that a silent buffer does not divide by zero below; it simply
        // stays silent.
        var peak = 1e-6f;
        for (var i = 0; i < s.Length; i++)
        {
            // Bad samples are cleared before the peak is taken, since a single NaN would spread
            // through the peak and the gain to the whole sound.
            if (!float.IsFinite(s[i]))
                s[i] = 0;
            peak = MathF.Max(peak, MathF.Abs(s[i]));
        }
        // Brings the loudest sample to 0.85. The tanh below then bends it to tanh(0.935) * 0.9,
        // about 0.66, and squeezes loud samples more than quiet ones.
        var gain = 0.85f / peak;
        for (var i = 0; i < s.Length; i++)
            s[i] = MathF.Tanh(s[i] * gain * 1.1f) * 0.9f;
        return s;
    }

    public enum Wave { Sine, Triangle, Square, Saw, Pulse }

    public static float Osc(Wave w, float phase)
    {
        // Keeps only the fraction of the phase, which is counted in cycles and not in radians, so
        // callers can let it grow without wrapping it.
        var p = phase - MathF.Floor(phase);
        return w switch
        {
            Wave.Sine => MathF.Sin(p * MathF.Tau),
            Wave.Triangle => 4 * MathF.Abs(p - 0.5f) - 1,
            Wave.Square => p < 0.5f ? 0.8f : -0.8f,
            Wave.Pulse => p < 0.25f ? 0.8f : -0.8f,
            _ => 2 * p - 1,
        };
    }

    /// <summary>Attack-decay-sustain-release envelope; t and the gate length in seconds.</summary>
    public static float Adsr(float t, float gate, float a, float d, float sustain, float r)
    {
        // An attack or decay of 0 is allowed, because its branch is then skipped before the
        // division. A release of 0 ends the note right after the gate.
        if (t < 0)
            return 0;
        float level;
        if (t < a)
            level = t / a;
        else if (t < a + d)
            level = 1 - (1 - sustain) * (t - a) / d;
        else
            level = sustain;
        if (t > gate)
        {
            // The release scales whatever level the curve has at that moment. With sustain 0.6,
            // gate 0.1 and release 0.08, at t = 0.14 half the release has passed and the level is
            // 0.3.
            var k = 1 - (t - gate) / r;
            if (k <= 0)
                return 0;
            level *= k;
        }
        return level;
    }

    /// <summary>Adds a note; samples past the end wrap to the start when looping (so a loop is seamless).</summary>
    public static void Note(float[] buf, double start, float note, float gate, float volume, Wave wave, float a = 0.005f, float d = 0.1f,
        float sustain = 0.6f, float r = 0.08f, float vibrato = 0, bool loop = false, float detune = 0)
    {
        var f = Midi(note);
        // The note sounds for the gate plus the release, so it takes up more time than its gate.
        // The start must not be negative, as it becomes an index into the buffer.
        var total = gate + r;
        var s0 = (int)(start * Rate);
        var n = (int)(total * Rate);
        double phase = 0, phase2 = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            // Vibrato is a share of the pitch, swinging 5.5 times a second, and reaches full depth
            // only after a third of a second so that the attack stays in tune.
            var vib = vibrato > 0 ? 1 + vibrato * MathF.Sin(t * MathF.Tau * 5.5f) * MathF.Min(1, t * 3) : 1;
            // The phase is summed step by step because the frequency changes under vibrato;
            // computing it from t alone would make the wave jump.
            phase += f * vib / Rate;
            var v = Osc(wave, (float)phase);
            if (detune != 0)
            {
                phase2 += f * vib * (1 + detune) / Rate;
                // The second, slightly detuned voice is averaged in and not added, so detuning
                // leaves the volume range as it was.
                v = (v + Osc(wave, (float)phase2)) * 0.5f;
            }
            var idx = s0 + i;
            if (idx >= buf.Length)
            {
                if (!loop)
                    break;
                // In Field, the last bar's pad starts at 30 s and lasts 1.95 + 0.2 s, so its final
                // 0.15 s lands on the start of the 32 s buffer.
                idx %= buf.Length;
            }
            buf[idx] += v * Adsr(t, gate, a, d, sustain, r) * volume;
        }
    }

    /// <summary>
    /// Steps a xorshift generator kept by the caller and maps its low 16 bits to -1 up to just
    /// below 1. The state must not be zero, since zero only leads to zero again.
    /// </summary>
    public static float Noise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state & 0xFFFF) / 32768f - 1;
    }

    /// <summary>Percussion: a pitched thump (kick/tom) or noise (snare/hat), looped like notes.</summary>
    public static void Drum(float[] buf, double start, string kind, float volume, bool loop = true)
    {
        // The seed comes from the start time, so hits at different times get different noise while
        // the track comes out the same on each run.
        uint seed = (uint)(start * 1000) * 2654435761u + 17;
        var s0 = (int)(start * Rate);
        // Any kind other than kick, snare and tom falls through to the 0.05 s hat, here and in the
        // switch below. Note that loop is on by default, unlike in Note, so one-shots have to pass
        // false or a late hit would spill over their start.
        var (len, _) = kind switch { "kick" => (0.25f, 0), "snare" => (0.18f, 0), "tom" => (0.3f, 0), _ => (0.05f, 0) };
        var n = (int)(len * Rate);
        float lp = 0, prev = 0;
        double phase = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            float v;
            switch (kind)
            {
                case "kick":
                    // The pitch drops quickly from 160 Hz towards 50 Hz, which gives the kick its
                    // punch; the tom falls from 150 Hz towards 90 Hz.
                    phase += (50 + 110 * MathF.Exp(-t * 30)) / Rate;
                    v = MathF.Sin((float)phase * MathF.Tau) * MathF.Exp(-t * 12);
                    break;
                case "tom":
                    phase += (90 + 60 * MathF.Exp(-t * 15)) / Rate;
                    v = MathF.Sin((float)phase * MathF.Tau) * MathF.Exp(-t * 9);
                    break;
                case "snare":
                    phase += 190f / Rate;
                    var nz = Noise(ref seed);
                    // Smoothing the noise takes off some of its hiss, and a short 190 Hz tone adds
                    // the body of the drum.
                    lp += (nz - lp) * 0.5f;
                    v = (lp * 0.8f + MathF.Sin((float)phase * MathF.Tau) * 0.4f * MathF.Exp(-t * 30)) * MathF.Exp(-t * 18);
                    break;
                default:
                    var h = Noise(ref seed);
                    // The difference between neighbouring noise samples keeps mostly the high
                    // frequencies, which makes the hat thin and bright.
                    v = (h - prev) * 0.6f * MathF.Exp(-t * 70);
                    prev = h;
                    break;
            }
            var idx = s0 + i;
            if (idx >= buf.Length)
            {
                if (!loop)
                    break;
                idx %= buf.Length;
            }
            buf[idx] += v * volume;
        }
    }

    /// <summary>A feedback echo; circular so a looping track's tail lands on its start.</summary>
    public static void Echo(float[] buf, float delaySeconds, float feedback, float mix, bool loop)
    {
        var d = (int)(delaySeconds * Rate);
        var wet = new float[buf.Length];
        // In the first pass of a loop the end of wet is still empty when the start reads it. The
        // second pass runs again with that tail filled in, so echoes carry over the seam.
        var passes = loop ? 2 : 1;
        for (var pass = 0; pass < passes; pass++)
        {
            for (var i = 0; i < buf.Length; i++)
            {
                var j = i - d;
                float prev;
                if (j >= 0)
                    prev = wet[j];
                else
                    prev = loop ? wet[j + buf.Length] : 0;
                // The undelayed signal is part of the wet sum. With feedback 0.4 and mix 0.6, as
                // in Angel, a sample gains 0.24 of itself at once, 0.096 one delay later and 0.038
                // after two.
                wet[i] = (buf[i] + prev) * feedback;
            }
        }
        for (var i = 0; i < buf.Length; i++)
            buf[i] += wet[i] * mix;
    }

    /// <summary>
    /// One-pole low-pass with a cutoff that may change over time (Hz as a function of seconds). A
    /// looping track first runs through its end, so the filter state at the loop point matches.
    /// </summary>
    public static void LowPass(float[] buf, Func<float, float> cutoff, bool loop = false)
    {
        float y = 0;
        if (loop)
        {
            // Runs over at most the last second and changes only the filter state y. It must come
            // before the loop below, which overwrites the buffer with filtered samples.
            var warm = Math.Min(buf.Length, Rate);
            for (var i = buf.Length - warm; i < buf.Length; i++)
                y += (buf[i] - y) * (1 - MathF.Exp(-MathF.Tau * cutoff(i / (float)Rate) / Rate));
        }
        for (var i = 0; i < buf.Length; i++)
        {
            // Turns the cutoff into a share of the way y moves towards each sample. At 1800 Hz it
            // is about 0.4; a higher cutoff brings it closer to 1 and lets more through.
            var a = 1 - MathF.Exp(-MathF.Tau * cutoff(i / (float)Rate) / Rate);
            y += (buf[i] - y) * a;
            buf[i] = y;
        }
    }
}

/// <summary>The thirteen effect clips.</summary>
internal static class Effects
{
    /// <summary>A blade through the air: noise through a resonant band that sweeps down.</summary>
    public static float[] Swish(double seconds, float from, float to, int seed, double offset = 0, float volume = 1)
    {
        var buf = Synth.Buffer(seconds);
        AddSwish(buf, offset, seconds - offset, from, to, seed, volume);
        return buf;
    }

    private static void AddSwish(float[] buf, double offset, double length, float from, float to, int seed, float volume)
    {
        // Different seeds give the swishes different noise, while the same seed repeats the same
        // sound.
        uint state = (uint)(seed * 7919 + 13);
        float low = 0, band = 0;
        var s0 = (int)(offset * Synth.Rate);
        var n = (int)(length * Synth.Rate);
        for (var i = 0; i < n && s0 + i < buf.Length; i++)
        {
            var t = i / (float)n;
            // This filter is only stable well below the Nyquist rate.
            var f = MathF.Min(from + (to - from) * t, Synth.Rate / 6.5f);
            var k = 2 * MathF.Sin(MathF.PI * f / Synth.Rate);
            var x = Synth.Noise(ref state);
            low += k * band;
            // The low, high and band values feed one another, so these three steps must keep their
            // order. The factor 0.35 is the damping: a smaller one makes the band ring more
            // sharply.
            var high = x - low - 0.35f * band;
            band += k * high;
            // Rises from zero, peaks about a third of the way in and returns to zero at the end,
            // so the swish starts and stops without a click.
            var env = MathF.Sin(MathF.PI * MathF.Pow(t, 0.6f)) * (1 - t * 0.3f);
            buf[s0 + i] += band * env * volume;
        }
    }

    public static float[] DoubleSwish()
    {
        var buf = Synth.Buffer(0.35);
        AddSwish(buf, 0, 0.18, 5000, 1200, 2, 0.9f);
        // The second, louder swish starts at 0.14 s, while the first runs to 0.18 s, so they
        // overlap briefly and are summed.
        AddSwish(buf, 0.14, 0.21, 6500, 1000, 3, 1);
        return buf;
    }

    public static float[] RingSwish()
    {
        var buf = Swish(0.30, 7000, 2000, 4);
        Ring(buf, 0.05, 0.25, [1320, 2970, 4400], 0.35f, 14);
        return buf;
    }

    /// <summary>
    /// Adds a metallic ring of sine partials. Each later partial is quieter and dies sooner: the
    /// second has half the volume and fades 1.5 times as fast as the first.
    /// </summary>
    private static void Ring(float[] buf, double start, double length, float[] partials, float volume, float decay)
    {
        var s0 = (int)(start * Synth.Rate);
        var n = (int)(length * Synth.Rate);
        for (var i = 0; i < n && s0 + i < buf.Length; i++)
        {
            var t = i / (float)Synth.Rate;
            float v = 0;
            for (var p = 0; p < partials.Length; p++)
                v += MathF.Sin(MathF.Tau * partials[p] * t) * MathF.Exp(-t * decay * (1 + p * 0.5f)) / (p + 1);
            // A fade-in of 2.5 ms avoids a click, as the ring starts in the middle of other sound.
            buf[s0 + i] += v * volume * MathF.Min(1, t * 400);
        }
    }

    public static float[] Hit()
    {
        var buf = Synth.Buffer(0.15);
        uint seed = 99;
        double phase = 0;
        float lp = 0;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (float)Synth.Rate;
            // The thump drops from 220 Hz towards 60 Hz, while the smoothed noise below dies much
            // faster and is heard only as the crack of the impact.
            phase += (60 + 160 * MathF.Exp(-t * 40)) / Synth.Rate;
            var thump = MathF.Sin((float)phase * MathF.Tau) * MathF.Exp(-t * 22);
            lp += (Synth.Noise(ref seed) - lp) * 0.35f;
            var crack = lp * MathF.Exp(-t * 60);
            buf[i] = thump * 0.9f + crack * 0.8f;
        }
        return buf;
    }

    public static float[] Menu()
    {
        var buf = Synth.Buffer(0.08);
        Synth.Note(buf, 0, 84, 0.03f, 0.8f, Synth.Wave.Sine, 0.001f, 0.03f, 0.2f, 0.04f);
        // An octave above the first note and much shorter and quieter, it only sharpens the start
        // of the click.
        Synth.Note(buf, 0, 96, 0.015f, 0.25f, Synth.Wave.Triangle, 0.001f, 0.01f, 0.1f, 0.02f);
        return buf;
    }

    public static float[] Upgrade()
    {
        var buf = Synth.Buffer(0.6);
        float[] notes = [72, 76, 79, 84];
        for (var i = 0; i < notes.Length; i++)
        {
            // Four rising notes start 0.07 s apart, each with a softer octave above. The last
            // begins at 0.21 s and lasts 0.37 s with its release, so it just fits into the 0.6 s.
            Synth.Note(buf, i * 0.07, notes[i], 0.12f, 0.6f, Synth.Wave.Triangle, 0.003f, 0.1f, 0.4f, 0.25f);
            Synth.Note(buf, i * 0.07, notes[i] + 12, 0.08f, 0.2f, Synth.Wave.Sine, 0.003f, 0.1f, 0.3f, 0.2f);
        }
        return buf;
    }

    public static float[] Fail()
    {
        var buf = Synth.Buffer(0.4);
        double phase = 0;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (float)Synth.Rate;
            // The pitch falls from 260 to 110 Hz over the clip and wobbles by 8 Hz, 18 times a
            // second. The volume reaches zero at the same 0.4 s, so a new length has to be changed
            // in all these places.
            var f = 260 - 150 * t / 0.4f + MathF.Sin(t * MathF.Tau * 18) * 8;
            phase += f / Synth.Rate;
            buf[i] = Synth.Osc(Synth.Wave.Square, (float)phase) * 0.5f * MathF.Min(1, t * 200) * MathF.Max(0, 1 - t / 0.4f);
        }
        // Rounds off the hard edges of the square wave; it runs last because it has to see the
        // finished buffer.
        Synth.LowPass(buf, _ => 1800);
        return buf;
    }

    public static float[] LevelUp()
    {
        var buf = Synth.Buffer(1.2);
        float[] run = [72, 76, 79];
        for (var i = 0; i < run.Length; i++)
            Synth.Note(buf, i * 0.1, run[i], 0.09f, 0.5f, Synth.Wave.Square, 0.003f, 0.05f, 0.5f, 0.05f);
        // The chord waits until 0.32 s, after the three short run notes, and with its release ends
        // at 1.17 s, inside the 1.2 s clip.
        foreach (var n in new float[] { 72, 76, 79, 84 })
            Synth.Note(buf, 0.32, n, 0.55f, 0.3f, Synth.Wave.Triangle, 0.01f, 0.2f, 0.6f, 0.3f, vibrato: 0.006f);
        Synth.Note(buf, 0.32, 88, 0.5f, 0.15f, Synth.Wave.Square, 0.01f, 0.2f, 0.5f, 0.3f, vibrato: 0.008f);
        return buf;
    }

    public static float[] Sword()
    {
        var buf = Swish(0.5, 9000, 4000, 6, 0, 0.5f);
        Ring(buf, 0.02, 0.48, [1870, 3950, 5600, 7300], 0.6f, 6);
        return buf;
    }

    public static float[] Angel()
    {
        var buf = Synth.Buffer(1.0);
        float[] chord = [79, 83, 86, 91, 95];
        for (var i = 0; i < chord.Length; i++)
            Synth.Note(buf, i * 0.06, chord[i], 0.5f, 0.25f, Synth.Wave.Sine, 0.05f, 0.2f, 0.7f, 0.4f, vibrato: 0.01f);
        for (var i = 0; i < 10; i++)
            Synth.Note(buf, 0.05 + i * 0.07, 96 + (i * 5) % 12, 0.04f, 0.12f, Synth.Wave.Triangle, 0.002f, 0.04f, 0.2f, 0.1f);
        // Comes after the notes so that chord and sparkle both get the echo. Nothing wraps round,
        // as the clip does not loop.
        Synth.Echo(buf, 0.09f, 0.4f, 0.6f, false);
        return buf;
    }

    public static float[] PvpStart()
    {
        var buf = Synth.Buffer(1.5);
        var t = 0.0;
        var gap = 0.11;
        while (t < 0.7)
        {
            Synth.Drum(buf, t, "snare", 0.4f + (float)t * 0.5f, loop: false);
            t += gap;
            // Each gap is 14 percent shorter than the one before, down to 0.04 s, so the roll
            // speeds up. The floor also keeps t advancing towards the end of the loop.
            gap = Math.Max(0.04, gap * 0.86);
        }
        Synth.Drum(buf, 0.75, "kick", 1, loop: false);
        foreach (var n in new float[] { 52, 59, 64 })
            Synth.Note(buf, 0.75, n, 0.55f, 0.35f, Synth.Wave.Saw, 0.03f, 0.1f, 0.8f, 0.2f, vibrato: 0.005f, detune: 0.004f);
        // Leaves the roll bright, then drops the cutoff to 900 Hz at the hit and opens it to 2700
        // Hz within a quarter of a second, so the chord seems to swell. The time 0.75 must match
        // the start of the kick and the chord.
        Synth.LowPass(buf, s => s < 0.75f ? 6000 : 900 + 1800 * MathF.Min(1, (s - 0.75f) * 4));
        return buf;
    }

    public static float[] PvpEnd()
    {
        var buf = Synth.Buffer(1.5);
        float[][] chords = [[67, 71, 74], [72, 76, 79, 84]];
        for (var c = 0; c < chords.Length; c++)
        {
            foreach (var n in chords[c])
                Synth.Note(buf, c * 0.35, n, c == 0 ? 0.3f : 0.75f, 0.3f, Synth.Wave.Triangle, 0.01f, 0.15f, 0.7f, 0.3f);
            // The bass doubles the chord's lowest note two octaves down, so the first entry of
            // each chord has to be its root.
            Synth.Note(buf, c * 0.35, chords[c][0] - 24, c == 0 ? 0.3f : 0.75f, 0.4f, Synth.Wave.Sine, 0.01f, 0.1f, 0.8f, 0.3f);
        }
        Synth.Drum(buf, 0.35, "kick", 0.8f, loop: false);
        Synth.Drum(buf, 0.35, "snare", 0.5f, loop: false);
        return buf;
    }
}

/// <summary>The three looping tracks, written as chord sequences, melodies and drum patterns.</summary>
internal static class Music
{
    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];

    /// <summary>
    /// Turns a scale step into a MIDI note, with steps past the seven notes moving to other
    /// octaves. Rounding down makes negative steps work: step -1 in Minor from 69 is one octave
    /// down plus 10, which is 67.
    /// </summary>
    private static float Degree(int root, int[] scale, int degree)
    {
        var oct = (int)Math.Floor(degree / 7.0);
        var d = degree - oct * 7;
        return root + oct * 12 + scale[d];
    }

    /// <summary>Field: bright C major march, 120 bpm, 16 bars.</summary>
    public static float[] Field()
    {
        const double beat = 0.5;
        var buf = Synth.Buffer(32);
        // One scale step per bar, counted from 0, so 0, 4, 5, 3 are the chords on C, G, A and F.
        // There must be 16 entries, one for each bar.
        int[] chordRoots = [0, 4, 5, 3, 0, 4, 5, 3, 0, 4, 5, 3, 0, 3, 4, 0];
        (int Degree, int Eighths)[][] melody =
        [
            [(4, 2), (2, 1), (4, 1), (7, 3), (6, 1)], [(4, 2), (3, 1), (4, 1), (1, 4)], [(2, 2), (4, 1), (5, 1), (7, 2), (5, 2)], [(3, 2), (4, 1), (3, 1), (2, 4)],
            [(4, 2), (2, 1), (4, 1), (7, 3), (8, 1)], [(9, 2), (8, 1), (7, 1), (6, 4)], [(5, 2), (7, 1), (5, 1), (4, 2), (2, 2)], [(3, 2), (1, 2), (0, 4)],
        ];
        // Sixteen bars of four beats at 0.5 s fill the 32 s buffer exactly. The loop point relies
        // on this, so tempo, bars and buffer length have to change together.
        for (var bar = 0; bar < 16; bar++)
        {
            var t0 = bar * 4 * beat;
            var root = chordRoots[bar];
            // Pad chord and walking bass.
            foreach (var step in new[] { 0, 2, 4 })
                Synth.Note(buf, t0, Degree(60, Major, root + step), (float)(4 * beat) - 0.05f, 0.07f, Synth.Wave.Triangle, 0.05f, 0.3f, 0.7f, 0.2f, loop: true);
            for (var q = 0; q < 4; q++)
                Synth.Note(buf, t0 + q * beat, Degree(36, Major, root + (q == 2 ? 4 : 0)), (float)beat * 0.8f, 0.22f, Synth.Wave.Triangle, 0.005f, 0.1f, 0.6f, 0.05f, loop: true);
            // Melody (the second half an octave up, with a little echo).
            var line = melody[bar % 8];
            var at = t0;
            foreach (var (deg, eighths) in line)
            {
                var len = (float)(eighths * beat / 2);
                Synth.Note(buf, at, Degree(bar >= 8 ? 84 : 72, Major, deg), len * 0.9f, 0.16f, Synth.Wave.Pulse, 0.005f, 0.08f, 0.6f, 0.06f, vibrato: 0.004f, loop: true);
                at += eighths * beat / 2;
            }
            for (var q = 0; q < 4; q++)
            {
                Synth.Drum(buf, t0 + q * beat, q % 2 == 0 ? "kick" : "snare", q % 2 == 0 ? 0.5f : 0.3f);
                Synth.Drum(buf, t0 + q * beat + beat / 2, "hat", 0.25f);
            }
        }
        // Runs once over the whole mix after the last bar, with a delay of three quarters of a
        // beat.
        Synth.Echo(buf, (float)(beat * 0.75), 0.25f, 0.3f, loop: true);
        return buf;
    }

    /// <summary>Dungeon and tower: A minor, tense arpeggios, 96 bpm, 12 bars.</summary>
    public static float[] Dungeon()
    {
        const double beat = 60.0 / 96;
        var buf = Synth.Buffer(30);
        // Chords as (root degree, major third?) in A minor; E is played major for the leading tone.
        (int Root, bool RaiseThird)[] chords = [(0, false), (0, false), (5, false), (5, false), (6, false), (6, false), (4, true), (4, true), (0, false), (5, false), (4, true), (4, true)];
        int[] melody = [4, 3, 2, 1, 2, 0, -1, 1];
        for (var bar = 0; bar < 12; bar++)
        {
            var t0 = bar * 4 * beat;
            var (root, raise) = chords[bar];
            // In A minor the third of the chord on E is G, note 67; raising it gives G sharp, 68,
            // which pulls back towards A.
            var third = Degree(57, Minor, root + 2) + (raise ? 1 : 0);
            float[] arp = [Degree(57, Minor, root), third, Degree(57, Minor, root + 4), third];
            for (var e = 0; e < 8; e++)
                Synth.Note(buf, t0 + e * beat / 2, arp[e % 4] + (e >= 4 ? 12 : 0), (float)(beat / 2), 0.12f, Synth.Wave.Sine, 0.003f, 0.25f, 0.2f, 0.3f, loop: true);
            Synth.Note(buf, t0, Degree(33, Minor, root), (float)(4 * beat) - 0.05f, 0.3f, Synth.Wave.Saw, 0.2f, 0.5f, 0.6f, 0.3f, detune: 0.006f, loop: true);
            if (bar % 2 == 0)
            {
                var m = melody[(bar / 2) % melody.Length];
                // The lead enters on the second beat of each even bar and holds for three beats,
                // with its release fading into the next bar.
                Synth.Note(buf, t0 + beat, Degree(69, Minor, m) + (raise && m == 6 ? 1 : 0), (float)(3 * beat), 0.12f, Synth.Wave.Triangle, 0.1f, 0.3f, 0.7f, 0.4f, vibrato: 0.008f, loop: true);
            }
            Synth.Drum(buf, t0, "tom", 0.5f);
            Synth.Drum(buf, t0 + 2.5 * beat, "tom", 0.35f);
            for (var e = 0; e < 4; e++)
                Synth.Drum(buf, t0 + e * beat + beat / 2, "hat", 0.12f);
        }
        // The filter darkens the dry mix first and the echo then repeats the darkened sound. Both
        // loop, so the seam at 30 s stays smooth.
        Synth.LowPass(buf, _ => 3500, loop: true);
        Synth.Echo(buf, (float)(beat * 1.5), 0.35f, 0.35f, loop: true);
        return buf;
    }

    /// <summary>PVP: E minor, driving bass and four-on-the-floor, 128 bpm, 16 bars.</summary>
    public static float[] Pvp()
    {
        const double beat = 60.0 / 128;
        var buf = Synth.Buffer(30);
        (int Root, bool Major)[] chords = [(0, false), (5, true), (6, true), (4, true)];
        int[] riff = [0, 2, 4, 2, 5, 4, 2, 1];
        for (var bar = 0; bar < 16; bar++)
        {
            // A bar lasts 1.875 s, and 16 of them make the 30 s of the buffer.
            var t0 = bar * 4 * beat;
            var (root, major) = chords[bar % 4];
            for (var e = 0; e < 8; e++)
                Synth.Note(buf, t0 + e * beat / 2, Degree(40, Minor, root) + (e % 2 == 1 ? 12 : 0), (float)(beat / 2) * 0.8f, 0.25f, Synth.Wave.Saw, 0.003f, 0.08f, 0.5f, 0.03f, loop: true);
            // Steps 5 and 6 of the minor scale already carry major thirds, four semitones wide.
            // Only the chord on step 4 has a minor one there, so it alone is raised.
            var third = Degree(64, Minor, root + 2) + (major && root == 4 ? 1 : 0);
            foreach (var n in new[] { Degree(64, Minor, root), third, Degree(64, Minor, root + 4) })
            {
                Synth.Note(buf, t0 + beat * 0.5, n, (float)(beat * 0.4), 0.06f, Synth.Wave.Square, 0.003f, 0.05f, 0.5f, 0.05f, loop: true);
                Synth.Note(buf, t0 + beat * 2.5, n, (float)(beat * 0.4), 0.06f, Synth.Wave.Square, 0.003f, 0.05f, 0.5f, 0.05f, loop: true);
            }
            if (bar >= 4)
            {
                for (var e = 0; e < 8; e++)
                {
                    // Adding the bar number starts the riff one note later in each bar, and adding
                    // the root moves it along with the chord. It stays silent for the first four
                    // bars and climbs an octave for the last four.
                    var deg = riff[(e + bar) % 8] + root;
                    var octave = bar >= 12 ? 88 : 76;
                    Synth.Note(buf, t0 + e * beat / 2, Degree(octave, Minor, deg), (float)(beat / 2) * 0.7f, 0.12f, Synth.Wave.Pulse, 0.003f, 0.05f, 0.6f, 0.04f, loop: true);
                }
            }
            for (var q = 0; q < 4; q++)
            {
                Synth.Drum(buf, t0 + q * beat, "kick", 0.6f);
                if (q % 2 == 1)
                    Synth.Drum(buf, t0 + q * beat, "snare", 0.4f);
                // Four hats per beat, with the one on the half-beat louder, between two kicks.
                for (var s = 0; s < 4; s++)
                    Synth.Drum(buf, t0 + q * beat + s * beat / 4, "hat", s == 2 ? 0.2f : 0.1f);
            }
        }
        Synth.Echo(buf, (float)(beat * 0.5), 0.2f, 0.2f, loop: true);
        return buf;
    }
}
