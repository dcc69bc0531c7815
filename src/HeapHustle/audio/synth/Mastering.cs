namespace HeapHustle.Sound.Synth;

/// <summary>Final touches shared by sounds and music: DC removal, edge fades and peak normalisation.</summary>
internal static class Mastering
{
    /// <summary>Never louder than this, whatever a recipe asks for.</summary>
    public const float MaxPeakDb = -1f;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static void Highpass(float[] x, int channels, float hz, int sampleRate)
    {
        if (hz <= 0) return;
        for (int c = 0; c < channels; c++)
        {
            var f = new Biquad(FilterType.Highpass, hz, 0.707, sampleRate);
            for (int i = c; i < x.Length; i += channels) x[i] = f.Process(x[i]);
        }
    }

    /// <summary>Short fade so a one-shot starts and ends on silence (no click when it is cut or overlapped).</summary>
    public static void FadeEnds(float[] x, int channels, int fadeIn, int fadeOut)
    {
        int frames = x.Length / channels;
        fadeIn = Math.Min(fadeIn, frames / 2);
        fadeOut = Math.Min(fadeOut, frames / 2);
        for (int i = 0; i < fadeIn; i++)
        {
            float g = (float)i / fadeIn;
            for (int c = 0; c < channels; c++) x[i * channels + c] *= g;
        }
        for (int i = 0; i < fadeOut; i++)
        {
            float g = (float)i / fadeOut;
            int f = frames - 1 - i;
            for (int c = 0; c < channels; c++) x[f * channels + c] *= g;
        }
    }

    public static float Peak(ReadOnlySpan<float> x)
    {
        float p = 0;
        foreach (var v in x) p = Math.Max(p, Math.Abs(v));
        return p;
    }

    /// <summary>Scales so the highest peak sits at <paramref name="peakDb"/> (capped at <see cref="MaxPeakDb"/>).</summary>
    public static void Normalize(float[] x, float peakDb)
    {
        float peak = Peak(x);
        if (peak <= 0) return;
        float g = Db.ToGain(Math.Min(peakDb, MaxPeakDb)) / peak;
        for (int i = 0; i < x.Length; i++) x[i] *= g;
    }

    /// <summary>Scales to an RMS of <paramref name="rmsDb"/>, or less if that would push a peak above <paramref name="peakDb"/>.</summary>
    public static void NormalizeLoudness(float[] x, float rmsDb, float peakDb)
    {
        float peak = Peak(x);
        if (peak <= 0) return;
        double sum = 0;
        foreach (var v in x) sum += (double)v * v;
        float rms = (float)Math.Sqrt(sum / x.Length);
        float g = Math.Min(Db.ToGain(rmsDb) / rms, Db.ToGain(Math.Min(peakDb, MaxPeakDb)) / peak);
        for (int i = 0; i < x.Length; i++) x[i] *= g;
    }

    /// <summary>Drops the silent end of a one-shot (below -80 dB of its peak).</summary>
    public static int AudibleLength(float[] x, float floor)
    {
        int n = x.Length;
        while (n > 0 && Math.Abs(x[n - 1]) < floor) n--;
        return n;
    }
}
