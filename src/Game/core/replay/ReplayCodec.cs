/*
 * Turns a recorded round into bytes for storing or sending, and back into a RoundReplay. Compose
 * puts a header before the compressed tokens; Encode first rebuilds those tokens from a decoded
 * round by feeding a fresh ReplayTokens. Decode goes the other way: ReadHead, ReadRoundId and the
 * remaining header fields, then inflation, then ReadTokens. The readers share one offset passed by
 * ref, so fields must be read in exactly the order Compose writes them. Input that breaks a rule
 * ends in a ReplayFormatException, so no partly read replay is returned.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// The replay file: a short header (magic, format, rules version, seed, round id, screen, frame
/// count, stream length) and the Brotli-compressed token stream. Reading checks every bound before
/// it allocates. Magic, format and rules version lead in every format, so that a replay of older
/// rules is told as such whatever its layout.
/// </summary>
public static class ReplayCodec
{
    static ReadOnlySpan<byte> Magic => "GFR"u8;
    /// <summary>2: the round id follows the seed.</summary>
    const byte Format = 2;
    /// <summary>
    /// Only recognised, never decoded: it lets a header of this format get as far as the rules
    /// check in ReadHead.
    /// </summary>
    const byte FirstFormat = 1;

    /// <summary>
    /// Takes the tokens as already written and adds only the header, so a change of field or order
    /// here needs the same change in ReadHead and Decode.
    /// </summary>
    public static byte[] Compose(int rulesVersion, long seed, string? roundId, int width, int height, bool hints, float hintDelay, ReplayTokens tokens)
    {
        var stream = tokens.written;
        var id = RoundIdBytes(roundId);
        // The fixed fields fit in 64 bytes: 3 magic, 1 format, 8 seed, 1 hints and 4 delay, plus
        // six varints of at most 5 bytes, make 47. The id and the compressor's worst case are
        // added on top, so no write runs past the end.
        var output = new byte[64 + id.Length + BrotliEncoder.GetMaxCompressedLength(stream.Length)];
        int at = 0;
        Magic.CopyTo(output);
        at += Magic.Length;
        output[at++] = Format;
        at += WriteVarint(output.AsSpan(at), (uint)rulesVersion);
        BinaryPrimitives.WriteInt64LittleEndian(output.AsSpan(at), seed);
        at += 8;
        at += WriteVarint(output.AsSpan(at), (uint)id.Length);
        id.CopyTo(output.AsSpan(at));
        at += id.Length;
        at += WriteVarint(output.AsSpan(at), (uint)width);
        at += WriteVarint(output.AsSpan(at), (uint)height);
        output[at++] = hints ? (byte)1 : (byte)0;
        BinaryPrimitives.WriteSingleLittleEndian(output.AsSpan(at), hintDelay);
        at += 4;
        at += WriteVarint(output.AsSpan(at), (uint)tokens.frames);
        // This is the length before compression; Decode sizes its buffer from it and requires the
        // inflated stream to match it exactly.
        at += WriteVarint(output.AsSpan(at), (uint)stream.Length);
        if (!BrotliEncoder.TryCompress(stream, output.AsSpan(at), out int compressed, quality: 9, window: 22))
            throw new InvalidOperationException("replay did not compress");
        return output.AsSpan(0, at + compressed).ToArray();
    }

    /// <summary>Writes a decoded replay again (the same bytes as its recording gave).</summary>
    public static byte[] Encode(RoundReplay r)
    {
        var tokens = new ReplayTokens();
        // Cursors into events and screens that only move forward, so both arrays must be in
        // ascending frame order, as ReadTokens produces them.
        int ev = 0, sc = 0;
        for (int f = 0; f < r.frameCount; f++)
        {
            // A resize goes before the token of its frame, because the reader stamps it with the
            // index of the next frame to come.
            while (sc < r.screens.Length && r.screens[sc].frame == f) { tokens.Screen(r.screens[sc].width, r.screens[sc].height); sc++; }
            tokens.Frame(r.steps[f], r.inputs[f]);
            // Events follow their frame's token, since the reader assigns them to the last frame
            // read. The range from first to ev is found once and then walked twice, once for each
            // group.
            int first = ev;
            while (ev < r.events.Length && r.events[ev].frame == f) ev++;
            // Inside the frame first, then what came after it.
            for (int i = first; i < ev; i++) if (r.events[i].inFrame) tokens.Event(r.events[i].kind, true);
            for (int i = first; i < ev; i++) if (!r.events[i].inFrame) tokens.Event(r.events[i].kind, false);
        }
        return Compose(r.rulesVersion, r.seed, r.roundId, r.screenWidth, r.screenHeight, r.hints, r.hintDelay, tokens);
    }

    /// <summary>The round id a replay's header carries (null for an offline round), read without inflating its frames.</summary>
    public static string? RoundIdOf(ReadOnlySpan<byte> data)
    {
        // ReadHead runs in full here too, so a replay of other rules throws instead of giving its
        // id.
        int at = ReadHead(data, out _);
        return ReadRoundId(data, ref at);
    }

    public static RoundReplay Decode(ReadOnlySpan<byte> data) => Decode(data, null);

    /// <summary>Decodes into <paramref name="reuse"/>'s buffers when given: the replay is then good until their next decode.</summary>
    public static RoundReplay Decode(ReadOnlySpan<byte> data, ReplayBuffers? reuse)
    {
        int at = ReadHead(data, out long seed);
        // ReadHead has already refused any other version, so the constant is the replay's own.
        int rules = RoundRules.Version;
        string? roundId = ReadRoundId(data, ref at);
        int width = (int)ReadVarint(data, ref at), height = (int)ReadVarint(data, ref at);
        CheckScreen(width, height);
        // One byte for the hints switch and four for the delay are checked together, so both reads
        // below stay within the data.
        if (at + 5 > data.Length || data[at] > 1) throw new ReplayFormatException("replay has bad board settings");
        bool hints = data[at++] == 1;
        float hintDelay = BinaryPrimitives.ReadSingleLittleEndian(data[at..]);
        at += 4;
        if (!float.IsFinite(hintDelay) || hintDelay < 0 || hintDelay > 3600) throw new ReplayFormatException("replay has bad board settings");
        uint frames = ReadVarint(data, ref at), length = ReadVarint(data, ref at);
        // Both numbers are compared while unsigned and before any buffer is made, so the casts to
        // int below cannot turn negative.
        if (frames == 0 || frames > ReplayLimits.MaxFrames) throw new ReplayFormatException("replay has too many frames or none");
        if (length > ReplayLimits.MaxStreamBytes) throw new ReplayFormatException("replay stream is too long");

        // A reused buffer may be longer than this stream; the slice keeps bytes of an earlier
        // replay from being read as tokens.
        var stream = (reuse?.Stream((int)length) ?? new byte[length]).AsSpan(0, (int)length);
        // Decompression fails when the output does not fit the slice, so data cannot inflate
        // beyond the length checked above; a shorter result is refused by the comparison.
        if (!BrotliDecoder.TryDecompress(data[at..], stream, out int inflated) || inflated != length)
            throw new ReplayFormatException("replay stream is damaged");
        var r = ReadTokens(stream, rules, seed, width, height, (int)frames, reuse);
        // Without reuse the arrays are exactly as long as the round, and frameCount is left unset
        // so that it follows steps.Length, also in a copy made with other steps.
        return reuse is null
            ? r with { roundId = roundId, hints = hints, hintDelay = hintDelay }
            : r with { roundId = roundId, hints = hints, hintDelay = hintDelay, frameCount = (int)frames };
    }

    /// <summary>Magic, format, rules version and seed; the offset of what follows the seed.</summary>
    static int ReadHead(ReadOnlySpan<byte> data, out long seed)
    {
        if (data.Length > ReplayLimits.MaxBytes) throw new ReplayFormatException($"replay is larger than {ReplayLimits.MaxBytes} bytes");
        if (data.Length < Magic.Length + 1 || !data[..Magic.Length].SequenceEqual(Magic)) throw new ReplayFormatException("not a replay");
        int at = Magic.Length;
        byte format = data[at++];
        if (format is < FirstFormat or > Format) throw new ReplayFormatException("replay format is unknown");
        int rules = (int)ReadVarint(data, ref at);
        // Checked before the exact format so that the caller gets otherRules: format 1 with rules
        // 1 ends here, while format 1 with the current rules ends at the next check.
        if (rules != RoundRules.Version) throw new ReplayFormatException($"replay was played under rules {rules}, these are rules {RoundRules.Version}", otherRules: true);
        // Each format came with its rules: one of these rules in an older layout was never written.
        if (format != Format) throw new ReplayFormatException("replay format is unknown");
        if (at + 8 > data.Length) throw new ReplayFormatException("replay is cut short");
        seed = BinaryPrimitives.ReadInt64LittleEndian(data[at..]);
        return at + 8;
    }

    static string? ReadRoundId(ReadOnlySpan<byte> data, ref int at)
    {
        uint length = ReadVarint(data, ref at);
        if (length == 0) return null;
        // An int plus a uint is computed as a long in C#, so a huge length cannot wrap round and
        // pass.
        if (length > ReplayLimits.MaxRoundIdBytes || at + length > data.Length) throw new ReplayFormatException("replay has a bad round id");
        var id = data.Slice(at, (int)length);
        foreach (byte b in id)
            if (b is < 0x21 or > 0x7E) throw new ReplayFormatException("replay has a bad round id");
        at += (int)length;
        return System.Text.Encoding.ASCII.GetString(id);
    }

    /// <summary>A round id as the header holds it: printable ASCII, no spaces, within its bound; none for an offline round.</summary>
    static byte[] RoundIdBytes(string? roundId)
    {
        if (string.IsNullOrEmpty(roundId)) return [];
        // The same range as ReadRoundId accepts, 0x21 to 0x7E, so an id written here can be read
        // back; one character is one byte.
        if (roundId.Length > ReplayLimits.MaxRoundIdBytes || roundId.Any(c => c is < '!' or > '~'))
            throw new ArgumentException("a round id is printable ASCII of at most " + ReplayLimits.MaxRoundIdBytes + " characters", nameof(roundId));
        return System.Text.Encoding.ASCII.GetBytes(roundId);
    }

    static RoundReplay ReadTokens(ReadOnlySpan<byte> s, int rules, long seed, int width, int height, int frameCount, ReplayBuffers? reuse)
    {
        // Every frame up to frameCount is written below (a shorter stream is refused), so reused arrays need no clearing.
        var steps = reuse?.Steps(frameCount) ?? new float[frameCount];
        var inputs = reuse?.Inputs(frameCount) ?? new InputFrame[frameCount];
        var events = new List<ReplayEvent>();
        var screens = new List<ReplayScreen>();
        int frame = 0, inputCount = 0, at = 0;
        // The decoder's running state, dtBits and pointer, must start at zero as in ReplayTokens,
        // because the first frame is also stored as a change from that.
        uint dtBits = 0;
        double seconds = 0;
        var pointer = Vector2.Zero;
        while (at < s.Length)
        {
            byte tag = s[at++];
            // The low two bits give the kind and the rest are its flags: 0x18 is a frame with
            // Moved and Held set.
            switch (tag & 3)
            {
                case ReplayTokens.KindFrame:
                    if (frame >= frameCount) throw new ReplayFormatException("replay has more frames than it says");
                    // The XOR undoes the writer's. dtBits keeps the step as recorded, and only the
                    // local copy is capped below; feeding the capped value back would garble the
                    // following steps.
                    if ((tag & ReplayTokens.DtChanged) != 0) dtBits ^= ReadVarint(s, ref at);
                    float step = BitConverter.UInt32BitsToSingle(dtBits);
                    if (!float.IsFinite(step) || step < 0) throw new ReplayFormatException("replay has a bad time step");
                    // The engine never steps further in one frame; a longer recorded step is played (and watched) as that.
                    step = Math.Min(step, ReplayLimits.MaxStep);
                    seconds += step;
                    if (seconds > ReplayLimits.MaxSeconds) throw new ReplayFormatException("replay lasts too long");
                    var input = new InputFrame { pointerHeld = (tag & ReplayTokens.Held) != 0, tappedWithinFrame = (tag & ReplayTokens.Tapped) != 0 };
                    // The optional fields must be read as pointer, wheel, key, the order in which
                    // ReplayTokens.Frame writes them.
                    if ((tag & ReplayTokens.Moved) != 0) pointer = ReadPointer(s, ref at, pointer);
                    // A frame without Moved repeats the last position, so each input is complete
                    // by itself.
                    input.pointer = pointer;
                    if ((tag & ReplayTokens.Wheel) != 0) input.wheel = ReadFinite(s, ref at);
                    if ((tag & ReplayTokens.Key) != 0)
                    {
                        uint key = ReadVarint(s, ref at);
                        if (key == 0 || key > 0xFFFF) throw new ReplayFormatException("replay has a bad key");
                        input.keyPressed = (KeyCode)key;
                    }
                    // A frame that is merely Held does not count, just as in ReplayTokens.Frame.
                    if ((tag & (ReplayTokens.Moved | ReplayTokens.Wheel | ReplayTokens.Key | ReplayTokens.Tapped)) != 0 && ++inputCount > ReplayLimits.MaxInputs)
                        throw new ReplayFormatException("replay has too many inputs");
                    steps[frame] = step;
                    inputs[frame] = input;
                    frame++;
                    break;
                case ReplayTokens.KindEvent:
                    var kind = (ReplayEventKind)((tag >> 2) & 0xF);
                    // An event belongs to the frame before it, so none may come first. End after a
                    // frame is 0x0D, or 0x4D inside it; the top bit must be clear.
                    if (frame == 0 || kind is not (ReplayEventKind.Pause or ReplayEventKind.ExtraSeconds or ReplayEventKind.End or ReplayEventKind.HintsOn or ReplayEventKind.HintsOff) || (tag & 0x80) != 0)
                        throw new ReplayFormatException("replay has a bad event");
                    if (events.Count >= ReplayLimits.MaxEvents) throw new ReplayFormatException("replay has too many events");
                    events.Add(new ReplayEvent(frame - 1, kind, (tag & ReplayTokens.EventInFrame) != 0));
                    break;
                case ReplayTokens.KindScreen:
                    if (tag != ReplayTokens.KindScreen) throw new ReplayFormatException("replay has a bad token");
                    int w = (int)ReadVarint(s, ref at), h = (int)ReadVarint(s, ref at);
                    CheckScreen(w, h);
                    if (screens.Count >= ReplayLimits.MaxEvents) throw new ReplayFormatException("replay has too many resizes");
                    screens.Add(new ReplayScreen(frame, w, h));
                    break;
                default:
                    throw new ReplayFormatException("replay has a bad token");
            }
        }
        if (frame != frameCount) throw new ReplayFormatException("replay is cut short");
        return new RoundReplay
        {
            rulesVersion = rules, seed = seed, screenWidth = width, screenHeight = height,
            steps = steps, inputs = inputs, events = [.. events], screens = [.. screens],
        };
    }

    /// <summary>
    /// Whole mode adds zigzag differences: from (100, 50), the numbers 6 and 3 mean +3 and -2,
    /// giving (103, 48).
    /// </summary>
    static Vector2 ReadPointer(ReadOnlySpan<byte> s, ref int at, Vector2 last)
    {
        if (at >= s.Length) throw new ReplayFormatException("replay is cut short");
        byte mode = s[at++];
        if (mode == ReplayTokens.PointerWhole)
        {
            // The writer uses this mode only when both positions are whole; a fractional last
            // position would be truncated by the casts below.
            if (!ReplayTokens.IsWhole(last)) throw new ReplayFormatException("replay has a bad pointer");
            int x = (int)last.X + ReplayTokens.UnZigZag(ReadVarint(s, ref at));
            int y = (int)last.Y + ReplayTokens.UnZigZag(ReadVarint(s, ref at));
            return new Vector2(x, y);
        }
        if (mode != ReplayTokens.PointerRaw) throw new ReplayFormatException("replay has a bad pointer");
        // C# evaluates arguments left to right, so X is read before Y, as written.
        return new Vector2(ReadFinite(s, ref at), ReadFinite(s, ref at));
    }

    static float ReadFinite(ReadOnlySpan<byte> s, ref int at)
    {
        if (at + 4 > s.Length) throw new ReplayFormatException("replay is cut short");
        float f = BinaryPrimitives.ReadSingleLittleEndian(s[at..]);
        at += 4;
        if (!float.IsFinite(f)) throw new ReplayFormatException("replay has a number that is not finite");
        return f;
    }

    static void CheckScreen(int w, int h)
    {
        // A varint above the int range becomes negative in the callers' casts and is refused by
        // the lower bound.
        if (w < 1 || h < 1 || w > ReplayLimits.MaxScreenSide || h > ReplayLimits.MaxScreenSide)
            throw new ReplayFormatException("replay has a bad screen size");
    }

    /// <summary>
    /// Seven bits per byte, lowest group first, with the high bit meaning more follow: AC 02 is 44
    /// + 2 * 128 = 300. A fifth byte that still asks for more is refused.
    /// </summary>
    static uint ReadVarint(ReadOnlySpan<byte> s, ref int at)
    {
        uint v = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            if (at >= s.Length) throw new ReplayFormatException("replay is cut short");
            byte b = s[at++];
            v |= (uint)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
        throw new ReplayFormatException("replay has a bad number");
    }

    /// <summary>
    /// Returns the bytes written so that Compose can advance its offset; 200 becomes C8 01. The
    /// encoding equals the one in ReplayTokens, so ReadVarint serves both header and stream.
    /// </summary>
    static int WriteVarint(Span<byte> o, uint v)
    {
        int n = 0;
        while (v >= 0x80) { o[n++] = (byte)(v | 0x80); v >>= 7; }
        o[n++] = (byte)v;
        return n;
    }
}
