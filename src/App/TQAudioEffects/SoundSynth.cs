/*
 * Computes each effect from formulas instead of loading a recording. Make picks a generator by
 * file name, receives its samples at Rate and wraps them as a WAV clip. The generators that use
 * noise share one running state, so their exact samples depend on which clips were made before
 * them. Repeatable output therefore needs a fixed order of calls, one thread at a time, starting
 * from ResetNoise.
 */
namespace CardTable;

/// <summary>Synthesises the app's short sound effects as mono 22 kHz WAV clips.</summary>
public static class SoundSynth
{
    public const int Rate = 22050;

    /// <summary>The clip of a file name, or null for a name the app has no sound for.</summary>
    public static AudioClip? Make(string name)
    {
        float[]? s = name switch
        {
            "btn_click_1" => Click(),
            "card_move_1" => Swish(0.16f, 900, 3200, 0.55f),
            "card_move_2" => Swish(0.11f, 600, 2000, 0.5f),
            "game_won" => Arpeggio(new[] { 523.25f, 659.25f, 783.99f, 1046.5f }, 0.13f, 0.45f),
            "game_lost" => Arpeggio(new[] { 392f, 311.13f, 261.63f, 196f }, 0.17f, 0.55f),
            "page_change" => Swish(0.25f, 300, 1200, 0.35f),
            "play_card_1" => Flick(),
            "glass_broken" => Glass(),
            "plr_joined" => Arpeggio(new[] { 659.25f, 987.77f }, 0.12f, 0.3f),
            "plr_left" => Arpeggio(new[] { 987.77f, 659.25f }, 0.12f, 0.3f),
            _ => null,
        };
        // An unknown name leaves the noise state untouched, so it does not alter later clips.
        if (s == null) return null;
        var wav = Wav.FromSamples(s, Rate);
        return new AudioClip(name, wav, Wav.LengthSeconds(wav));
    }

    private const uint NoiseSeed = 0x12345678;
    /// <summary>
    /// Must not be zero: the shifts and XORs in Noise would then yield zero for ever.
    /// </summary>
    private static uint noiseState = NoiseSeed;

    /// <summary>The noise starts again from its seed, so the clips come out as at the program's start.</summary>
    public static void ResetNoise() => noiseState = NoiseSeed;

    private static float Noise()
    {
        noiseState ^= noiseState << 13;
        noiseState ^= noiseState >> 17;
        noiseState ^= noiseState << 5;
        // The low 24 bits map to the range from -1 up to just below 1: 0 gives -1 and 0x800000
        // gives 0.
        return (noiseState & 0xFFFFFF) / (float)0x800000 - 1f;
    }

    private static float[] Click()
    {
        var s = new float[(int)(Rate * 0.045f)];
        for (int i = 0; i < s.Length; i++)
        {
            // After 0.045 s the envelope is down to about 0.002, so the clip ends without an
            // audible cut.
            float t = i / (float)Rate, env = MathF.Exp(-t * 140);
            s[i] = 0.5f * env * MathF.Sin(2 * MathF.PI * 1800 * t) + 0.25f * env * Noise();
        }
        return s;
    }

    /// <summary>Band-passed noise whose centre glides from low to high: a card sliding over cloth.</summary>
    private static float[] Swish(float length, float fromHz, float toHz, float gain)
    {
        var s = new float[(int)(Rate * length)];
        float low = 0, band = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float p = i / (float)s.Length;
            float f = fromHz + (toHz - fromHz) * p;
            // Filter coefficient for the current centre: 900 Hz gives about 0.26 and 3200 Hz about
            // 0.88. A centre moved close to half of Rate would make the feedback unstable.
            float k = 2 * MathF.Sin(MathF.PI * f / Rate);
            float n = Noise();
            float high = n - low - 0.7f * band;
            // The order matters: band takes the new high, low takes the new band, and both carry
            // over to the next sample.
            band += k * high;
            low += k * band;
            // Starts at zero and returns almost to zero; the second factor moves the peak ahead of
            // the middle.
            float env = MathF.Sin(MathF.PI * p) * (1 - p * 0.5f);
            s[i] = gain * env * band;
        }
        return s;
    }

    private static float[] Flick()
    {
        var s = new float[(int)(Rate * 0.07f)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // The noise fades faster than the 180 Hz tone, leaving a short thump after the snap.
            s[i] = 0.45f * MathF.Exp(-t * 90) * Noise() + 0.35f * MathF.Exp(-t * 60) * MathF.Sin(2 * MathF.PI * 180 * t);
        }
        return s;
    }

    private static float[] Arpeggio(float[] notes, float step, float tail)
    {
        // Each note rings on to the end of the buffer, so the last one lasts step plus tail. Two
        // notes with step 0.12 and tail 0.3 make 0.54 s.
        int total = (int)(Rate * (step * notes.Length + tail));
        var s = new float[total];
        for (int n = 0; n < notes.Length; n++)
        {
            int start = (int)(Rate * step * n);
            for (int i = start; i < total; i++)
            {
                float t = (i - start) / (float)Rate;
                // The 5 ms ramp lets a note enter without a click while earlier ones still sound.
                float env = MathF.Min(1, t * 200) * MathF.Exp(-t * 5f);
                float f = notes[n];
                // Added, not assigned, because notes overlap. Decay keeps the four-note sum below
                // about 0.56, clear of full scale.
                s[i] += 0.22f * env * (MathF.Sin(2 * MathF.PI * f * t) + 0.3f * MathF.Sin(4 * MathF.PI * f * t));
            }
        }
        return s;
    }

    private static float[] Glass()
    {
        var s = new float[(int)(Rate * 0.6f)];
        float[] partials = { 2630, 3410, 4170, 5220, 6120 };
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float v = 0.3f * MathF.Exp(-t * 30) * Noise();
            // Higher partials die away sooner, at rates from 6 to 18, and the added p staggers
            // their phases so that they do not all start at zero together.
            for (int p = 0; p < partials.Length; p++) v += 0.08f * MathF.Exp(-t * (6 + p * 3)) * MathF.Sin(2 * MathF.PI * partials[p] * t + p);
            s[i] = v;
        }
        return s;
    }
}
