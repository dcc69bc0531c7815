/*
 * Turns a replay into the bytes of its file and back. Write builds the plain payload, hashes it,
 * then puts the header before the deflated bytes; Read goes the other way, through ExactInflate
 * and the hash, and only then lets ReadPayload parse fields. Writer and parser mirror each other
 * field by field, and both carry a running frame length and position from the same starting
 * values, so a change to one needs the same change in the other. Damaged content surfaces as
 * ReplayFormatException, too many frames as ReplayTooLongException. Nothing is kept between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using HeapHustle.Platform;

namespace HeapHustle.Replays;

/// <summary>A replay file that cannot be read: cut, damaged, absurd or not a replay at all.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

/// <summary>
/// The replay file, version 1: "HHRP", a version byte, the build id (a length byte and ASCII), the payload's
/// length (4 bytes, little-endian) and SHA-256, then the payload deflated. The payload holds the run's start
/// (seed, mode, flags, retry count, start time, the save record), the frames (one flag byte each, then a
/// 4-byte frame length and two 4-byte coordinates only where they changed), the answers, the check values and
/// the claimed outcome. Every count is checked against the bytes that remain before anything is allocated.
/// </summary>
public static class ReplayFormat
{
    /// <summary>
    /// Read accepts this number alone, so a changed layout needs a new one or old files would be
    /// parsed wrongly.
    /// </summary>
    public const byte Version = 1;
    static ReadOnlySpan<byte> Magic => "HHRP"u8;
    /// <summary>Largest replay file read or written (an hour of play takes well under a tenth of it).</summary>
    public const int MaxFileBytes = 8 << 20;
    /// <summary>Largest payload once inflated.</summary>
    public const int MaxPayloadBytes = 48 << 20;
    const int MaxSaveRecord = 64 << 10;

    /// <summary>
    /// The flag byte of a frame: bit 0 touch, bits 1 to 3 the phase, then back, pointer down, and
    /// two bits telling whether a length and a position follow.
    /// </summary>
    const byte FTouch = 1, FBack = 1 << 4, FDown = 1 << 5, FDelta = 1 << 6, FPos = 1 << 7;
    /// <summary>
    /// Three bits hold the phase, 0 to 7. Without the touch bit, 7 means the pointer hovers. A
    /// touch in phase 1 with the back key is 1 + 2 + 16 = 19.
    /// </summary>
    const int PhaseShift = 1, PhaseMask = 7 << PhaseShift, HoverPhase = 7;

    public static byte[] Write(Replay r)
    {
        var payload = new MemoryStream();
        var w = new BinaryWriter(payload);
        w.Write(r.Seed);
        w.Write((byte)(r.IsPvP ? 1 : 0));
        w.Write((byte)(r.PvPDescriptionShown ? 1 : 0));
        w.Write(r.RetryCount);
        w.Write(r.StartedUnixSeconds);
        w.Write((ushort)r.SaveRecord.Length);
        w.Write(r.SaveRecord);
        w.Write7BitEncodedInt(r.Frames.Count);
        // The length last written, starting at a 60th of a second. Frames of 1/60, 1/60, 1/30,
        // 1/30 and 1/60 store a length only for the third and the fifth.
        float delta = 1f / 60f;
        var pos = Vector2.Zero;
        foreach (var f in r.Frames)
        {
            var s = f.Input;
            int flags = 0;
            Vector2? at = null;
            // Touch is tested before hover, so a sample with both is stored as a touch. A frame
            // with neither leaves the position unset and stores only its phase.
            if (s.HasTouch) { flags |= FTouch | ((int)s.Phase << PhaseShift); at = s.Position; }
            else if (s.Hover is { } h) { flags |= HoverPhase << PhaseShift; at = h; }
            else flags |= (int)s.Phase << PhaseShift;
            if (s.BackPressed) flags |= FBack;
            if (s.PointerDown) flags |= FDown;
            // Comparing bits makes even 0 and -0 differ, so the reader gets back exactly the
            // recorded length.
            if (BitConverter.SingleToInt32Bits(f.Delta) != BitConverter.SingleToInt32Bits(delta)) flags |= FDelta;
            if (at is { } p && p != pos) flags |= FPos;
            w.Write((byte)flags);
            if ((flags & FDelta) != 0) { w.Write(f.Delta); delta = f.Delta; }
            // The running position moves only here. A touch at (10, 20), a frame without a finger
            // and another touch at (10, 20) store the coordinates once.
            if ((flags & FPos) != 0) { w.Write(at!.Value.X); w.Write(at.Value.Y); pos = at.Value; }
        }
        // Frame numbers are stored as gaps from the previous entry, starting again from 0 for each
        // list: checks at 0, 60 and 120 become 0, 60, 60. Entries must be in ascending frame
        // order, because the reader refuses a negative gap.
        int last = 0;
        w.Write7BitEncodedInt(r.Screens.Count);
        foreach (var c in r.Screens) { w.Write7BitEncodedInt(c.Frame - last); w.Write(c.Width); w.Write(c.Height); last = c.Frame; }
        last = 0;
        w.Write7BitEncodedInt(r.Events.Count);
        foreach (var e in r.Events) { w.Write7BitEncodedInt(e.Frame - last); w.Write((byte)e.Kind); last = e.Frame; }
        last = 0;
        w.Write7BitEncodedInt(r.Checks.Count);
        foreach (var c in r.Checks) { w.Write7BitEncodedInt(c.Frame - last); w.Write(c.Value); last = c.Frame; }
        w.Write(r.Outcome.Score);
        w.Write(r.Outcome.HighestPoint);
        w.Write(r.Outcome.StrokesUsed);
        w.Write((byte)r.Outcome.End);
        w.Flush();

        // The length and hash describe these bytes before deflating, so another compression level
        // would change neither.
        var plain = payload.ToArray();
        var build = Encoding.ASCII.GetBytes(r.BuildId);
        if (build.Length > 255) throw new ArgumentException("build id too long");
        var file = new MemoryStream();
        file.Write(Magic);
        file.WriteByte(Version);
        file.WriteByte((byte)build.Length);
        file.Write(build);
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(len, plain.Length);
        file.Write(len);
        file.Write(SHA256.HashData(plain));
        // Disposing the deflate stream writes its last block, so this must happen before the
        // file's bytes are taken.
        using (var z = new DeflateStream(file, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(plain);
        return file.ToArray();
    }

    /// <summary>The build id a file names, without reading the rest; null when it is not a replay file of this version.</summary>
    public static string? PeekBuildId(ReadOnlySpan<byte> file)
    {
        // Six bytes are the magic, the version and the id's length, the least that can be looked
        // at here.
        if (file.Length < 6 || !file[..4].SequenceEqual(Magic) || file[4] != Version) return null;
        int n = file[5];
        if (file.Length < 6 + n) return null;
        return Encoding.ASCII.GetString(file.Slice(6, n));
    }

    /// <summary>Reads a replay; <paramref name="maxFrames"/> bounds the frames it may hold.</summary>
    public static Replay Read(byte[] file, int maxFrames = Replay.MaxFrames)
    {
        if (file.Length > MaxFileBytes) throw new ReplayFormatException($"the file is {file.Length} bytes, more than the {MaxFileBytes} a replay may have");
        if (file.Length < 4 || !file.AsSpan(0, 4).SequenceEqual(Magic)) throw new ReplayFormatException("not a replay file (it does not start with HHRP)");
        if (file.Length < 5) throw new ReplayFormatException("the file is cut short");
        if (file[4] != Version) throw new ReplayFormatException($"replay format version {file[4]} is not known to this build (it reads version {Version})");
        // Magic and version have passed by now, so null can only mean that the id is cut off.
        var build = PeekBuildId(file) ?? throw new ReplayFormatException("the file is cut short");
        // ASCII decoding gives one character per byte, so the string's length is also the id's
        // size in the file. With a 29-character id the length field is at 35, the hash at 39 and
        // the deflated data at 71.
        int at = 6 + build.Length;
        if (file.Length < at + 4 + 32) throw new ReplayFormatException("the file is cut short");
        int plainLength = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(at));
        // The length is a signed number from the file, so it is bounded on both sides before it
        // sizes the buffer.
        if (plainLength < 0 || plainLength > MaxPayloadBytes) throw new ReplayFormatException($"the file claims {plainLength} bytes of content, beyond what a replay may hold");
        var digest = file.AsSpan(at + 4, 32).ToArray();
        at += 36;
        var plain = new byte[plainLength];
        ExactInflate.Result inflated;
        try { inflated = ExactInflate.Into(file, at, plain); }
        catch (InvalidDataException) { throw new ReplayFormatException("the file is damaged (its compressed content does not inflate)"); }
        // The writer ends the file with its compressed content: anything more is damage, not a replay.
        switch (inflated)
        {
            case ExactInflate.Result.Short: throw new ReplayFormatException("the file is cut short");
            case ExactInflate.Result.Longer: throw new ReplayFormatException("the file is damaged (its compressed content is longer than it claims)");
            case ExactInflate.Result.Trailing: throw new ReplayFormatException("the file has bytes after its compressed content");
        }
        if (!SHA256.HashData(plain).AsSpan().SequenceEqual(digest)) throw new ReplayFormatException("the file is damaged (its content does not match its check value)");
        // Running past the payload's end raises EndOfStreamException, and a malformed
        // variable-length number raises FormatException; both become the one exception type
        // callers handle.
        try { return ReadPayload(build, plain, maxFrames); }
        catch (EndOfStreamException) { throw new ReplayFormatException("the file's content ends early"); }
        catch (FormatException) { throw new ReplayFormatException("the file's content is damaged"); }
    }

    static Replay ReadPayload(string build, byte[] plain, int maxFrames)
    {
        var ms = new MemoryStream(plain, writable: false);
        var r = new BinaryReader(ms);
        long Left() => ms.Length - ms.Position;
        int seed = r.ReadInt32();
        byte mode = r.ReadByte();
        if (mode > 1) throw new ReplayFormatException($"unknown mode {mode}");
        byte flags = r.ReadByte();
        int retry = r.ReadInt32();
        long started = r.ReadInt64();
        int saveLen = r.ReadUInt16();
        if (saveLen > MaxSaveRecord || saveLen > Left()) throw new ReplayFormatException("the save record is longer than the file");
        var save = r.ReadBytes(saveLen);
        int frameCount = r.Read7BitEncodedInt();
        // A frame takes at least its flag byte, so the bytes left bound the count before the array
        // is allocated.
        if (frameCount < 0 || frameCount > Left()) throw new ReplayFormatException($"the file claims {frameCount} frames, more than its bytes can hold");
        // A caller can lower the limit but not raise it above Replay.MaxFrames.
        if (frameCount > Math.Min(maxFrames, Replay.MaxFrames)) throw new ReplayTooLongException(frameCount, Math.Min(maxFrames, Replay.MaxFrames));
        var frames = new ReplayFrame[frameCount];
        float delta = 1f / 60f;
        var pos = Vector2.Zero;
        for (int i = 0; i < frameCount; i++)
        {
            byte f = r.ReadByte();
            if ((f & FDelta) != 0)
            {
                delta = r.ReadSingle();
                // NaN would pass both comparisons, hence the separate test for a finite value.
                if (!float.IsFinite(delta) || delta < 0 || delta > 1) throw new ReplayFormatException($"frame {i} lasts {delta} s");
            }
            if ((f & FPos) != 0)
            {
                pos = new Vector2(r.ReadSingle(), r.ReadSingle());
                if (!float.IsFinite(pos.X) || !float.IsFinite(pos.Y)) throw new ReplayFormatException($"frame {i} has a position that is not a number");
            }
            int phase = (f & PhaseMask) >> PhaseShift;
            bool touch = (f & FTouch) != 0;
            InputSample s;
            if (touch)
            {
                if (phase > (int)TouchPhase.Canceled) throw new ReplayFormatException($"frame {i} has an unknown touch phase");
                s = new InputSample(true, (TouchPhase)phase, pos, (f & FBack) != 0, (f & FDown) != 0);
            }
            else if (phase == HoverPhase) s = InputSample.None with { BackPressed = (f & FBack) != 0, Hover = pos };
            else s = new InputSample(false, (TouchPhase)Math.Min(phase, 4), Vector2.Zero, (f & FBack) != 0, (f & FDown) != 0);
            frames[i] = new ReplayFrame(delta, s);
        }
        // The list's capacity is the count just read and drives the loop below. An entry takes at
        // least 9 bytes: one for the gap and two 4-byte sizes.
        var screens = new List<ReplayScreen>(ReadCount(r, Left(), 9, "screen sizes"));
        int last = 0;
        for (int i = screens.Capacity; i > 0; i--)
        {
            last = Next(r, last, frameCount);
            float sw = r.ReadSingle(), sh = r.ReadSingle();
            // Written as a negated range so that NaN, which fails every comparison, is refused
            // too.
            if (!(sw >= 1 && sw <= 16384 && sh >= 1 && sh <= 16384)) throw new ReplayFormatException($"a screen of {sw} x {sh} pixels");
            screens.Add(new ReplayScreen(last, sw, sh));
        }
        if (screens.Count == 0) throw new ReplayFormatException("the file names no screen size");
        var events = new List<ReplayEvent>(ReadCount(r, Left(), 2, "answers"));
        last = 0;
        for (int i = events.Capacity; i > 0; i--)
        {
            last = Next(r, last, frameCount);
            var kind = (ReplayEventKind)r.ReadByte();
            if (!Enum.IsDefined(kind)) throw new ReplayFormatException($"unknown answer {(byte)kind}");
            events.Add(new ReplayEvent(last, kind));
        }
        var checks = new List<ReplayCheck>(ReadCount(r, Left(), 9, "check values"));
        last = 0;
        for (int i = checks.Capacity; i > 0; i--)
        {
            last = Next(r, last, frameCount);
            checks.Add(new ReplayCheck(last, r.ReadUInt64()));
        }
        // C# evaluates arguments from left to right, so these reads follow the order in which
        // Write stored the outcome.
        var outcome = new ReplayOutcome(r.ReadInt32(), r.ReadSingle(), r.ReadInt32(), (ReplayEnd)r.ReadByte());
        if (Left() != 0) throw new ReplayFormatException("the file has bytes after its end");
        return new Replay
        {
            BuildId = build, Seed = seed, Mode = mode == 1 ? "pvp" : "single", SaveRecord = save,
            PvPDescriptionShown = (flags & 1) != 0, RetryCount = retry, StartedUnixSeconds = started,
            Screens = screens, Frames = frames, Events = events, Checks = checks, Outcome = outcome,
        };
    }

    /// <summary>
    /// Reads a list's count and refuses one that cannot fit: with 90 bytes left and 9 per entry, 10
    /// passes and 11 does not. The product is a long because a huge count would overflow an int.
    /// Data that still runs short fails in the later reads.
    /// </summary>
    static int ReadCount(BinaryReader r, long left, int minBytes, string what)
    {
        int n = r.Read7BitEncodedInt();
        if (n < 0 || (long)n * minBytes > left) throw new ReplayFormatException($"the file claims {n} {what}, more than its bytes can hold");
        return n;
    }

    /// <summary>
    /// Turns a stored gap back into a frame number. A gap of 0 is allowed, so entries can share a
    /// frame, and so is frameCount itself, one past the last frame: after 60 in a run of 120, a gap
    /// of 60 passes and 61 fails. The sum is a long so that it cannot wrap round.
    /// </summary>
    static int Next(BinaryReader r, int last, int frameCount)
    {
        int gap = r.Read7BitEncodedInt();
        long at = (long)last + gap;
        if (gap < 0 || at > frameCount) throw new ReplayFormatException("an answer or check value lies outside the run's frames");
        return (int)at;
    }
}

/// <summary>A replay longer than the caller allows.</summary>
public sealed class ReplayTooLongException(int frames, int max) : Exception($"the replay has {frames} frames, more than the {max} allowed")
{
    /// <summary>
    /// The count the file claims, taken before any frame is parsed.
    /// </summary>
    public int Frames { get; } = frames;
}
