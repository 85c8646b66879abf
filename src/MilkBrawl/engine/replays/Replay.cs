using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace MilkBrawl.Engine.Replays;

/// <summary>
/// A recorded scene: how it started, every frame's duration and input (encoded by <see cref="ReplayFrames"/>),
/// a state hash every second, and how it ended. A file is a short plain header, a small block of what the list
/// shows (<see cref="ReplayHeader"/>), then the rest compressed; the header gives the sizes of both and the size
/// the rest inflates to, so nothing is allocated past what it declares and nothing past the caps below.
/// </summary>
public sealed class Replay
{
    /// <summary>3: the state hash leaves screen overlays out, so a version 2 file's hashes could never check.</summary>
    public const int FormatVersion = 3;
    public const string Extension = ".mbreplay";
    private static readonly byte[] Magic = "MBREPLAY"u8.ToArray();
    /// <summary>Magic, version, the three sizes and the two sums.</summary>
    internal const int PrefixSize = 8 + 2 + 4 + 4 + 4 + 8 + 8;
    /// <summary>The block the list reads: a version, a date, a scene and four summary values.</summary>
    internal const int MaxHeadBytes = 4096;
    /// <summary>A 5-minute battle is about 30 KB on disk; a file far larger is not one of ours.</summary>
    public const int MaxFileBytes = 16 << 20;
    /// <summary>What the compressed part may inflate to; a declared size past it is refused before anything is allocated.</summary>
    public const int MaxInflatedBytes = 64 << 20;
    /// <summary>The longest scene a replay may hold; practice games can run long, but not for days.</summary>
    public const double MaxSeconds = 3 * 3600;
    /// <summary>
    /// Most frames per recorded second, on average over the whole scene: four times the game's 60, so that frames of
    /// no length (which cost a step each and nothing to store) cannot make a small file play for minutes.
    /// </summary>
    public const int MaxFramesPerSecond = 250;
    /// <summary>The longest single frame (the window clamps a stall to a quarter second).</summary>
    public const double MaxFrameSeconds = 1;

    public string GameVersion { get; init; } = "";
    public DateTime StartedUtc { get; init; }
    public string Scene { get; init; } = "";
    public ReplaySummary Summary { get; set; } = new("", "", 0, 0);
    public ReplayStart Start { get; init; } = new();
    public int FrameCount { get; init; }
    /// <summary>Sum of the frame durations, seconds.</summary>
    public double Duration { get; init; }
    public byte[] Frames { get; init; } = [];
    public IReadOnlyList<ReplayCheckpoint> Checkpoints { get; init; } = [];
    public ReplayEnd End { get; init; }
    public ulong FinalHash { get; init; }
    /// <summary>The battle report at the end, as text; empty where the scene has none.</summary>
    public string Report { get; init; } = "";

    public ReplayHeader Header => new(GameVersion, StartedUtc, Scene, Summary, FrameCount, Duration);

    /// <summary>The file's bytes; a recording past the caps a file is read with is refused here rather than written unreadable.</summary>
    /// <exception cref="ReplayRefusedException">The recording is too large to be read back.</exception>
    public byte[] ToBytes()
    {
        if (!(Duration <= MaxSeconds) || FrameCount > MaxFrames(Duration))
            throw new ReplayRefusedException("too_large",
                $"too long to be read back ({FrameCount} frames in {Duration:0} s; at most {MaxSeconds} s and {MaxFramesPerSecond} frames a second)");
        return Encode();
    }

    /// <summary>The file's bytes whatever the recording holds (tests make files no recording could be from it).</summary>
    internal byte[] Encode()
    {
        var head = new MemoryStream();
        using (var w = new BinaryWriter(head, Encoding.UTF8, leaveOpen: true)) WriteHead(w);
        var plain = new MemoryStream();
        using (var w = new BinaryWriter(plain, Encoding.UTF8, leaveOpen: true)) WriteBody(w);
        if (head.Length > MaxHeadBytes || plain.Length > MaxInflatedBytes)
            throw new ReplayRefusedException("too_large", $"too large to be read back ({plain.Length} bytes inflated, at most {MaxInflatedBytes})");
        var body = new MemoryStream();
        using (var z = new BrotliStream(body, CompressionLevel.Optimal, leaveOpen: true))
            z.Write(plain.GetBuffer(), 0, (int)plain.Length);
        var headBytes = head.ToArray();
        var bodyBytes = body.ToArray();
        if (PrefixSize + headBytes.Length + bodyBytes.Length > MaxFileBytes)
            throw new ReplayRefusedException("too_large", $"too large to be read back ({bodyBytes.Length} bytes, at most {MaxFileBytes})");
        var file = new MemoryStream(PrefixSize + headBytes.Length + bodyBytes.Length);
        using (var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write((ushort)FormatVersion);
            w.Write(headBytes.Length);
            w.Write(bodyBytes.Length);
            w.Write((int)plain.Length);
            w.Write(StateHash.Of(headBytes));
            w.Write(StateHash.Of(bodyBytes));
            w.Write(headBytes);
            w.Write(bodyBytes);
        }
        return file.ToArray();
    }

    private void WriteHead(BinaryWriter w)
    {
        w.Write(GameVersion);
        w.Write(StartedUtc.Ticks);
        w.Write(Scene);
        w.Write(Summary.Character);
        w.Write(Summary.Result);
        w.Write(Summary.Seconds);
        w.Write(Summary.Kills);
        w.Write(FrameCount);
        w.Write(Duration);
    }

    private void WriteBody(BinaryWriter w)
    {
        var s = Start;
        w.Write(s.Seed);
        w.Write(s.Random.Item1); w.Write(s.Random.Item2); w.Write(s.Random.Item3); w.Write(s.Random.Item4);
        var c = s.Clock;
        w.Write(c.Now); w.Write(c.RealNow); w.Write(c.Accumulator); w.Write(c.Scale); w.Write(c.Frames); w.Write(c.Steps);
        w.Write(c.PhysicsStep); w.Write(c.MaxStepsPerFrame); w.Write(c.FrameDelta); w.Write(c.UnscaledDelta);
        w.Write(s.TargetFrameRate);
        w.Write(s.HelpBattles);
        w.Write(s.HasDisplay);
        WriteCarry(w, s.Input);
        WritePairs(w, s.Profile);
        WritePairs(w, s.Settings);

        w.Write(Frames.Length);
        w.Write(Frames);
        w.Write(Checkpoints.Count);
        foreach (var cp in Checkpoints) { w.Write(cp.Frame); w.Write(cp.Hash); }
        w.Write((byte)End);
        w.Write(FinalHash);
        w.Write(Report);
    }

    private static void WritePairs(BinaryWriter w, IReadOnlyList<KeyValuePair<string, int>> pairs)
    {
        w.Write(pairs.Count);
        foreach (var (k, v) in pairs) { w.Write(k); w.Write(v); }
    }

    private static void WriteCarry(BinaryWriter w, Input.CarryState c)
    {
        ReplayFrames.WriteWhole(w, c.Last);
        w.Write(c.TakenKeys.Length);
        foreach (var k in c.TakenKeys) w.Write((int)k);
        w.Write(c.TakenButtons.Length);
        foreach (var b in c.TakenButtons) w.Write(b);
        w.Write(c.TakenFingers.Length);
        foreach (var f in c.TakenFingers) w.Write(f);
        w.Write(c.AxesTaken);
        w.Write(c.LastDevice is { } d ? (int)d : -1);
        w.Write(c.CursorLocked);
        w.Write(c.InvertY);
        w.Write(c.ScreenSize.X); w.Write(c.ScreenSize.Y);
        w.Write(c.IsMobile);
    }

    /// <summary>
    /// Reads a replay file as the profile is read: opened once without waiting (a pipe with no writer does not
    /// hold the game), a regular file only, at most <see cref="MaxFileBytes"/>. A file that is not a whole replay
    /// of this format, or whose values could not have been recorded, is refused with the reason.
    /// </summary>
    public static Replay Load(string path)
    {
        var outcome = DataFiles.ReadBounded(path, MaxFileBytes, out var bytes, out var why);
        Refuse(outcome, why);
        return FromBytes(bytes);
    }

    /// <summary>What the list shows of a file, from its first few kilobytes; the rest is neither read nor inflated.</summary>
    public static ReplayHeader LoadHeader(string path)
    {
        var outcome = DataFiles.ReadStart(path, PrefixSize + MaxHeadBytes, out var bytes, out long length, out var why);
        Refuse(outcome, why);
        if (length > MaxFileBytes) throw new ReplayRefusedException("too_large", $"too large to be a replay (more than {MaxFileBytes} bytes)");
        var (headLength, bodyLength, _, headSum, _) = ReadPrefix(bytes);
        if (bytes.Length < PrefixSize + headLength) throw new ReplayRefusedException("cut_short", "cut short");
        if (length < PrefixSize + headLength + (long)bodyLength) throw new ReplayRefusedException("cut_short", "cut short");
        if (length > PrefixSize + headLength + (long)bodyLength) throw new ReplayRefusedException("damaged", "damaged");
        return ReadHead(bytes.AsSpan(PrefixSize, headLength), headSum);
    }

    private static void Refuse(ReadOutcome outcome, string why)
    {
        switch (outcome)
        {
            case ReadOutcome.Read: return;
            case ReadOutcome.Missing: throw new ReplayRefusedException("unreadable", "cannot be read (there is no such file)");
            case ReadOutcome.NotRegular: throw new ReplayRefusedException("unreadable", why);
            case ReadOutcome.TooLarge: throw new ReplayRefusedException("too_large", $"too large to be a replay ({why})");
            default: throw new ReplayRefusedException("unreadable", $"cannot be read ({why})");
        }
    }

    /// <summary>The sizes and sums of the plain header; refused when it is not this format's or declares sizes past the caps.</summary>
    private static (int Head, int Body, int Inflated, ulong HeadSum, ulong BodySum) ReadPrefix(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < Magic.Length || !bytes[..Magic.Length].SequenceEqual(Magic))
            throw new ReplayRefusedException("not_replay", "not a replay");
        if (bytes.Length < 10) throw new ReplayRefusedException("cut_short", "cut short");
        int version = BitConverter.ToUInt16(bytes[8..]);
        if (version != FormatVersion)
            throw new ReplayRefusedException("version", $"made by another version of the game (replay format {version}, this game plays {FormatVersion})");
        if (bytes.Length < PrefixSize) throw new ReplayRefusedException("cut_short", "cut short");
        int head = BitConverter.ToInt32(bytes[10..]);
        int body = BitConverter.ToInt32(bytes[14..]);
        int inflated = BitConverter.ToInt32(bytes[18..]);
        if (head < 0 || head > MaxHeadBytes || body < 0 || body > MaxFileBytes || inflated < 0)
            throw new ReplayRefusedException("damaged", "damaged");
        if (inflated > MaxInflatedBytes)
            throw new ReplayRefusedException("too_large", $"too large to be a replay (it says it inflates to {inflated} bytes, at most {MaxInflatedBytes})");
        return (head, body, inflated, BitConverter.ToUInt64(bytes[22..]), BitConverter.ToUInt64(bytes[30..]));
    }

    private static ReplayHeader ReadHead(ReadOnlySpan<byte> head, ulong sum)
    {
        if (StateHash.Of(head) != sum) throw new ReplayRefusedException("damaged", "damaged");
        ReplayHeader h;
        try
        {
            using var r = new BinaryReader(new MemoryStream(head.ToArray(), writable: false), Encoding.UTF8);
            h = new ReplayHeader(r.ReadString(), new DateTime(r.ReadInt64(), DateTimeKind.Utc), r.ReadString(),
                new ReplaySummary(r.ReadString(), r.ReadString(), r.ReadInt32(), r.ReadInt32()), r.ReadInt32(), r.ReadDouble());
            if (r.BaseStream.Position != head.Length) throw new InvalidDataException("trailing bytes");
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException or ArgumentException or FormatException)
        {
            throw new ReplayRefusedException("damaged", "damaged");
        }
        if (!double.IsFinite(h.Duration) || h.Duration < 0 || h.Duration > MaxSeconds)
            throw OutOfRange($"its duration {h.Duration} s is out of range (0 to {MaxSeconds} s)");
        if (h.FrameCount < 0 || h.FrameCount > MaxFrames(h.Duration))
            throw OutOfRange($"its {h.FrameCount} frames do not fit its {h.Duration:0.###} s (at most {MaxFrames(h.Duration)})");
        return h;
    }

    /// <summary>The most frames a scene of this many seconds can have been recorded with.</summary>
    public static int MaxFrames(double seconds) => (int)Math.Min(int.MaxValue, 64 + Math.Ceiling(Math.Max(0, seconds) * MaxFramesPerSecond));

    internal static ReplayRefusedException OutOfRange(string what) =>
        new("damaged", "damaged: " + what);

    public static Replay FromBytes(byte[] bytes)
    {
        if (bytes.Length > MaxFileBytes) throw new ReplayRefusedException("too_large", $"too large to be a replay (more than {MaxFileBytes} bytes)");
        var (headLength, bodyLength, inflated, headSum, bodySum) = ReadPrefix(bytes);
        long whole = PrefixSize + (long)headLength + bodyLength;
        if (bytes.Length < whole) throw new ReplayRefusedException("cut_short", "cut short");
        if (bytes.Length > whole) throw new ReplayRefusedException("damaged", "damaged");
        var header = ReadHead(bytes.AsSpan(PrefixSize, headLength), headSum);
        var body = bytes.AsSpan(PrefixSize + headLength, bodyLength);
        if (StateHash.Of(body) != bodySum) throw new ReplayRefusedException("damaged", "damaged");
        var plain = Inflate(body, inflated);
        Replay replay;
        try
        {
            using var r = new BinaryReader(new MemoryStream(plain, writable: false), Encoding.UTF8);
            replay = ReadBody(r, header);
            if (r.BaseStream.Position != plain.Length) throw new InvalidDataException("trailing bytes");
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException or ArgumentException or OverflowException or FormatException)
        {
            throw new ReplayRefusedException("damaged", "damaged");
        }
        Validate(replay);
        return replay;
    }

    /// <summary>
    /// Inflates into a buffer of exactly the declared size (already within the cap): output past it stops the
    /// decoder there, so a bomb costs at most the declared size, never what it would have grown to.
    /// </summary>
    private static byte[] Inflate(ReadOnlySpan<byte> body, int declared)
    {
        var plain = new byte[declared];
        using var decoder = new BrotliDecoder();
        var status = decoder.Decompress(body, plain, out int consumed, out int written);
        if (status == System.Buffers.OperationStatus.DestinationTooSmall)
            throw new ReplayRefusedException("damaged", $"damaged: it inflates past the {declared} bytes it declares");
        if (status != System.Buffers.OperationStatus.Done || consumed != body.Length || written != declared)
            throw new ReplayRefusedException("damaged", "damaged");
        return plain;
    }

    /// <summary>Everything recorded that steers the loop, in the ranges a recording can have; the frames decoded once and summed.</summary>
    private static void Validate(Replay r)
    {
        var s = r.Start;
        if (GameTime.Problem(s.Clock) is { } clock) throw OutOfRange("its clock " + clock);
        if (s.TargetFrameRate is < 0 or > MaxFramesPerSecond) throw OutOfRange($"its frame rate {s.TargetFrameRate} is out of range (0 to {MaxFramesPerSecond})");
        if (!float.IsFinite(s.Input.ScreenSize.X) || !float.IsFinite(s.Input.ScreenSize.Y)) throw OutOfRange("its screen size is not a number");
        double sum = ReplayFrames.Validate(r);
        // The recorded duration is the real time from the scene's start to its end, which the frames add up to.
        if (Math.Abs(sum - r.Duration) > 1.0 + 1e-6 * r.Duration)
            throw OutOfRange($"its frames add up to {sum:0.###} s, not the {r.Duration:0.###} s it says");
        int last = 0;
        foreach (var cp in r.Checkpoints)
        {
            if (cp.Frame < last || cp.Frame > r.FrameCount) throw OutOfRange($"its checkpoint at frame {cp.Frame} is out of order");
            last = cp.Frame;
        }
    }

    private static int Count(BinaryReader r, int max)
    {
        int n = r.ReadInt32();
        if (n < 0 || n > max) throw new InvalidDataException("count out of range");
        return n;
    }

    private static Replay ReadBody(BinaryReader r, ReplayHeader h)
    {
        int seed = r.ReadInt32();
        var random = (r.ReadUInt32(), r.ReadUInt32(), r.ReadUInt32(), r.ReadUInt32());
        var clock = new GameTime.State(r.ReadDouble(), r.ReadDouble(), r.ReadDouble(), r.ReadSingle(), r.ReadInt64(), r.ReadInt64(),
            r.ReadSingle(), r.ReadInt32(), r.ReadSingle(), r.ReadSingle());
        int fps = r.ReadInt32();
        int help = r.ReadInt32();
        bool display = r.ReadBoolean();
        var carry = ReadCarry(r);
        var profile = ReadPairs(r);
        var settings = ReadPairs(r);

        // Counts are held to what is left of the inflated bytes, so a count never allocates past the file.
        int frameBytes = Count(r, Left(r));
        var frames = r.ReadBytes(frameBytes);
        if (frames.Length != frameBytes) throw new EndOfStreamException();
        int checkpoints = Count(r, Left(r) / 12);
        var cps = new ReplayCheckpoint[checkpoints];
        for (int i = 0; i < checkpoints; i++) cps[i] = new ReplayCheckpoint(r.ReadInt32(), r.ReadUInt64());
        var end = (ReplayEnd)r.ReadByte();
        if (!Enum.IsDefined(end)) throw new InvalidDataException("unknown end");
        ulong final = r.ReadUInt64();
        string report = r.ReadString();

        return new Replay
        {
            GameVersion = h.GameVersion,
            StartedUtc = h.StartedUtc,
            Scene = h.Scene,
            Summary = h.Summary,
            FrameCount = h.FrameCount,
            Duration = h.Duration,
            Start = new ReplayStart
            {
                Seed = seed, Random = random, Clock = clock, TargetFrameRate = fps, HelpBattles = help, HasDisplay = display,
                Input = carry, Profile = profile, Settings = settings,
            },
            Frames = frames,
            Checkpoints = cps,
            End = end,
            FinalHash = final,
            Report = report,
        };
    }

    private static int Left(BinaryReader r) => (int)Math.Min(int.MaxValue, r.BaseStream.Length - r.BaseStream.Position);

    private static List<KeyValuePair<string, int>> ReadPairs(BinaryReader r)
    {
        int n = Count(r, 1 << 16);
        var list = new List<KeyValuePair<string, int>>(n);
        for (int i = 0; i < n; i++) list.Add(new(r.ReadString(), r.ReadInt32()));
        return list;
    }

    private static Input.CarryState ReadCarry(BinaryReader r)
    {
        var last = new InputFrame();
        ReplayFrames.ReadWhole(r, last);
        var keys = new Key[Count(r, 256)];
        for (int i = 0; i < keys.Length; i++) keys[i] = (Key)r.ReadInt32();
        var buttons = new string[Count(r, 256)];
        for (int i = 0; i < buttons.Length; i++) buttons[i] = r.ReadString();
        var fingers = new int[Count(r, 256)];
        for (int i = 0; i < fingers.Length; i++) fingers[i] = r.ReadInt32();
        bool axesTaken = r.ReadBoolean();
        int device = r.ReadInt32();
        return new Input.CarryState
        {
            Last = last, TakenKeys = keys, TakenButtons = buttons, TakenFingers = fingers, AxesTaken = axesTaken,
            LastDevice = device < 0 ? null : (InputDevice)device,
            CursorLocked = r.ReadBoolean(), InvertY = r.ReadBoolean(),
            ScreenSize = new Vector2(r.ReadSingle(), r.ReadSingle()),
            IsMobile = r.ReadBoolean(),
        };
    }
}
