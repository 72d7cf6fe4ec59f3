/*
 * Builds sound clips and a music loop as arrays of samples out of short lists of voices. Render
 * looks a cue up in Cues, RenderVoices sizes a buffer and mixes the voices into it through
 * AddVoice, and Normalise then sets the peak. AddVoice makes its samples from Osc or random noise,
 * filters them with Svf where the voice asks for it, and shapes them with Envelope. RenderMusic
 * composes its notes as it goes, sends them to AddVoice with wrapping on and does its own scaling.
 * ToPcm16 turns finished floats into bytes. The random generators come from seeds, so the order in
 * which voices are added is part of the result.
 */
using Quillmarsh.Presentation;

namespace Quillmarsh.Desktop.Audio;

/// <summary>
/// Noise takes its own branch in AddVoice and is drawn from the random generator; the others are
/// functions of phase in Osc.
/// </summary>
public enum Wave { Sine, Triangle, Square, Saw, Noise }

/// <summary>
/// Every sound of the game is made here from a few parameters, at start-up, in a few milliseconds each:
/// tones with envelopes, pitch glides and vibrato, band-passed noise sweeps, and the music. The output is
/// mono floats at 44.1 kHz; <see cref="Normalise"/> brings each clip to its level so nothing clips.
/// Everything is deterministic (noise comes from a fixed seed per clip).
/// </summary>
public static class Synth
{
    public const int Rate = 44100;
    /// <summary>
    /// The ceiling Normalise puts on a requested level, which leaves a tenth of full scale as
    /// headroom.
    /// </summary>
    public const float MaxPeak = 0.9f;

    /// <summary>One voice: a waveform whose pitch glides from F0 to F1, shaped by attack and exponential decay.</summary>
    public readonly record struct Tone(
        Wave Wave, float F0, float F1, float Start, float Length,
        float Attack = 0.004f, float Decay = 0f, float Gain = 1f,
        float VibratoRate = 0f, float VibratoDepth = 0f, float Detune = 0f,
        float BandLow = 0f, float BandHigh = 0f, float Release = 0.01f);

    /// <summary>The cues: name → voices and the level the clip is brought to.</summary>
    public static readonly IReadOnlyDictionary<string, (Tone[] Voices, float Level)> Cues = BuildCues();

    /// <summary>
    /// Equal temperament: twelve steps double the frequency. N(0) is 440 Hz, N(12) is 880, N(-12)
    /// is 220 and N(3) is about 523.3, the C above.
    /// </summary>
    private static float N(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    /// <summary>
    /// Keys are the names of SFXType members, and Render derives the noise seed from the key, so
    /// renaming a member also changes how its noise sounds. Gain only balances voices within a cue,
    /// since Normalise brings the sum to the level given last.
    /// </summary>
    private static Dictionary<string, (Tone[], float)> BuildCues()
    {
        var C5 = N(3); var E5 = N(7); var G5 = N(10); var C6 = N(15); var E6 = N(19); var G6 = N(22);
        var A4 = N(0); var E4 = N(-5); var C4 = N(-9); var A3 = N(-12); var F4 = N(-4);
        var d = new Dictionary<string, (Tone[], float)>(StringComparer.Ordinal)
        {
            // The values after the waveform are start and end pitch in Hz, then start and length
            // in seconds. Decay is a time constant: here the tone has fallen to e^-4, about 2
            // percent, when its 25 ms are over.
            [nameof(SFXType.UI_OnButton)] = (new[] { new Tone(Wave.Sine, 900, 900, 0, 0.025f, Attack: 0.001f, Decay: 0.006f) }, 0.45f),
            [nameof(SFXType.UI_Purchase)] = (new[]
            {
                new Tone(Wave.Triangle, N(14), N(14), 0, 0.09f, Decay: 0.05f, Gain: 0.8f),
                new Tone(Wave.Sine, N(26), N(26), 0, 0.09f, Decay: 0.04f, Gain: 0.25f),
                new Tone(Wave.Triangle, N(21), N(21), 0.075f, 0.16f, Decay: 0.07f, Gain: 0.9f),
                new Tone(Wave.Sine, N(33), N(33), 0.075f, 0.16f, Decay: 0.05f, Gain: 0.25f),
            }, 0.55f),
            [nameof(SFXType.UI_Denied)] = (new[]
            {
                new Tone(Wave.Square, 140, 132, 0, 0.09f, Attack: 0.003f, Gain: 0.8f, BandLow: 0, BandHigh: 1200),
                new Tone(Wave.Square, 140, 128, 0.13f, 0.11f, Attack: 0.003f, Gain: 0.8f, BandLow: 0, BandHigh: 1200),
            }, 0.28f), // a square is loud for its peak: kept low so a refusal does not bark
            [nameof(SFXType.UI_GameStart)] = (Arpeggio(Wave.Triangle, new[] { C5, E5, G5, C6 }, 0.08f, 0.28f, 0.12f, vibrato: 0f), 0.55f),
            [nameof(SFXType.UI_GameOver)] = (Arpeggio(Wave.Triangle, new[] { A4, E4, C4, A3 }, 0.17f, 0.55f, 0.25f, vibrato: 4f, glideDown: true), 0.55f),
            [nameof(SFXType.UI_ArcanaLvUp)] = (Shimmer(new[] { C6, E6, G6 }, 0, 0.7f, rise: 1.0f), 0.5f),
            [nameof(SFXType.UI_ArcanaCard_Open)] = (new[]
            {
                new Tone(Wave.Sine, 620, 1240, 0, 0.35f, Attack: 0.03f, Decay: 0.2f, VibratoRate: 7, VibratoDepth: 0.01f, Detune: 0.006f),
                new Tone(Wave.Sine, 930, 1860, 0.02f, 0.33f, Attack: 0.03f, Decay: 0.15f, Gain: 0.5f, VibratoRate: 6, VibratoDepth: 0.012f, Detune: -0.006f),
                new Tone(Wave.Noise, 0, 0, 0, 0.3f, Attack: 0.05f, Decay: 0.12f, Gain: 0.12f, BandLow: 5000, BandHigh: 9000),
            }, 0.45f),
            [nameof(SFXType.UI_ArcanaCard_Pick)] = (Shimmer(new[] { N(22), N(27) }, 0, 0.45f, rise: 1.0f), 0.5f),
            [nameof(SFXType.Unit_Swordsman_BasicAttack)] = (new[] { Whoosh(0, 0.13f, 900, 3200, 0.9f) }, 0.35f),
            [nameof(SFXType.Unit_Swordsman_Bash)] = (new[]
            {
                Whoosh(0, 0.12f, 500, 1800, 0.7f),
                new Tone(Wave.Sine, 150, 55, 0.05f, 0.16f, Attack: 0.002f, Decay: 0.06f, Gain: 1f),
                Click(0.05f, 0.5f),
            }, 0.42f),
            [nameof(SFXType.Unit_Magician_Fire)] = (new[]
            {
                new Tone(Wave.Sine, 280, 880, 0, 0.24f, Attack: 0.01f, Decay: 0.12f, VibratoRate: 12, VibratoDepth: 0.02f),
                new Tone(Wave.Noise, 0, 0, 0, 0.22f, Attack: 0.02f, Decay: 0.1f, Gain: 0.25f, BandLow: 1500, BandHigh: 4000),
            }, 0.35f),
            [nameof(SFXType.Unit_Magician_Explosion)] = (Boom(0.4f, 170, 50, 1200), 0.45f),
            [nameof(SFXType.Unit_CannonMan_Explosion)] = (Boom(0.55f, 120, 35, 900), 0.5f),
            [nameof(SFXType.Unit_MagicSwordMan_RingOfFire)] = (new[]
            {
                Whoosh(0, 0.18f, 600, 2400, 0.6f),
                new Tone(Wave.Sine, 520, 240, 0.03f, 0.32f, Attack: 0.01f, Decay: 0.14f, Gain: 0.7f, VibratoRate: 9, VibratoDepth: 0.03f),
                new Tone(Wave.Triangle, 780, 360, 0.03f, 0.3f, Attack: 0.01f, Decay: 0.12f, Gain: 0.3f, VibratoRate: 9, VibratoDepth: 0.03f),
            }, 0.38f),
            [nameof(SFXType.Unit_Berserker_BasicAttack)] = (new[] { Whoosh(0, 0.16f, 350, 1400, 1f), Click(0.1f, 0.3f) }, 0.38f),
            [nameof(SFXType.Unit_Berserker_FullRageAttack)] = (new[]
            {
                Whoosh(0, 0.14f, 400, 1600, 1f),
                Whoosh(0.12f, 0.16f, 300, 1300, 1f),
                new Tone(Wave.Saw, 95, 70, 0, 0.32f, Attack: 0.02f, Decay: 0.18f, Gain: 0.35f, BandLow: 0, BandHigh: 700),
            }, 0.45f),
            [nameof(SFXType.Unit_Wizard_MeteorExplosion)] = (Boom(0.85f, 150, 28, 700), 0.55f),
            [nameof(SFXType.Enemy_Hit_Arrow)] = (new[]
            {
                new Tone(Wave.Sine, 2900, 2500, 0, 0.03f, Attack: 0.0005f, Decay: 0.008f),
                new Tone(Wave.Noise, 0, 0, 0, 0.02f, Attack: 0.0005f, Decay: 0.005f, Gain: 0.35f, BandLow: 3000, BandHigh: 9000),
            }, 0.3f),
            [nameof(SFXType.Enemy_Hit_Spear)] = (new[]
            {
                Click(0, 0.7f),
                new Tone(Wave.Noise, 0, 0, 0, 0.07f, Attack: 0.001f, Decay: 0.02f, Gain: 0.7f, BandLow: 1000, BandHigh: 2400),
                new Tone(Wave.Sine, 420, 300, 0, 0.06f, Attack: 0.001f, Decay: 0.02f, Gain: 0.4f),
            }, 0.32f),
            [nameof(SFXType.Enemy_Hit_Axe)] = (new[]
            {
                Click(0, 0.8f),
                new Tone(Wave.Noise, 0, 0, 0, 0.09f, Attack: 0.001f, Decay: 0.03f, Gain: 0.7f, BandLow: 500, BandHigh: 1300),
                new Tone(Wave.Sine, 210, 120, 0, 0.1f, Attack: 0.001f, Decay: 0.035f, Gain: 0.6f),
            }, 0.34f),
            [nameof(SFXType.Victory)] = (Fanfare(), 0.6f),
            [nameof(SFXType.Unit_Promoted)] = (new[]
            {
                new Tone(Wave.Sine, N(7), N(19), 0, 0.22f, Attack: 0.005f, Decay: 0.15f, Gain: 0.6f),
                new Tone(Wave.Triangle, N(19), N(19), 0.16f, 0.3f, Decay: 0.12f, Gain: 0.7f),
                new Tone(Wave.Sine, N(26), N(26), 0.2f, 0.3f, Decay: 0.1f, Gain: 0.35f, Detune: 0.004f),
            }, 0.5f),
            [nameof(SFXType.TileBuffOn)] = (new[]
            {
                new Tone(Wave.Sine, N(20), N(20), 0, 0.3f, Attack: 0.002f, Decay: 0.09f),
                new Tone(Wave.Sine, N(27), N(27), 0.04f, 0.28f, Attack: 0.002f, Decay: 0.08f, Gain: 0.6f),
                new Tone(Wave.Sine, N(32), N(32), 0.08f, 0.26f, Attack: 0.002f, Decay: 0.07f, Gain: 0.4f),
            }, 0.42f),
            [nameof(SFXType.Unlock)] = (new[]
            {
                Click(0, 0.9f),
                new Tone(Wave.Triangle, N(19), N(19), 0.05f, 0.12f, Decay: 0.06f, Gain: 0.6f),
                new Tone(Wave.Triangle, N(24), N(24), 0.13f, 0.3f, Decay: 0.12f, Gain: 0.8f),
            }, 0.5f),
            [nameof(SFXType.OnGetRGradeUnitCard)] = (Shimmer(new[] { N(15), N(19), N(22), N(27) }, 0, 0.9f, rise: 1.0f, stagger: 0.07f), 0.55f),
            [nameof(SFXType.OnSalvage)] = (new[]
            {
                new Tone(Wave.Noise, 0, 0, 0, 0.3f, Attack: 0.003f, Decay: 0.1f, Gain: 0.8f, BandLow: 500, BandHigh: 2200),
                new Tone(Wave.Square, 220, 110, 0, 0.25f, Attack: 0.003f, Decay: 0.08f, Gain: 0.25f, BandLow: 0, BandHigh: 1500),
            }, 0.42f),
            [nameof(SFXType.OnEnchant)] = (new[]
            {
                Click(0, 1f),
                new Tone(Wave.Sine, 800, 800, 0, 0.45f, Attack: 0.001f, Decay: 0.12f, Gain: 0.7f),
                new Tone(Wave.Sine, 1210, 1210, 0, 0.4f, Attack: 0.001f, Decay: 0.09f, Gain: 0.5f),
                new Tone(Wave.Sine, 1750, 1750, 0, 0.35f, Attack: 0.001f, Decay: 0.07f, Gain: 0.4f),
                new Tone(Wave.Sine, 2430, 2430, 0, 0.3f, Attack: 0.001f, Decay: 0.05f, Gain: 0.3f),
            }, 0.45f),
            [nameof(SFXType.OnChestOpen)] = (new[]
            {
                Whoosh(0, 0.22f, 300, 2200, 0.6f),
                new Tone(Wave.Triangle, C5, C5, 0.16f, 0.45f, Decay: 0.2f, Gain: 0.5f),
                new Tone(Wave.Triangle, E5, E5, 0.16f, 0.45f, Decay: 0.2f, Gain: 0.45f),
                new Tone(Wave.Triangle, G5, G5, 0.16f, 0.45f, Decay: 0.2f, Gain: 0.45f),
                new Tone(Wave.Sine, C6, C6, 0.2f, 0.4f, Decay: 0.15f, Gain: 0.3f, VibratoRate: 6, VibratoDepth: 0.006f),
            }, 0.5f),
            [nameof(SFXType.OnItemShow)] = (Arpeggio(Wave.Sine, new[] { N(22), N(27), N(31), N(34) }, 0.05f, 0.2f, 0.08f, vibrato: 0f), 0.42f),
            [nameof(SFXType.OnIceBreaking)] = (new[]
            {
                new Tone(Wave.Noise, 0, 0, 0, 0.3f, Attack: 0.001f, Decay: 0.07f, Gain: 0.9f, BandLow: 3000, BandHigh: 9000),
                Click(0.0f, 0.7f), Click(0.03f, 0.5f), Click(0.07f, 0.4f), Click(0.12f, 0.3f),
                new Tone(Wave.Sine, 3100, 3000, 0, 0.3f, Attack: 0.001f, Decay: 0.08f, Gain: 0.3f),
                new Tone(Wave.Sine, 4200, 4100, 0.02f, 0.25f, Attack: 0.001f, Decay: 0.06f, Gain: 0.2f),
            }, 0.42f),
        };
        return d;
    }

    /// <summary>
    /// A negative BandLow tells AddVoice to sweep a resonant filter, with F0 and F1 as the filter's
    /// centre and not a pitch. A sweep from 900 to 3200 Hz passes 1697 Hz halfway, because the
    /// glide is exponential. Attack and decay scale with the length, so short and long swings keep
    /// one shape.
    /// </summary>
    private static Tone Whoosh(float start, float length, float lowHz, float highHz, float gain) =>
        new(Wave.Noise, lowHz, highHz, start, length, Attack: length * 0.3f, Decay: length * 0.35f, Gain: gain, BandLow: -1, BandHigh: -1);

    /// <summary>
    /// Twelve milliseconds of noise that decays with a 3 ms constant, so about 2 percent is left at
    /// the end. It gives a hit its hard edge.
    /// </summary>
    private static Tone Click(float start, float gain) =>
        new(Wave.Noise, 0, 0, start, 0.012f, Attack: 0.0003f, Decay: 0.003f, Gain: gain, BandLow: 1500, BandHigh: 7000);

    /// <summary>
    /// Three layers: noise low-passed at noiseTop for the body (BandLow 0 selects the low-pass), a
    /// falling sine for the thump, and 50 ms of brighter noise for the crack. The first two decay
    /// in proportion to the length; the crack stays the same for any size of boom.
    /// </summary>
    private static Tone[] Boom(float length, float f0, float f1, float noiseTop) => new[]
    {
        new Tone(Wave.Noise, 0, 0, 0, length, Attack: 0.002f, Decay: length * 0.28f, Gain: 1f, BandLow: 0, BandHigh: noiseTop),
        new Tone(Wave.Sine, f0, f1, 0, length, Attack: 0.002f, Decay: length * 0.3f, Gain: 0.9f),
        new Tone(Wave.Noise, 0, 0, 0, 0.05f, Attack: 0.001f, Decay: 0.015f, Gain: 0.5f, BandLow: 800, BandHigh: 4000),
    };

    /// <summary>
    /// Starts the notes one step apart and lets them overlap when noteLength is longer than step.
    /// The last note is held 1.6 times as long and is the one that gets vibrato and the glide. For
    /// step 0.08 and length 0.28, the fourth note starts at 0.24 s and lasts 0.448 s.
    /// </summary>
    private static Tone[] Arpeggio(Wave wave, float[] notes, float step, float noteLength, float decay, float vibrato, bool glideDown = false)
    {
        var list = new List<Tone>();
        for (int i = 0; i < notes.Length; i++)
        {
            float f = notes[i];
            bool last = i == notes.Length - 1;
            float len = last ? noteLength * 1.6f : noteLength;
            // A factor of 0.97 lets the last note sag by about half a semitone.
            list.Add(new Tone(wave, f, glideDown && last ? f * 0.97f : f, i * step, len, Attack: 0.006f, Decay: last ? decay * 1.5f : decay, Gain: 0.8f,
                VibratoRate: last ? vibrato : 0f, VibratoDepth: last && vibrato > 0 ? 0.01f : 0f));
            // A quiet, shorter sine an octave up brightens the start of the note and is gone
            // before the note itself ends.
            list.Add(new Tone(Wave.Sine, f * 2f, f * 2f, i * step, len * 0.6f, Attack: 0.004f, Decay: decay * 0.5f, Gain: 0.15f));
        }
        return list.ToArray();
    }

    /// <summary>Detuned sine pairs with vibrato that swell and ring: the arcana sound.</summary>
    private static Tone[] Shimmer(float[] notes, float start, float length, float rise, float stagger = 0.04f)
    {
        var list = new List<Tone>();
        for (int i = 0; i < notes.Length; i++)
        {
            // The first sine glides from f * (2 - rise) to f, so a rise of 1 holds the note
            // steady.
            float f = notes[i];
            float t = start + i * stagger;
            // The detuned copy beats against the main sine: at 1046.5 Hz a detune of 0.005 is a
            // gap of about 5 Hz, heard as five slow pulses a second.
            list.Add(new Tone(Wave.Sine, f * (2f - rise), f, t, length, Attack: 0.04f, Decay: length * 0.45f, Gain: 0.6f, VibratoRate: 6.5f, VibratoDepth: 0.008f, Detune: 0.005f));
            // An octave up, slightly late and detuned the other way, so its faster beating does
            // not line up with the pair below.
            list.Add(new Tone(Wave.Sine, f * 2f, f * 2f, t + 0.02f, length * 0.8f, Attack: 0.05f, Decay: length * 0.3f, Gain: 0.18f, VibratoRate: 5.5f, VibratoDepth: 0.01f, Detune: -0.007f));
        }
        // One thin layer of high noise serves the whole chord, whatever the number of notes.
        list.Add(new Tone(Wave.Noise, 0, 0, start, length * 0.7f, Attack: 0.06f, Decay: length * 0.25f, Gain: 0.07f, BandLow: 6000, BandHigh: 11000));
        return list.ToArray();
    }

    /// <summary>
    /// A rising arpeggio followed by the same four notes as a chord. The last arpeggio note starts
    /// at 0.33 s and rings to 0.81 s, so the chord at 0.45 s comes in under it without a gap.
    /// </summary>
    private static Tone[] Fanfare()
    {
        float[] notes = { N(3), N(7), N(10), N(15) };
        var list = new List<Tone>(Arpeggio(Wave.Triangle, notes, 0.11f, 0.3f, 0.14f, vibrato: 0f));
        // the held chord at the end
        foreach (var f in new[] { N(3), N(7), N(10), N(15) })
            list.Add(new Tone(Wave.Triangle, f, f, 0.45f, 0.9f, Attack: 0.02f, Decay: 0.4f, Gain: 0.4f, VibratoRate: 5, VibratoDepth: 0.005f));
        return list.ToArray();
    }

    // ---- rendering --------------------------------------------------------------------------

    public static float LengthOf(Tone[] voices)
    {
        // Voices overlap, so the clip ends with the latest voice end and not with the sum of
        // lengths. The release counts because AddVoice renders it after Length. No voices give 0.
        float end = 0;
        foreach (var v in voices) end = MathF.Max(end, v.Start + v.Length + v.Release);
        return end;
    }

    /// <summary>Seconds of a cue by name (0 for an unknown name), without rendering it.</summary>
    public static float LengthOf(string name) => Cues.TryGetValue(name, out var c) ? LengthOf(c.Voices) : 0f;

    /// <summary>
    /// Returns a fresh array with the same samples for the same name on repeated calls. Unlike
    /// LengthOf, which answers 0, an unknown name throws here.
    /// </summary>
    public static float[] Render(string name)
    {
        if (!Cues.TryGetValue(name, out var cue)) throw new ArgumentException($"no sound named {name}", nameof(name));
        var samples = RenderVoices(cue.Voices, StableSeed(name));
        Normalise(samples, cue.Level);
        return samples;
    }

    /// <summary>
    /// string.GetHashCode differs from one process to the next, so the seed is computed by hand.
    /// "ab" gives (17 * 31 + 97) * 31 + 98 = 19442; long names overflow and wrap, which is harmless
    /// for a seed.
    /// </summary>
    public static int StableSeed(string name)
    {
        unchecked
        {
            int h = 17;
            foreach (char c in name) h = h * 31 + c;
            return h;
        }
    }

    public static float[] RenderVoices(Tone[] voices, int seed)
    {
        // Rounded up with one sample to spare, so truncation in AddVoice stays inside the buffer.
        // A clip of 0.035 s takes 1545 samples, and an empty voice list gives one silent sample.
        int n = (int)MathF.Ceiling(LengthOf(voices) * Rate) + 1;
        var buffer = new float[n];
        // One generator serves all voices in turn: moving, adding or lengthening a noise voice
        // changes the noise of those after it.
        var rng = new Random(seed);
        foreach (var v in voices) AddVoice(buffer, v, rng, wrap: false);
        return buffer;
    }

    /// <summary>Adds one voice; with <paramref name="wrap"/> whatever runs past the end comes in again at the start (seamless loops).</summary>
    public static void AddVoice(float[] buffer, in Tone v, Random rng, bool wrap)
    {
        // Start must not be negative, since the index into the buffer is guarded at the end but
        // not at the front.
        int start = (int)(v.Start * Rate);
        int len = (int)((v.Length + v.Release) * Rate);
        // Phases count cycles, not radians, and are doubles so that thousands of small steps do
        // not drift the pitch. phase2 belongs to the detuned copy.
        double phase = 0, phase2 = 0;
        // state-variable band-pass / low-pass for noise and buzzy waves
        float low = 0, band = 0;
        // A second filter state, used by the tonal waves; noise uses the pair above. Both start at
        // zero for each voice, so no voice hears the tail of another.
        float low2 = 0, band2 = 0;
        float sustainEnd = v.Length;
        for (int i = 0; i < len; i++)
        {
            // With wrap, a buffer of 1000 samples and a start of 990, i = 15 lands on sample 5.
            // The modulo also copes with a voice longer than the buffer. Without wrap the rest is
            // dropped.
            int at = start + i;
            if (at >= buffer.Length)
            {
                if (!wrap) break;
                at %= buffer.Length;
            }
            float t = i / (float)Rate;
            // Progress through the glide from 0 to 1. It stays at 1 during the release, so the
            // pitch holds at F1 while the voice fades.
            float u = v.Length > 0 ? Math.Clamp(t / v.Length, 0f, 1f) : 1f;
            // the glide is exponential, as pitch is heard
            float f = v.F0 > 0 && v.F1 > 0 ? v.F0 * MathF.Pow(v.F1 / v.F0, u) : v.F0;
            // Depth is a fraction of the pitch: 0.01 at 880 Hz swings it 8.8 Hz either way.
            if (v.VibratoRate > 0) f *= 1f + v.VibratoDepth * MathF.Sin(MathF.Tau * v.VibratoRate * t);
            float s;
            switch (v.Wave)
            {
                case Wave.Noise:
                {
                    float white = (float)(rng.NextDouble() * 2 - 1);
                    // Three kinds of noise: a negative BandLow sweeps the filter, a positive
                    // BandHigh fixes it, and otherwise the noise stays white.
                    if (v.BandLow < 0)
                    {
                        // a whoosh: a resonant band-pass whose centre sweeps from F0 to F1
                        s = Svf(white, f, 2.2f, ref low, ref band, bandPass: true);
                    }
                    else if (v.BandHigh > 0)
                    {
                        // The centre is the geometric mean, the middle of the band as pitch is
                        // heard. For 500 to 1300 Hz it is 806 Hz, and q is 806 / 800, about 1.
                        // With BandLow 0 there is no band to centre, so BandHigh becomes the
                        // cutoff of a low-pass.
                        float centre = v.BandLow > 0 ? MathF.Sqrt(v.BandLow * v.BandHigh) : v.BandHigh;
                        float q = v.BandLow > 0 ? MathF.Max(0.5f, centre / (v.BandHigh - v.BandLow)) : 0.8f;
                        s = Svf(white, centre, q, ref low, ref band, bandPass: v.BandLow > 0);
                    }
                    else s = white;
                    break;
                }
                default:
                {
                    s = Osc(v.Wave, phase);
                    // The mean of the two oscillators keeps a detuned voice no louder at its peak
                    // than a plain one.
                    if (v.Detune != 0) s = 0.5f * (s + Osc(v.Wave, phase2));
                    // The phase is accumulated, not computed from t, so it stays continuous while
                    // glide and vibrato change f. At 440 Hz a sample advances it by about 0.01
                    // cycle.
                    phase += f / Rate;
                    phase2 += f * (1 + v.Detune) / Rate;
                    // Osc's triangle and saw are defined for phases from 0 to 1, so whole cycles
                    // must be taken off.
                    if (phase > 1) phase -= Math.Floor(phase);
                    if (phase2 > 1) phase2 -= Math.Floor(phase2);
                    // For tonal waves BandHigh alone matters: it low-passes square and saw to take
                    // off the harsh harmonics, and BandLow is not read.
                    if (v.BandHigh > 0) s = Svf(s, v.BandHigh, 0.7f, ref low2, ref band2, bandPass: false);
                    break;
                }
            }
            float env = Envelope(t, v.Attack, v.Decay, sustainEnd, v.Release);
            // Adds to what is there, so voices mix in one buffer. The sum may go past 1 until the
            // caller scales it.
            buffer[at] += s * env * v.Gain;
        }
    }

    /// <summary>
    /// Takes a phase in cycles and returns a value from -1 to 1. The triangle runs from -1 at phase
    /// 0 through 0 at a quarter to 1 at a half, then back.
    /// </summary>
    private static float Osc(Wave w, double phase)
    {
        float p = (float)phase;
        return w switch
        {
            Wave.Sine => MathF.Sin(MathF.Tau * p),
            Wave.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
            // softened edges keep the square from buzzing at the top of the spectrum
            Wave.Square => MathF.Tanh(MathF.Sin(MathF.Tau * p) * 4f),
            Wave.Saw => 2f * p - 1f,
            _ => 0f,
        };
    }

    /// <summary>
    /// One step of a state-variable filter. The caller keeps low and band between samples and must
    /// use one pair per voice, because they are the filter's memory.
    /// </summary>
    private static float Svf(float input, float cutoff, float q, ref float low, ref float band, bool bandPass)
    {
        // This kind of filter turns unstable when the coefficient grows too large. The cutoff is
        // therefore held at a fifth of the rate, 8820 Hz, where the coefficient is about 1.18,
        // just under the clamp.
        float fc = Math.Clamp(2f * MathF.Sin(MathF.PI * MathF.Min(cutoff, Rate * 0.2f) / Rate), 0.0001f, 1.2f);
        float damp = 1f / MathF.Max(q, 0.3f);
        // The order matters: low takes the previous band, high is built from the new low, and band
        // then takes the new high. Swapping these steps changes the response and its stability.
        low += fc * band;
        float high = input - low - damp * band;
        band += fc * high;
        // The raw band output is amplified by q at the centre; multiplying by damp, which is 1 /
        // q, brings it back to about the input level.
        return bandPass ? band * damp : low;
    }

    /// <summary>Attack ramp, then exponential decay (time constant <paramref name="decay"/>, or a hold when 0), and a short release.</summary>
    public static float Envelope(float t, float attack, float decay, float length, float release)
    {
        // The linear ramp that the return line bends into an S-curve: a quarter of the way gives
        // 0.16 and halfway gives 0.5.
        float a = attack > 0 ? Math.Clamp(t / attack, 0f, 1f) : 1f;
        // Decay counts from the end of the attack, so the factor is still 1 at the top of the ramp
        // and 0.37 one time constant later.
        float d = decay > 0 ? MathF.Exp(-MathF.Max(0, t - attack) / decay) : 1f;
        // The release multiplies whatever the decay has left, so there is no jump at length. With
        // length 0.09 and release 0.01, t = 0.095 gives half. A release of 0 cuts the voice off.
        float r = t <= length ? 1f : (release > 0 ? MathF.Max(0f, 1f - (t - length) / release) : 0f);
        // a soft start avoids a click on the first sample
        return a * a * (3 - 2 * a) * d * r;
    }

    /// <summary>Scales the clip so its peak sits at the level (never above <see cref="MaxPeak"/>) and fades the last milliseconds.</summary>
    public static void Normalise(float[] samples, float level)
    {
        level = MathF.Min(level, MaxPeak);
        float peak = 0;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        // A silent or empty clip has no peak to scale by, and dividing by it would fill the
        // samples with NaN or huge values.
        if (peak < 1e-9f) return;
        float k = level / peak;
        for (int i = 0; i < samples.Length; i++) samples[i] *= k;
        // 220 samples, about 5 ms. The loop runs backwards from the end, so the very last sample
        // becomes 0 and the clip stops without a click.
        int fade = Math.Min(samples.Length, Rate / 200);
        for (int i = 0; i < fade; i++) samples[samples.Length - 1 - i] *= i / (float)fade;
    }

    public static float Peak(float[] samples)
    {
        float p = 0;
        foreach (var s in samples) p = MathF.Max(p, MathF.Abs(s));
        return p;
    }

    // ---- music ------------------------------------------------------------------------------

    public const float MusicBpm = 96f;
    /// <summary>
    /// RenderMusic reads one entry of its chord table per bar, so this must not be larger than that
    /// table, which has twelve.
    /// </summary>
    public const int MusicBars = 12;
    /// <summary>
    /// The peak the finished loop is scaled to.
    /// </summary>
    public const float MusicLevel = 0.5f;

    /// <summary>Seconds of the music loop: twelve bars of four beats.</summary>
    public static float MusicLength => MusicBars * 4 * 60f / MusicBpm;

    /// <summary>
    /// The battle music: a calm loop in A minor pentatonic, a melody over a soft bass, a pad and light
    /// drums. Everything that rings past the end comes back in at the start, so the loop has no seam.
    /// </summary>
    public static float[] RenderMusic(int seed = 7)
    {
        // At 96 beats a minute a beat is 0.625 s and a bar 2.5 s.
        float beat = 60f / MusicBpm, bar = beat * 4;
        // Exactly the loop length, 30 s or 1,323,000 samples, with no spare sample as in
        // RenderVoices: padding would be a gap at the seam.
        var buffer = new float[(int)MathF.Round(MusicLength * Rate)];
        var rng = new Random(seed);
        // Noise has its own generator, so changing the length or number of drum voices does not
        // alter the random choices that make the melody.
        var noise = new Random(seed * 31 + 1);
        // chords by bar: root of the bass and the three notes of the pad (semitones from A4)
        (int Bass, int[] Pad)[] chords =
        {
            (-24, new[] { -12, -9, -5 }), (-28, new[] { -16, -12, -9 }), (-21, new[] { -9, -5, -2 }), (-26, new[] { -14, -10, -7 }),
            (-24, new[] { -12, -9, -5 }), (-28, new[] { -16, -12, -9 }), (-26, new[] { -14, -10, -7 }), (-29, new[] { -17, -14, -10 }),
            (-28, new[] { -16, -12, -9 }), (-26, new[] { -14, -10, -7 }), (-24, new[] { -12, -9, -5 }), (-24, new[] { -12, -9, -5 }),
        };
        // Semitones from A4, from the E below it up to C6: the notes E, G, A, C and D over nearly
        // two octaves. The melody moves by index in this array, so it cannot leave the scale.
        int[] scale = { -5, -2, 0, 3, 5, 7, 10, 12, 15 };
        // eighth-note rhythms: 1 = a note starts, 0 = the last one rings on
        int[][] rhythms =
        {
            new[] { 1, 0, 1, 0, 1, 1, 0, 0 }, new[] { 1, 0, 0, 1, 0, 1, 1, 0 }, new[] { 1, 1, 0, 1, 0, 0, 1, 0 }, new[] { 1, 0, 0, 0, 1, 0, 1, 1 },
        };
        // An index into scale, not a pitch. It carries over from bar to bar, which keeps the
        // melody near where it was.
        int degree = 4;
        for (int b = 0; b < MusicBars; b++)
        {
            float t0 = b * bar;
            var (bass, pad) = chords[b];
            // bass: root on one, root or fifth on three
            AddVoice(buffer, new Tone(Wave.Sine, N(bass), N(bass), t0, beat * 1.8f, Attack: 0.01f, Decay: 0.6f, Gain: 0.55f, Release: 0.1f), noise, true);
            // The same pitch as a triangle adds overtones, so the bass can still be heard on small
            // speakers.
            AddVoice(buffer, new Tone(Wave.Triangle, N(bass), N(bass), t0, beat * 1.5f, Attack: 0.01f, Decay: 0.3f, Gain: 0.15f, Release: 0.1f), noise, true);
            // The note on the third beat: the root again in even bars, a fifth (7 semitones) above
            // it in odd ones. Bar 1 has its root at -28 and so plays -21 here.
            int third = b % 2 == 0 ? bass : bass + 7;
            AddVoice(buffer, new Tone(Wave.Sine, N(third), N(third), t0 + beat * 2, beat * 1.8f, Attack: 0.01f, Decay: 0.6f, Gain: 0.5f, Release: 0.1f), noise, true);
            // pad: the chord, swelling in and out
            foreach (var note in pad)
                AddVoice(buffer, new Tone(Wave.Sine, N(note), N(note), t0, bar, Attack: 0.5f, Gain: 0.09f, Detune: 0.003f, VibratoRate: 4.5f, VibratoDepth: 0.002f, Release: 0.5f), noise, true);
            // drums: a soft kick on one and three, a rim on two and four, a hat on the off-beats
            for (int q = 0; q < 4; q++)
            {
                float tb = t0 + q * beat;
                if (q % 2 == 0) AddVoice(buffer, new Tone(Wave.Sine, 110, 45, tb, 0.2f, Attack: 0.001f, Decay: 0.07f, Gain: 0.55f), noise, true);
                else AddVoice(buffer, new Tone(Wave.Noise, 0, 0, tb, 0.08f, Attack: 0.001f, Decay: 0.03f, Gain: 0.10f, BandLow: 1500, BandHigh: 5000), noise, true);
                // Half a beat later, 0.3125 s, which puts the hat between the beats.
                AddVoice(buffer, new Tone(Wave.Noise, 0, 0, tb + beat / 2, 0.05f, Attack: 0.001f, Decay: 0.012f, Gain: 0.08f, BandLow: 7000, BandHigh: 11000), noise, true);
            }
            // melody: a random walk on the pentatonic scale that lands on a chord note at the start of the bar
            var rhythm = rhythms[rng.Next(rhythms.Length)];
            // Can be true in bars 3, 7 and 11 counted from 0, the last of each group of four, and
            // then half the time. The second draw happens in those bars alone, so moving the test
            // would shift the later random choices.
            bool rest = b % 4 == 3 && rng.Next(2) == 0; // let some phrase ends breathe
            for (int e = 0; e < 8; e++)
            {
                if (rhythm[e] == 0) continue;
                // No new note starts in the second half of a resting bar, though one begun earlier
                // still rings for its full length.
                if (rest && e >= 4) break;
                // The rhythms all begin with 1, so each bar opens on a chord note. Later notes
                // move by -2 to 2 places in the scale, where 0 repeats the note, and are clamped
                // at its ends.
                if (e == 0) degree = NearestChordTone(scale, degree, pad);
                else degree = Math.Clamp(degree + rng.Next(-2, 3), 0, scale.Length - 1);
                // Length in eighths: the note itself plus the zeros that follow, up to the bar
                // line. In 1,0,1,0,1,1,0,0 the note at 0 lasts two eighths and the one at 5 lasts
                // three.
                int len = 1;
                while (e + len < 8 && rhythm[e + len] == 0) len++;
                float f = N(scale[degree]);
                float ts = t0 + e * beat / 2;
                AddVoice(buffer, new Tone(Wave.Triangle, f, f, ts, len * beat / 2, Attack: 0.012f, Decay: 0.45f, Gain: 0.32f, VibratoRate: 5f, VibratoDepth: 0.003f, Release: 0.12f), noise, true);
                AddVoice(buffer, new Tone(Wave.Sine, f * 2, f * 2, ts, len * beat / 2, Attack: 0.01f, Decay: 0.25f, Gain: 0.06f, Release: 0.1f), noise, true);
            }
        }
        // Scaled here and not with Normalise, whose fade at the end would make a dip each time the
        // loop comes round.
        float peak = Peak(buffer);
        if (peak > 1e-9f)
        {
            float k = MusicLevel / peak;
            for (int i = 0; i < buffer.Length; i++) buffer[i] *= k;
        }
        return buffer;
    }

    /// <summary>
    /// Finds the scale index closest to degree whose note belongs to the chord in any octave.
    /// Distance is in scale places and a tie goes to the lower index: from degree 4 with pad -12,
    /// -9, -5, indexes 3 and 5 both fit and 3 wins. With no match the degree stays as it is.
    /// </summary>
    private static int NearestChordTone(int[] scale, int degree, int[] pad)
    {
        int best = degree, bestDist = int.MaxValue;
        for (int i = 0; i < scale.Length; i++)
        {
            // The remainder keeps the sign in C#, so 12 is added before the second one: -5 becomes
            // 7, the same pitch class as 7.
            int pc = ((scale[i] % 12) + 12) % 12;
            bool inChord = false;
            foreach (var n in pad) if (((n % 12) + 12) % 12 == pc) inChord = true;
            if (!inChord) continue;
            int dist = Math.Abs(i - degree);
            if (dist < bestDist) { bestDist = dist; best = i; }
        }
        return best;
    }

    /// <summary>16-bit little-endian PCM, as the sound device takes it.</summary>
    public static byte[] ToPcm16(float[] samples)
    {
        var bytes = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamped before the cast, because a value past the range would wrap round to the
            // opposite sign and crackle. 1.0 gives 32767, -1.0 gives -32767, and 1.5 is held at
            // 32767.
            short v = (short)Math.Clamp((int)MathF.Round(samples[i] * 32767f), -32768, 32767);
            // Low byte first: 0x1234 is stored as 0x34, 0x12.
            bytes[i * 2] = (byte)v;
            bytes[i * 2 + 1] = (byte)(v >> 8);
        }
        return bytes;
    }
}
