namespace HeapHustle.Sound.Synth;

/// <summary>
/// ADSR with polynomial curves that reach their targets exactly, so a voice ends on true zero and
/// never leaves a step behind. Times in seconds; the gate is how long the note is held. With no
/// sustain the envelope is a one-shot (attack, then decay to silence) and ignores the gate, the way a
/// struck or plucked sound rings out whether the key is held or not.
/// </summary>
internal readonly struct Envelope
{
    readonly float a, d, s, r, gate;

    public Envelope(EnvSpec spec, float gate)
    {
        a = Math.Max(spec.A, 0.0005f);
        d = Math.Max(spec.D, 0.0005f);
        s = Math.Clamp(spec.S, 0f, 1f);
        r = Math.Max(spec.R, 0.002f);
        this.gate = Math.Max(gate, 0f);
    }

    /// <summary>Seconds until the envelope is silent for good.</summary>
    public float Length => s <= 0 ? a + d : gate + r;

    public float At(float t)
    {
        if (t < 0) return 0;
        if (s <= 0) return Held(t);
        if (t >= gate) return Held(gate) * Fall((t - gate) / r);
        return Held(t);
    }

    float Held(float t)
    {
        if (t < a) return t / a;
        t -= a;
        if (t < d) return s + (1 - s) * Fall(t / d);
        return s <= 0 ? 0 : s;
    }

    /// <summary>Multiplies <paramref name="x"/> by the envelope × <paramref name="gain"/>, segment by segment.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Apply(Span<float> x, float gain, int sampleRate)
    {
        float dt = 1f / sampleRate;
        int n = x.Length;
        int i = 0;
        int gateEnd = s <= 0 ? n : Math.Min(n, (int)(gate * sampleRate));
        int aEnd = Math.Min(gateEnd, (int)(a * sampleRate));
        int dEnd = Math.Min(gateEnd, (int)((a + d) * sampleRate));
        float invD = 1f / d, invA = 1f / a;
        for (; i < aEnd; i++) x[i] *= gain * (i * dt) * invA;
        for (; i < dEnd; i++) x[i] *= gain * (s + (1 - s) * Fall((i * dt - a) * invD));
        float sg = gain * s;
        for (; i < gateEnd; i++) x[i] *= sg;
        if (i >= n) return;
        float from = Held(gate) * gain;
        float invR = 1f / r;
        for (; i < n; i++) x[i] *= from * Fall((i * dt - gate) * invR);
    }

    static float Fall(float x)
    {
        if (x >= 1) return 0;
        float k = 1 - x;
        return k * k * k;
    }
}
