namespace Umbrix.Bench;

/// <summary>The figures every side-by-side benchmark quotes from its rounds.</summary>
public static class BenchStats
{
    /// <summary>The median of the samples (the mean of the middle two for an even count); the samples are left as they were.</summary>
    public static double Median(IReadOnlyList<double> samples)
    {
        if (samples.Count == 0) return double.NaN;
        var s = new double[samples.Count];
        for (int i = 0; i < s.Length; i++) s[i] = samples[i];
        Array.Sort(s);
        return s.Length % 2 == 1 ? s[s.Length / 2] : 0.5 * (s[s.Length / 2 - 1] + s[s.Length / 2]);
    }
}
