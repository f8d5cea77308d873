namespace Platform;

/// <summary>
/// Millisecond values counted in fixed bins, so percentiles of any number of frames (an eight-hour soak as well as
/// a short run) take the same 12 KB. Bins are 0.1 ms wide up to 200 ms, so a percentile there is within 0.05 ms of
/// the exact one; above that they are 1 % wide (to an hour; longer values share the last bin), within 0.5 %. The
/// count, the least and the greatest value are exact.
/// </summary>
public sealed class TimeHistogram
{
    public const double LinearLimitMs = 200;
    public const double BinsPerMs = 10;
    /// <summary>The most a percentile below <see cref="LinearLimitMs"/> is off: half a bin.</summary>
    public const double LinearErrorMs = 0.5 / BinsPerMs;
    /// <summary>The most a percentile above <see cref="LinearLimitMs"/> is off, as a share of it: half a bin, geometrically.</summary>
    public static readonly double RelativeError = Math.Sqrt(Growth) - 1;

    const double Growth = 1.01;
    const int LinearBins = (int)(LinearLimitMs * BinsPerMs);
    static readonly double LogGrowth = Math.Log(Growth);
    static readonly int GeometricBins = (int)Math.Ceiling(Math.Log(3_600_000 / LinearLimitMs) / LogGrowth);

    readonly int[] bins = new int[LinearBins + GeometricBins];

    public long Count { get; private set; }
    public double Min { get; private set; } = double.PositiveInfinity;
    public double Max { get; private set; } = double.NegativeInfinity;

    /// <summary>Counts one value; a negative one as 0, NaN not at all.</summary>
    public void Add(double ms)
    {
        if (double.IsNaN(ms)) return;
        if (ms < 0) ms = 0;
        bins[BinOf(ms)]++;
        Count++;
        if (ms < Min) Min = ms;
        if (ms > Max) Max = ms;
    }

    static int BinOf(double ms)
    {
        if (ms < LinearLimitMs) return Math.Min((int)(ms * BinsPerMs), LinearBins - 1);
        int g = (int)(Math.Log(ms / LinearLimitMs) / LogGrowth);
        return LinearBins + Math.Clamp(g, 0, GeometricBins - 1);
    }

    /// <summary>The middle of a bin: arithmetic in the fine bins, geometric in the wide ones.</summary>
    static double MiddleOf(int bin) => bin < LinearBins
        ? (bin + 0.5) / BinsPerMs
        : LinearLimitMs * Math.Exp((bin - LinearBins + 0.5) * LogGrowth);

    /// <summary>
    /// The nearest-rank percentile (p from 0 to 1; the value of rank round(p·(n−1)) counting from the least), to
    /// within the bin it falls in; NaN when nothing was counted.
    /// </summary>
    public double Percentile(double p)
    {
        if (Count == 0) return double.NaN;
        long rank = (long)Math.Round(Math.Clamp(p, 0, 1) * (Count - 1));
        long seen = 0;
        for (int b = 0; b < bins.Length; b++)
        {
            seen += bins[b];
            // The exact value of that rank lies in this bin, and so between the least and greatest values seen.
            if (seen > rank) return Math.Clamp(MiddleOf(b), Min, Max);
        }
        return Max;
    }
}
