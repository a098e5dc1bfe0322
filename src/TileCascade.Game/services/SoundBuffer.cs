using TileCascade.Engine.Audio;

namespace TileCascade.Services;

/// <summary>
/// A mono buffer that the game's sounds are mixed into from a few shapes: ringing partials, gliding
/// tones and filtered noise, each with an attack and an exponential decay. The envelopes and
/// oscillators run by recurrence rather than a sine per sample, which keeps a full sound set within a
/// few milliseconds of start-up.
/// </summary>
internal sealed class SoundBuffer(float seconds)
{
    public const int SAMPLE_RATE = 44100;

    /// <summary>An envelope is followed for this many decay times: by then it is below −78 dB.</summary>
    const float DECAY_SPAN = 9f;

    const float FADE_IN = 0.0005f;
    const float FADE_OUT = 0.01f;

    readonly float[] samples = new float[(int)MathF.Ceiling(seconds * SAMPLE_RATE)];

    /// <summary>A sine that starts at <paramref name="start"/> seconds, rises over <paramref name="attack"/> and dies away over <paramref name="decay"/> (time constants).</summary>
    public void Partial(float start, float frequency, float amplitude, float attack, float decay)
    {
        if (frequency >= SAMPLE_RATE / 2f)
            return;
        double step = 2 * Math.PI * frequency / SAMPLE_RATE;
        double cos = Math.Cos(step), sin = Math.Sin(step);
        double re = 1, im = 0;
        var envelope = new Envelope(amplitude, attack, decay);
        int end = End(start, decay);
        for (int i = (int)(start * SAMPLE_RATE); i < end; i++)
        {
            samples[i] += (float)(envelope.Next() * im);
            (re, im) = (re * cos - im * sin, re * sin + im * cos);
        }
    }

    /// <summary>A sine whose frequency slides exponentially from <paramref name="from"/> to <paramref name="to"/> over <paramref name="glide"/> seconds, then holds.</summary>
    public void Glide(float start, float from, float to, float glide, float amplitude, float attack, float decay)
    {
        double ratio = Math.Pow(to / (double)from, 1.0 / (glide * SAMPLE_RATE));
        double step = 2 * Math.PI * from / SAMPLE_RATE;
        double lowest = 2 * Math.PI * to / SAMPLE_RATE;
        double phase = 0;
        var envelope = new Envelope(amplitude, attack, decay);
        int end = End(start, decay);
        for (int i = (int)(start * SAMPLE_RATE); i < end; i++)
        {
            samples[i] += (float)(envelope.Next() * Math.Sin(phase));
            phase += step;
            step = ratio < 1 ? Math.Max(step * ratio, lowest) : Math.Min(step * ratio, lowest);
        }
    }

    /// <summary>White noise through a resonant filter: a band around <paramref name="frequency"/> (unit gain there), or everything below it when <paramref name="lowPass"/>.</summary>
    public void Noise(SeededRandom random, float start, float frequency, float q, float amplitude, float attack, float decay, bool lowPass = false)
    {
        // A trapezoidal state-variable filter: stable at any cutoff below Nyquist.
        double g = Math.Tan(Math.PI * Math.Min(frequency, SAMPLE_RATE * 0.45f) / SAMPLE_RATE);
        double k = 1 / q;
        double a1 = 1 / (1 + g * (g + k)), a2 = g * a1, a3 = g * a2;
        double ic1 = 0, ic2 = 0;
        var envelope = new Envelope(amplitude, attack, decay);
        int end = End(start, decay);
        for (int i = (int)(start * SAMPLE_RATE); i < end; i++)
        {
            double input = random.Value * 2 - 1;
            double v3 = input - ic2;
            double v1 = a1 * ic1 + a2 * v3;
            double v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2 * v1 - ic1;
            ic2 = 2 * v2 - ic2;
            samples[i] += (float)(envelope.Next() * (lowPass ? v2 : v1 * k));
        }
    }

    /// <summary>Rounds the peaks off (tanh), which thickens a boom without a hard edge.</summary>
    public void Saturate(float drive)
    {
        float norm = 1 / MathF.Tanh(drive);
        for (int i = 0; i < samples.Length; i++)
            samples[i] = MathF.Tanh(samples[i] * drive) * norm;
    }

    /// <summary>Fades the ends so that the sound neither starts nor stops on a step, and scales it to <paramref name="peak"/>.</summary>
    public AudioClip ToClip(string name, float peak)
    {
        int fadeIn = Math.Min((int)(FADE_IN * SAMPLE_RATE), samples.Length / 4);
        int fadeOut = Math.Min((int)(FADE_OUT * SAMPLE_RATE), samples.Length / 4);
        for (int i = 0; i < fadeIn; i++)
            samples[i] *= (float)i / fadeIn;
        for (int i = 0; i < fadeOut; i++)
            samples[samples.Length - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fadeOut);
        float highest = 0;
        foreach (float s in samples)
            highest = Math.Max(highest, Math.Abs(s));
        if (highest > 0)
        {
            float gain = peak / highest;
            for (int i = 0; i < samples.Length; i++)
                samples[i] *= gain;
        }
        return new AudioClip(name, samples, SAMPLE_RATE);
    }

    int End(float start, float decay) => Math.Min(samples.Length, (int)((start + decay * DECAY_SPAN) * SAMPLE_RATE));

    /// <summary>(1 − e^(−t/attack)) · e^(−t/decay), as the difference of two running exponentials.</summary>
    struct Envelope(float amplitude, float attack, float decay)
    {
        readonly double fall = Math.Exp(-1.0 / (decay * SAMPLE_RATE));
        readonly double rise = attack > 0 ? Math.Exp(-1.0 / (attack * SAMPLE_RATE)) : 0;
        double sustained = amplitude;
        double rising = attack > 0 ? amplitude : 0;

        public double Next()
        {
            double value = sustained - rising;
            sustained *= fall;
            rising *= fall * rise;
            return value;
        }
    }
}
