namespace HeapHustle.Sound.Synth;

/// <summary>
/// A track's buses, one block long: dry, the reverb and echo sends its recipe uses, and one filter bus that the
/// filtered instruments take in turn. A block is cleared, takes the instruments' notes, then gets its echoes and its
/// room, and is folded onto the loop; the echo and the room carry their state from block to block.
/// </summary>
internal sealed class MixBuses
{
    /// <summary>Samples mixed at a time: a whole number of the reverb's blocks.</summary>
    public const int Block = Reverb.Block * 64;

    readonly float[] dryL = new float[Block], dryR = new float[Block];
    readonly float[]? revL, revR, echoL, echoR;
    readonly EchoLine? echoLine;
    readonly Reverb.Room? room;
    readonly float[] loop;
    readonly int loopFrames;
    int fold; // where in the loop the block's first sample lands

    /// <summary>Shared by the filtered instruments, one after the other, within a block.</summary>
    public float[]? FilterBus { get; }

    public MixBuses(MusicRecipe recipe, bool filtered, float[] loop, int sampleRate)
    {
        if (recipe.Reverb is { } rev)
        {
            revL = new float[Block]; revR = new float[Block];
            room = new Reverb.Room(rev, sampleRate, stereo: true);
        }
        if (recipe.Echo is { } echo)
        {
            echoL = new float[Block]; echoR = new float[Block];
            double beat = 60.0 / recipe.Tempo;
            echoLine = new EchoLine(echo.Beats is { } b ? b * beat : echo.Time, echo, sampleRate);
        }
        if (filtered) FilterBus = new float[Block];
        this.loop = loop;
        loopFrames = loop.Length / 2;
    }

    public void Clear(int n)
    {
        Array.Clear(dryL, 0, n); Array.Clear(dryR, 0, n);
        if (revL != null) { Array.Clear(revL, 0, n); Array.Clear(revR!, 0, n); }
        if (echoL != null) { Array.Clear(echoL, 0, n); Array.Clear(echoR!, 0, n); }
    }

    /// <summary>Adds samples <paramref name="from"/> to <paramref name="to"/> of a mono voice, panned and sent as the
    /// instrument says, from <paramref name="at"/> in the block.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Place(InstrumentSpec inst, float[] buf, int from, int to, int at)
    {
        float g = Db.ToGain(inst.Gain);
        double angle = (Math.Clamp(inst.Pan, -1f, 1f) + 1) * Math.PI / 4; // equal-power pan
        float gl = g * (float)Math.Cos(angle) * 1.41421356f, gr = g * (float)Math.Sin(angle) * 1.41421356f;
        float rs = revL != null ? inst.Reverb : 0, es = echoL != null ? inst.Echo : 0;
        for (int i = from; i < to; i++)
        {
            float l = buf[i] * gl, r = buf[i] * gr;
            int j = at + i - from;
            dryL[j] += l; dryR[j] += r;
            if (rs > 0) { revL![j] += l * rs; revR![j] += r * rs; }
            if (es > 0) { echoL![j] += l * es; echoR![j] += r * es; }
        }
    }

    /// <summary>The block's first <paramref name="n"/> samples get their echoes and room and go onto the loop.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Finish(int n)
    {
        if (echoLine != null)
        {
            // The send buses become the echoes themselves.
            echoLine.Run(echoL!, echoR!, echoL!, echoR!, 0, n, replace: true);
            for (int i = 0; i < n; i++)
            {
                dryL[i] += echoL![i]; dryR[i] += echoR![i];
                // Echoes reach the room too.
                if (revL != null) { revL[i] += echoL[i] * 0.5f; revR![i] += echoR[i] * 0.5f; }
            }
        }
        room?.Run(revL!, revR!, dryL, dryR, 0, n);

        // Whatever rings past the loop's end is added back onto its start.
        for (int i = 0; i < n; i++)
        {
            loop[fold * 2] += dryL[i];
            loop[fold * 2 + 1] += dryR[i];
            if (++fold == loopFrames) fold = 0;
        }
    }
}
