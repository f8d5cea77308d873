namespace SoundGen;

/// <summary>
/// Sources that fill a whole loop track. Every rate is fitted to a whole number of cycles per loop and every
/// filter runs in steady state (two passes), so the last sample flows into the first.
/// </summary>
static class Loops
{
    /// <summary>
    /// A steady tone: <paramref name="harmonics"/> are the amplitudes of harmonics 1, 2, 3…; amplitude wobble
    /// (rate in Hz, depth 0..1) and vibrato (rate in Hz, depth in Hz).
    /// </summary>
    public static void Tone(Track t, double freq, double[] harmonics, double gain,
        double amRate = 0, double amDepth = 0, double fmRate = 0, double fmDepth = 0, double pan = 0, double phase0 = 0)
    {
        double f = t.Fit(freq), am = amRate > 0 ? t.Fit(amRate) : 0, fm = fmRate > 0 ? t.Fit(fmRate) : 0;
        var o = new float[t.Length];
        for (int i = 0; i < o.Length; i++)
        {
            double s = (double)i / Track.Rate;
            double ph = 2 * Math.PI * f * s + phase0;
            if (fm > 0) ph -= fmDepth / fm * Math.Cos(2 * Math.PI * fm * s);
            double v = 0;
            for (int h = 0; h < harmonics.Length; h++) v += harmonics[h] * Math.Sin(ph * (h + 1));
            double env = am > 0 ? 1 - amDepth * (0.5 + 0.5 * Math.Sin(2 * Math.PI * am * s)) : 1;
            o[i] = (float)(v * env);
        }
        t.Mix(o, 0, gain, pan);
    }

    /// <summary>
    /// Filtered noise over the whole loop. <paramref name="cutoff"/> and <paramref name="amp"/> take the loop
    /// position u in 0..1 and must agree at u = 0 and u = 1 (build them from <see cref="Wave"/>).
    /// </summary>
    public static void Noise(Track t, Rng rng, Band band, Func<double, double> cutoff, double q,
        Func<double, double> amp, double gain, double pan = 0)
    {
        int n = t.Length;
        var src = new float[n];
        for (int i = 0; i < n; i++) src[i] = (float)rng.Bipolar();
        var f = new Svf();
        var o = new float[n];
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < n; i++)
            {
                double u = (double)i / n;
                var (lo, bp, hi) = f.Step(src[i], cutoff(u), q);
                o[i] = (float)((band switch { Band.Low => lo, Band.Band => bp, _ => hi }) * amp(u));
            }
        t.Mix(o, 0, gain, pan);
    }

    /// <summary>A periodic curve in 0..1 over the loop: <paramref name="cycles"/> whole cycles, phase in turns.</summary>
    public static double Wave(double u, int cycles, double phase = 0) =>
        0.5 + 0.5 * Math.Sin(2 * Math.PI * (cycles * u + phase));

    /// <summary>A bumpy periodic curve in 0..1: a few seeded sines with whole cycle counts (for crunch and rattle).</summary>
    public static Func<double, double> Bumpy(Rng rng, int minCycles, int maxCycles, int parts)
    {
        var cyc = new int[parts];
        var ph = new double[parts];
        for (int k = 0; k < parts; k++) { cyc[k] = minCycles + (int)(rng.Next() * (maxCycles - minCycles + 1)); ph[k] = rng.Next(); }
        return u =>
        {
            double s = 0;
            for (int k = 0; k < parts; k++) s += Math.Sin(2 * Math.PI * (cyc[k] * u + ph[k]));
            return Math.Clamp(0.5 + 0.5 * s / Math.Sqrt(parts), 0, 1);
        };
    }
}
