namespace SoundGen;

/// <summary>Seeded xorshift64* generator: the same seed gives the same sound on every machine.</summary>
sealed class Rng
{
    ulong state;

    public Rng(ulong seed) { state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed; }

    /// <summary>A seed from a clip name (FNV-1a; string.GetHashCode changes between runs).</summary>
    public static ulong SeedOf(string name)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in name) { h ^= c; h *= 1099511628211UL; }
        return h;
    }

    public ulong NextULong()
    {
        state ^= state >> 12; state ^= state << 25; state ^= state >> 27;
        return state * 2685821657736338717UL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Next() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform in [-1, 1).</summary>
    public double Bipolar() => Next() * 2 - 1;

    public double Range(double lo, double hi) => lo + (hi - lo) * Next();
}

/// <summary>
/// A mono or stereo float buffer at <see cref="Rate"/>. In loop mode every write wraps around, so a note
/// or tail that runs past the end continues at the start and the loop point is seamless.
/// </summary>
sealed class Track
{
    public const int Rate = 44100;

    public readonly float[] L;
    public readonly float[]? R;
    public readonly bool Loop;

    public Track(double seconds, bool stereo = false, bool loop = false)
    {
        int n = (int)Math.Round(seconds * Rate);
        L = new float[n];
        R = stereo ? new float[n] : null;
        Loop = loop;
    }

    public int Length => L.Length;
    public double Seconds => (double)Length / Rate;
    public bool Stereo => R != null;

    public static int At(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>For loops: the nearest frequency that fits a whole number of cycles into the loop.</summary>
    public double Fit(double hz) => Loop ? Math.Max(1, Math.Round(hz * Seconds)) / Seconds : hz;

    /// <summary>Adds a mono signal at <paramref name="start"/> seconds, panned (-1 left .. 1 right, equal power).</summary>
    public void Mix(float[] src, double start, double gain = 1, double pan = 0)
    {
        int s = At(start);
        double a = (Math.Clamp(pan, -1, 1) + 1) * Math.PI / 4;
        double gl = R == null ? gain : gain * Math.Cos(a) * Math.Sqrt(2);
        double gr = gain * Math.Sin(a) * Math.Sqrt(2);
        for (int i = 0; i < src.Length; i++)
        {
            int j = s + i;
            if (Loop) { j %= Length; if (j < 0) j += Length; }
            else if ((uint)j >= (uint)Length) continue;
            L[j] += (float)(src[i] * gl);
            if (R != null) R[j] += (float)(src[i] * gr);
        }
    }

    /// <summary>Adds a stereo pair (each side to its own channel; a mono track gets their average).</summary>
    public void MixStereo(float[] left, float[] right, double start, double gain = 1)
    {
        if (R == null)
        {
            var m = new float[left.Length];
            for (int i = 0; i < m.Length; i++) m[i] = (left[i] + right[i]) * 0.5f;
            Mix(m, start, gain);
            return;
        }
        int s = At(start);
        for (int i = 0; i < left.Length; i++)
        {
            int j = s + i;
            if (Loop) { j %= Length; if (j < 0) j += Length; }
            else if ((uint)j >= (uint)Length) continue;
            L[j] += (float)(left[i] * gain);
            R[j] += (float)(right[i] * gain);
        }
    }

    public IEnumerable<float[]> Channels()
    {
        yield return L;
        if (R != null) yield return R;
    }

    /// <summary>
    /// Runs a stateful per-sample process over a channel. In loop mode it runs over the loop twice and keeps the
    /// second pass, so filter and reverb state at the end of the loop feeds its start (steady state, no seam).
    /// </summary>
    public void Process(float[] ch, Func<float, float> step)
    {
        if (!Loop) { for (int i = 0; i < ch.Length; i++) ch[i] = step(ch[i]); return; }
        for (int i = 0; i < ch.Length; i++) step(ch[i]);
        var src = (float[])ch.Clone();
        for (int i = 0; i < ch.Length; i++) ch[i] = step(src[i]);
    }
}

/// <summary>Musical pitch helpers.</summary>
static class Pitch
{
    public static double Hz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);
    public static double Cents(double hz, double cents) => hz * Math.Pow(2, cents / 1200.0);
}

/// <summary>Topology-preserving state-variable filter (stable at every cutoff, cheap to sweep).</summary>
sealed class Svf
{
    double ic1, ic2;

    public (double low, double band, double high) Step(double x, double cutoff, double q)
    {
        double g = Math.Tan(Math.PI * Math.Clamp(cutoff, 10, Track.Rate * 0.45) / Track.Rate);
        double k = 1 / q;
        double a1 = 1 / (1 + g * (g + k)), a2 = g * a1, a3 = g * a2;
        double v3 = x - ic2;
        double v1 = a1 * ic1 + a2 * v3;
        double v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2 * v1 - ic1;
        ic2 = 2 * v2 - ic2;
        return (v2, v1, x - k * v1 - v2);
    }
}

enum Band { Low, Band, High }

/// <summary>Sound sources. Each returns a mono buffer that starts and ends at zero.</summary>
static class Voice
{
    public readonly record struct Partial(double Ratio, double Amp, double Decay);

    /// <summary>Soft celesta-like bell: near-harmonic partials, upper ones die first.</summary>
    public static readonly Partial[] Bell =
        [new(1, 1, 1), new(2, 0.32, 0.55), new(3, 0.12, 0.32), new(4.2, 0.06, 0.18), new(5.4, 0.035, 0.1)];

    /// <summary>Glassy chime: the inharmonic partials of a struck bar.</summary>
    public static readonly Partial[] Glass =
        [new(1, 1, 1), new(2.76, 0.3, 0.45), new(5.4, 0.12, 0.22), new(8.93, 0.04, 0.1)];

    /// <summary>Wooden mallet bar.</summary>
    public static readonly Partial[] Marimba =
        [new(1, 1, 1), new(3.93, 0.22, 0.14), new(9.24, 0.05, 0.04)];

    /// <summary>Plucked, harp-like: a harmonic series whose upper partials fade quickly.</summary>
    public static readonly Partial[] Pluck =
        [new(1, 1, 1), new(2, 0.45, 0.6), new(3, 0.22, 0.4), new(4, 0.12, 0.28), new(5, 0.06, 0.2), new(6, 0.03, 0.14)];

    /// <summary>
    /// Additive struck tone. <paramref name="decay"/> is the fundamental's time constant in seconds; each
    /// partial's is decay × its factor. <paramref name="glide"/> multiplies the frequency over time (t in s).
    /// </summary>
    public static float[] Struck(double freq, double decay, Partial[] partials, double attack = 0.002,
        double? length = null, Func<double, double>? glide = null)
    {
        double dur = length ?? decay * 5.5;
        int n = Track.At(dur);
        var o = new float[n];
        foreach (var p in partials)
        {
            double f = freq * p.Ratio;
            if (f > Track.Rate * 0.45) continue;
            double tau = decay * p.Decay, phase = 0;
            for (int i = 0; i < n; i++)
            {
                double t = (double)i / Track.Rate;
                phase += 2 * Math.PI * f * (glide?.Invoke(t) ?? 1) / Track.Rate;
                double env = Math.Exp(-t / tau) * Math.Min(1, t / attack);
                o[i] += (float)(p.Amp * env * Math.Sin(phase));
            }
        }
        return Fade(o, 0.0015, 0.02);
    }

    /// <summary>
    /// Sine or soft-edged tone with a frequency curve and an amplitude curve over its whole length
    /// (both take t in 0..1). <paramref name="harmonics"/> adds odd harmonics for a rounder, hollow tone.
    /// </summary>
    public static float[] Sweep(double dur, Func<double, double> freq, Func<double, double> amp, int harmonics = 1)
    {
        int n = Track.At(dur);
        var o = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double u = (double)i / n;
            phase += 2 * Math.PI * freq(u) / Track.Rate;
            double s = 0;
            for (int h = 1; h <= harmonics; h += 2) s += Math.Sin(phase * h) / (h * h);
            o[i] = (float)(amp(u) * s);
        }
        return Fade(o, 0.002, 0.01);
    }

    /// <summary>Filtered noise; cutoff, resonance (q) and amplitude are curves over t in 0..1.</summary>
    public static float[] Noise(double dur, Rng rng, Band band, Func<double, double> cutoff, double q,
        Func<double, double> amp)
    {
        int n = Track.At(dur);
        var o = new float[n];
        var f = new Svf();
        for (int i = 0; i < n; i++)
        {
            double u = (double)i / n;
            var (lo, bp, hi) = f.Step(rng.Bipolar(), cutoff(u), q);
            double v = band switch { Band.Low => lo, Band.Band => bp, _ => hi };
            o[i] = (float)(v * amp(u));
        }
        return Fade(o, 0.002, 0.01);
    }

    /// <summary>
    /// Warm pad note: three slightly detuned voices of a rounded saw, left, centre and right, with a slow
    /// attack and release. Returns the left and right channels.
    /// </summary>
    public static (float[] l, float[] r) Pad(double freq, double hold, double attack, double release, Rng rng,
        int harmonics = 9, double brightness = 2.2, double detuneCents = 7)
    {
        double dur = hold + release;
        int n = Track.At(dur);
        var l = new float[n];
        var r = new float[n];
        double[] det = [-detuneCents, 0, detuneCents];
        double[] toL = [0.85, 0.55, 0.15];
        double[] toR = [0.15, 0.55, 0.85];
        for (int v = 0; v < 3; v++)
        {
            double f0 = Pitch.Cents(freq, det[v]);
            for (int h = 1; h <= harmonics; h++)
            {
                double f = f0 * h;
                if (f > 9000) break;
                double a = Math.Exp(-(h - 1) / brightness) / h;
                double phase = rng.Next() * 2 * Math.PI, inc = 2 * Math.PI * f / Track.Rate;
                for (int i = 0; i < n; i++)
                {
                    double t = (double)i / Track.Rate;
                    double env = t < attack ? Smooth(t / attack)
                        : t < hold ? 1 : Smooth(1 - (t - hold) / release);
                    double s = a * env * Math.Sin(phase + inc * i);
                    l[i] += (float)(s * toL[v]);
                    r[i] += (float)(s * toR[v]);
                }
            }
        }
        return (l, r);
    }

    /// <summary>Round, soft bass note (sine plus a touch of second harmonic).</summary>
    public static float[] Bass(double freq, double dur)
    {
        int n = Track.At(dur);
        var o = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Track.Rate;
            double env = Math.Min(1, t / 0.02) * Math.Exp(-t / (dur * 0.6));
            double ph = 2 * Math.PI * freq * t;
            o[i] = (float)(env * (Math.Sin(ph) + 0.18 * Math.Sin(2 * ph)));
        }
        return Fade(o, 0.002, 0.08);
    }

    /// <summary>Smoothstep 0..1.</summary>
    public static double Smooth(double x)
    {
        x = Math.Clamp(x, 0, 1);
        return x * x * (3 - 2 * x);
    }

    /// <summary>Raised-cosine bump over 0..1 that peaks at <paramref name="peak"/>.</summary>
    public static double Swell(double u, double peak)
    {
        if (u <= 0 || u >= 1) return 0;
        return u < peak ? 0.5 - 0.5 * Math.Cos(Math.PI * u / peak)
                        : 0.5 + 0.5 * Math.Cos(Math.PI * (u - peak) / (1 - peak));
    }

    /// <summary>Short linear fade in and out so a buffer starts and ends at zero.</summary>
    public static float[] Fade(float[] o, double fadeIn, double fadeOut)
    {
        int fi = Math.Min(o.Length, Track.At(fadeIn)), fo = Math.Min(o.Length, Track.At(fadeOut));
        for (int i = 0; i < fi; i++) o[i] *= (float)i / fi;
        for (int i = 0; i < fo; i++) o[o.Length - 1 - i] *= (float)i / fo;
        return o;
    }
}

/// <summary>Whole-track processing.</summary>
static class Fx
{
    /// <summary>
    /// Freeverb-style room: eight damped combs and four allpasses per channel, the right channel's delays
    /// spread so the tail is wide. <paramref name="wet"/> is the level of the tail against the dry signal.
    /// </summary>
    public static void Reverb(Track t, double wet, double room = 0.78, double damp = 0.35)
    {
        int[] combs = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
        int[] alls = [556, 441, 341, 225];
        int side = 0;
        var dryL = (float[])t.L.Clone();
        float[]? dryR = t.R == null ? null : (float[])t.R.Clone();
        var mono = new float[t.Length];
        for (int i = 0; i < mono.Length; i++) mono[i] = t.R == null ? t.L[i] : (t.L[i] + t.R[i]) * 0.5f;
        foreach (var ch in t.Channels())
        {
            int spread = side++ * 23;
            var cb = combs.Select(d => new float[d + spread]).ToArray();
            var cs = new double[combs.Length];
            var ci = new int[combs.Length];
            var ab = alls.Select(d => new float[d + spread]).ToArray();
            var ai = new int[alls.Length];
            Array.Copy(mono, ch, mono.Length);
            t.Process(ch, x =>
            {
                double input = x * 0.015, outv = 0;
                for (int k = 0; k < cb.Length; k++)
                {
                    double y = cb[k][ci[k]];
                    cs[k] = y * (1 - damp) + cs[k] * damp;
                    cb[k][ci[k]] = (float)(input + cs[k] * room);
                    ci[k] = (ci[k] + 1) % cb[k].Length;
                    outv += y;
                }
                for (int k = 0; k < ab.Length; k++)
                {
                    double b = ab[k][ai[k]];
                    double y = -outv + b;
                    ab[k][ai[k]] = (float)(outv + b * 0.5);
                    ai[k] = (ai[k] + 1) % ab[k].Length;
                    outv = y;
                }
                return (float)outv;
            });
        }
        for (int i = 0; i < t.Length; i++)
        {
            t.L[i] = (float)(dryL[i] + t.L[i] * wet * 3);
            if (t.R != null) t.R[i] = (float)(dryR![i] + t.R[i] * wet * 3);
        }
    }

    /// <summary>One-pole low-pass to soften the top end.</summary>
    public static void Lowpass(Track t, double cutoff)
    {
        double a = 1 - Math.Exp(-2 * Math.PI * cutoff / Track.Rate);
        foreach (var ch in t.Channels())
        {
            double y = 0;
            t.Process(ch, x => (float)(y += a * (x - y)));
        }
    }

    /// <summary>Removes DC and sub-audible rumble (one-pole high-pass near 25 Hz).</summary>
    public static void DcBlock(Track t)
    {
        const double r = 0.9965;
        foreach (var ch in t.Channels())
        {
            double px = 0, py = 0;
            t.Process(ch, x => { double y = x - px + r * py; px = x; py = y; return (float)y; });
        }
    }

    public static double Peak(Track t) => t.Channels().SelectMany(c => c).Select(v => Math.Abs((double)v)).Max();

    /// <summary>
    /// Makes a track ready to write. Effects lose their silent tail (below -60 dB of the peak), then get a
    /// short fade at both ends and a short lead-in; loops keep every sample. Both are scaled to <paramref name="peak"/>.
    /// </summary>
    public static Track Finish(Track t, double peak)
    {
        DcBlock(t);
        if (!t.Loop)
        {
            double p = Peak(t), floor = p * 0.001;
            int last = t.Length - 1;
            while (last > 0 && t.Channels().All(c => Math.Abs(c[last]) < floor)) last--;
            // A few milliseconds of silence ahead of the onset: the encoder's pre-echo then lands in
            // silence instead of making the first sample jump.
            int lead = Track.At(0.008), keep = Math.Min(t.Length, last + Track.At(0.02));
            var trimmed = new Track((double)(lead + keep) / Track.Rate, t.Stereo);
            Array.Copy(t.L, 0, trimmed.L, lead, keep);
            if (t.R != null) Array.Copy(t.R, 0, trimmed.R!, lead, keep);
            foreach (var ch in trimmed.Channels()) Voice.Fade(ch, 0.001, 0.015);
            t = trimmed;
        }
        double g = peak / Math.Max(1e-9, Peak(t));
        foreach (var ch in t.Channels())
            for (int i = 0; i < ch.Length; i++) ch[i] = (float)(ch[i] * g);
        return t;
    }
}
