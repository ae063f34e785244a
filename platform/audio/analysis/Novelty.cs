namespace Beatkeeper.Platform.Audio.Analysis;

/// <summary>
/// The onset strength made ready for tempo and beat finding: the slow trend under it (a running mean over
/// about a second) taken away, what falls below it cut off, and the rest scaled to unit standard deviation.
/// </summary>
internal static class Novelty
{
    public static float[] Of(float[] strength, double frameRate)
    {
        int n = strength.Length;
        var result = new float[n];
        if (n == 0) return result;
        int half = Math.Max(1, (int)(frameRate * 0.5));
        double sum = 0;
        int lo = 0, hi = 0; // running window [lo, hi)
        for (int t = 0; t < n; t++)
        {
            while (hi < n && hi <= t + half) sum += strength[hi++];
            while (lo < t - half) sum -= strength[lo++];
            double mean = sum / (hi - lo);
            result[t] = (float)Math.Max(0, strength[t] - mean);
        }
        double square = 0;
        for (int t = 0; t < n; t++) square += result[t] * (double)result[t];
        double std = Math.Sqrt(square / n);
        if (std < 1e-9) return result;
        float scale = (float)(1 / std);
        for (int t = 0; t < n; t++) result[t] *= scale;
        return result;
    }
}
