namespace HeapHustle.Sound.Synth;

/// <summary>Feedback echo with damped repeats. Stereo input ping-pongs: each repeat crosses sides.</summary>
internal static class Echo
{
    /// <summary>Adds the echoes of <paramref name="inL"/>/<paramref name="inR"/> into the outputs; with
    /// <paramref name="replace"/> the outputs get the echoes alone, and may be the inputs themselves (each sample is
    /// read before it is written), so no second pair of buffers is needed.</summary>
    public static void Process(float[] inL, float[] inR, float[] outL, float[] outR, double seconds, EchoSpec spec, int sampleRate, int length = -1, bool replace = false)
    {
        if (length < 0) length = inL.Length;
        new EchoLine(seconds, spec, sampleRate).Run(inL, inR, outL, outR, 0, length, replace);
    }
}

/// <summary>The echo's delay lines and damping carried from one stretch of samples to the next, so a long signal
/// can be echoed a block at a time with the same result as in one go.</summary>
internal sealed class EchoLine
{
    readonly float[] lineL, lineR;
    OnePole dampL, dampR;
    readonly float fb, mix;
    int p;

    public EchoLine(double seconds, EchoSpec spec, int sampleRate)
    {
        int d = Math.Max(1, (int)Math.Round(seconds * sampleRate));
        lineL = new float[d];
        lineR = new float[d];
        dampL = new OnePole(spec.Damp, sampleRate);
        dampR = new OnePole(spec.Damp, sampleRate);
        fb = Math.Clamp(spec.Feedback, 0f, 0.95f);
        mix = spec.Mix;
    }

    /// <summary>Samples <paramref name="from"/> to <paramref name="from"/> + <paramref name="count"/> of the given
    /// buffers (mono when the two inputs are the same array).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Run(float[] inL, float[] inR, float[] outL, float[] outR, int from, int count, bool replace)
    {
        bool stereo = !ReferenceEquals(inL, inR);
        int d = lineL.Length, p = this.p;
        for (int i = from; i < from + count; i++)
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
        this.p = p;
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
    /// <summary>Samples worked at a time, shorter than the shortest delay.</summary>
    public const int Block = 128;

    /// <summary>Adds the reverb of the inputs into the outputs (mono when the two inputs are the same array).</summary>
    public static void Process(float[] inL, float[] inR, float[] outL, float[] outR, ReverbSpec spec, int sampleRate, int length = -1)
    {
        if (length < 0) length = inL.Length;
        new Room(spec, sampleRate, stereo: !ReferenceEquals(inL, inR)).Run(inL, inR, outL, outR, 0, length);
    }

    /// <summary>The reverb's combs and all-passes carried from one stretch of samples to the next, so a long signal
    /// can be sent a block at a time (each a whole number of the reverb's own blocks) with the same result.</summary>
    internal sealed class Room
    {
        readonly Side left;
        readonly Side? right;
        readonly float[] input = new float[Block], l = new float[Block], r = new float[Block];
        readonly float wet, w1, w2, inGain;

        public Room(ReverbSpec spec, int sampleRate, bool stereo)
        {
            float scale = sampleRate / 44100f;
            float feedback = Math.Clamp(spec.Size, 0f, 1f) * 0.28f + 0.7f;
            float damp = Math.Clamp(spec.Damp, 0f, 1f) * 0.4f;
            wet = spec.Mix * 3f; // the comb bank's output level sits low
            w1 = wet * (spec.Width / 2 + 0.5f);
            w2 = wet * ((1 - spec.Width) / 2);
            left = new Side(scale, 0, feedback, damp);
            right = stereo ? new Side(scale, StereoSpread, feedback, damp) : null;
            inGain = InputGain * (stereo ? 1f : 0.5f);
        }

        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
        public void Run(float[] inL, float[] inR, float[] outL, float[] outR, int from, int count)
        {
            int length = from + count;
            for (int start = from; start < length; start += Block)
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
