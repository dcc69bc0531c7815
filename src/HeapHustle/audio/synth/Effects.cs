namespace HeapHustle.Sound.Synth;

/// <summary>Feedback echo with damped repeats. Stereo input ping-pongs: each repeat crosses sides.</summary>
internal static class Echo
{
    /// <summary>Adds the echoes of <paramref name="inL"/>/<paramref name="inR"/> into the outputs; with
    /// <paramref name="replace"/> the outputs get the echoes alone, and may be the inputs themselves (each sample is
    /// read before it is written), so no second pair of buffers is needed.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static void Process(float[] inL, float[] inR, float[] outL, float[] outR, double seconds, EchoSpec spec, int sampleRate, int length = -1, bool replace = false)
    {
        if (length < 0) length = inL.Length;
        int d = Math.Max(1, (int)Math.Round(seconds * sampleRate));
        var lineL = new float[d];
        var lineR = new float[d];
        var dampL = new OnePole(spec.Damp, sampleRate);
        var dampR = new OnePole(spec.Damp, sampleRate);
        float fb = Math.Clamp(spec.Feedback, 0f, 0.95f), mix = spec.Mix;
        bool stereo = !ReferenceEquals(inL, inR);
        int p = 0;
        for (int i = 0; i < length; i++)
        {
            float yl = lineL[p], yr = lineR[p];
            if (stereo)
            {
                lineL[p] = inL[i] + fb * dampL.Process(yr);
                lineR[p] = inR[i] + fb * dampR.Process(yl);
            }
            else
            {
                lineL[p] = inL[i] + fb * dampL.Process(yl);
            }
            if (replace)
            {
                outL[i] = mix * yl;
                if (stereo) outR[i] = mix * yr;
            }
            else
            {
                outL[i] += mix * yl;
                if (stereo) outR[i] += mix * yr;
            }
            if (++p == d) p = 0;
        }
    }
}

/// <summary>
/// A Schroeder–Moorer reverb in the well-known "freeverb" layout: eight damped combs and four
/// all-passes per side, the right side's delays a little longer for width. Runs in blocks shorter
/// than the shortest delay, so each delay line is a tight loop of its own.
/// </summary>
internal static class Reverb
{
    static readonly int[] CombTuning = { 1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617 };
    static readonly int[] AllpassTuning = { 556, 441, 341, 225 };
    const int StereoSpread = 23;
    const float InputGain = 0.015f;
    const int Block = 128;

    /// <summary>Adds the reverb of the inputs into the outputs (mono when the two inputs are the same array).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static void Process(float[] inL, float[] inR, float[] outL, float[] outR, ReverbSpec spec, int sampleRate, int length = -1)
    {
        if (length < 0) length = inL.Length;
        bool stereo = !ReferenceEquals(inL, inR);
        float scale = sampleRate / 44100f;
        float feedback = Math.Clamp(spec.Size, 0f, 1f) * 0.28f + 0.7f;
        float damp = Math.Clamp(spec.Damp, 0f, 1f) * 0.4f;
        float wet = spec.Mix * 3f; // the comb bank's output level sits low
        float w1 = wet * (spec.Width / 2 + 0.5f), w2 = wet * ((1 - spec.Width) / 2);

        var left = new Side(scale, 0, feedback, damp);
        var right = stereo ? new Side(scale, StereoSpread, feedback, damp) : null;
        var input = new float[Block];
        var l = new float[Block];
        var r = new float[Block];
        float inGain = InputGain * (stereo ? 1f : 0.5f);
        for (int start = 0; start < length; start += Block)
        {
            int n = Math.Min(Block, length - start);
            for (int i = 0; i < n; i++) input[i] = (inL[start + i] + inR[start + i]) * inGain;
            left.Process(input, l, n);
            if (right == null)
            {
                for (int i = 0; i < n; i++) outL[start + i] += l[i] * wet;
                continue;
            }
            right.Process(input, r, n);
            for (int i = 0; i < n; i++)
            {
                outL[start + i] += l[i] * w1 + r[i] * w2;
                outR[start + i] += r[i] * w1 + l[i] * w2;
            }
        }
    }

    sealed class Line(int length)
    {
        public readonly float[] Buf = new float[length];
        public int Pos;
        public float Store;
    }

    sealed class Side
    {
        readonly Line[] comb, allpass;
        readonly float feedback, damp1, damp2;

        public Side(float scale, int spread, float feedback, float damp)
        {
            comb = CombTuning.Select(t => new Line((int)((t + spread) * scale))).ToArray();
            allpass = AllpassTuning.Select(t => new Line((int)((t + spread) * scale))).ToArray();
            this.feedback = feedback;
            damp1 = damp;
            damp2 = 1 - damp;
        }

        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
        public void Process(float[] input, float[] output, int n)
        {
            Array.Clear(output, 0, n);
            foreach (var c in comb)
            {
                var buf = c.Buf;
                int p = c.Pos;
                float store = c.Store;
                for (int i = 0; i < n; i++)
                {
                    float y = buf[p];
                    store = y * damp2 + store * damp1;
                    buf[p] = input[i] + store * feedback;
                    if (++p == buf.Length) p = 0;
                    output[i] += y;
                }
                c.Pos = p;
                c.Store = store;
            }
            foreach (var a in allpass)
            {
                var buf = a.Buf;
                int p = a.Pos;
                for (int i = 0; i < n; i++)
                {
                    float b = buf[p];
                    float x = output[i];
                    buf[p] = x + b * 0.5f;
                    output[i] = b - x;
                    if (++p == buf.Length) p = 0;
                }
                a.Pos = p;
            }
        }
    }
}
