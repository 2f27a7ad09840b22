using System.Runtime.CompilerServices;

namespace Tolva.Game.Content;

/// <summary>One partial of a voice: frequency ratio to the note, amplitude and how fast it dies
/// (a decay time factor; higher partials of struck sounds die sooner).</summary>
public readonly record struct Partial(double Ratio, double Amp, double DecayScale = 1);

/// <summary>A small additive synthesiser writing into a float buffer (mono, −1 … 1). Every voice
/// starts and ends at zero amplitude, so a buffer whose voices all end before its end loops without
/// a click. Noise comes from a seeded generator: the same calls give the same samples.</summary>
public sealed class Synth
{
    public int Rate { get; }
    public float[] Buffer { get; }
    uint noiseState;

    public Synth(int rate, double seconds, uint seed = 0x1234567u)
    {
        Rate = rate;
        Buffer = new float[(int)Math.Round(seconds * rate)];
        noiseState = seed == 0 ? 1u : seed;
    }

    public double Length => Buffer.Length / (double)Rate;

    public static double Midi(double note) => 440.0 * Math.Pow(2.0, (note - 69.0) / 12.0);

    /// <summary>The samples a sound of <paramref name="duration"/> from <paramref name="start"/> covers in
    /// the buffer, with its length in seconds once cut to the buffer; the attack and the release are held
    /// to half of it each. False when it covers none.</summary>
    bool Samples(double start, double duration, ref double attack, ref double release, out int i0, out int i1, out double dur)
    {
        i0 = Math.Max(0, (int)Math.Round(start * Rate));
        i1 = Math.Min(Buffer.Length, (int)Math.Round((start + duration) * Rate));
        dur = (i1 - i0) / (double)Rate;
        if (i1 <= i0) return false;
        release = Math.Min(release, dur * 0.5);
        attack = Math.Min(attack, dur * 0.5);
        return true;
    }

    /// <summary>A note of fixed pitch. Amplitude: a sine-shaped rise over <paramref name="attack"/>,
    /// an exponential fall with time constant <paramref name="decay"/> (infinite holds the level), and a
    /// fall to zero over the last <paramref name="release"/> seconds of <paramref name="duration"/>.
    /// The note is cut at the end of the buffer, still reaching zero there.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Note(double start, double duration, double freq, double gain, IReadOnlyList<Partial> partials,
        double attack = 0.005, double decay = double.PositiveInfinity, double release = 0.05, double vibrato = 0)
    {
        if (vibrato > 0) { Voice(start, duration, _ => freq, gain, partials, attack, decay, release, vibrato); return; }
        if (!Samples(start, duration, ref attack, ref release, out int i0, out int i1, out double dur)) return;
        int n = i1 - i0;
        int attackEnd = Math.Min(n, (int)Math.Ceiling(attack * Rate));
        int releaseStart = Math.Max(attackEnd, n - (int)Math.Ceiling(release * Rate));
        // A fixed pitch turns each partial into a rotating phasor: no sine or exponential per sample.
        // The partials advance side by side so their independent recurrences overlap in the processor.
        int m = 0;
        Span<double> c = stackalloc double[partials.Count], sn = stackalloc double[partials.Count];
        Span<double> x = stackalloc double[partials.Count], y = stackalloc double[partials.Count];
        foreach (var p in partials)
        {
            if (freq * p.Ratio >= Rate * 0.45) continue;
            double w = 2 * Math.PI * freq * p.Ratio / Rate;
            double f = double.IsPositiveInfinity(decay) ? 1 : Math.Exp(-1.0 / (Rate * decay * p.DecayScale));
            c[m] = Math.Cos(w) * f; sn[m] = Math.Sin(w) * f; x[m] = p.Amp; y[m] = 0;
            m++;
        }
        var buf = Buffer.AsSpan(i0, n);
        for (int i = 0; i < n; i++)
        {
            double sum = 0;
            for (int k = 0; k < m; k++)
            {
                double xk = x[k], yk = y[k];
                sum += yk;
                x[k] = xk * c[k] - yk * sn[k];
                y[k] = xk * sn[k] + yk * c[k];
            }
            double e = i < attackEnd || i >= releaseStart ? gain * Envelope(i / (double)Rate, dur, attack, release) : gain;
            buf[i] += (float)(e * sum);
        }
    }

    /// <summary>A voice whose frequency follows <paramref name="freqAt"/> (seconds since its start).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Voice(double start, double duration, Func<double, double> freqAt, double gain, IReadOnlyList<Partial> partials,
        double attack = 0.005, double decay = double.PositiveInfinity, double release = 0.05, double vibrato = 0)
    {
        if (!Samples(start, duration, ref attack, ref release, out int i0, out int i1, out double dur)) return;
        var phase = new double[partials.Count];
        var level = new double[partials.Count];
        var fall = new double[partials.Count];
        for (int k = 0; k < partials.Count; k++)
        {
            level[k] = partials[k].Amp;
            fall[k] = double.IsPositiveInfinity(decay) ? 1 : Math.Exp(-1.0 / (Rate * decay * partials[k].DecayScale));
        }
        double dt = 1.0 / Rate;
        for (int i = i0; i < i1; i++)
        {
            double t = (i - i0) * dt;
            double env = Envelope(t, dur, attack, release);
            double f = freqAt(t);
            if (vibrato > 0) f *= 1 + vibrato * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1, t / 0.3);
            double s = 0;
            for (int k = 0; k < partials.Count; k++)
            {
                var p = partials[k];
                double fk = f * p.Ratio;
                phase[k] += fk * dt;
                if (phase[k] >= 1) phase[k] -= 1;
                level[k] *= fall[k];
                if (fk >= Rate * 0.45) continue;
                s += level[k] * Math.Sin(2 * Math.PI * phase[k]);
            }
            Buffer[i] += (float)(gain * env * s);
        }
    }

    /// <summary>Noise through a resonant band-pass whose centre follows <paramref name="centreAt"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Noise(double start, double duration, double gain, Func<double, double> centreAt, double q = 1.5,
        double attack = 0.001, double decay = double.PositiveInfinity, double release = 0.02)
    {
        if (!Samples(start, duration, ref attack, ref release, out int i0, out int i1, out double dur)) return;
        q = Math.Max(q, 0.9);
        double low = 0, band = 0;
        for (int i = i0; i < i1; i++)
        {
            double t = (i - i0) / (double)Rate;
            // Kept below a sixth of the rate, where this filter form stays stable for q of 0.9 or more.
            double fc = Math.Min(centreAt(t), Rate * 0.16);
            double f = 2 * Math.Sin(Math.PI * fc / Rate);
            double x = NextNoise();
            low += f * band;
            double high = x - low - band / q;
            band += f * high;
            double env = Envelope(t, dur, attack, release);
            if (!double.IsPositiveInfinity(decay)) env *= Math.Exp(-t / decay);
            Buffer[i] += (float)(gain * env * band);
        }
    }

    static double Envelope(double t, double dur, double attack, double release)
    {
        double e = 1;
        if (attack > 0 && t < attack) e *= 0.5 - 0.5 * Math.Cos(Math.PI * t / attack);
        double left = dur - t;
        if (release > 0 && left < release) e *= Math.Max(0, 0.5 - 0.5 * Math.Cos(Math.PI * left / release));
        return e;
    }

    double NextNoise()
    {
        // xorshift32: fast, seeded, the same on every machine.
        uint x = noiseState;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        noiseState = x;
        return x / (double)uint.MaxValue * 2 - 1;
    }

    /// <summary>Scales the buffer so its highest peak is <paramref name="peak"/> (of full scale).</summary>
    public void Normalize(double peak)
    {
        float max = 0;
        foreach (var s in Buffer) max = Math.Max(max, Math.Abs(s));
        if (max <= 0 || float.IsNaN(max)) return;
        float k = (float)(peak / max);
        for (int i = 0; i < Buffer.Length; i++) Buffer[i] *= k;
    }

    public static short[] ToPcm16(float[] buffer)
    {
        var pcm = new short[buffer.Length];
        for (int i = 0; i < buffer.Length; i++)
        {
            float v = float.IsNaN(buffer[i]) ? 0f : Math.Clamp(buffer[i], -1f, 1f);
            pcm[i] = (short)Math.Round(v * 32767f);
        }
        return pcm;
    }
}
