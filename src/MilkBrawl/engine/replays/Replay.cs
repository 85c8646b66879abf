using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace MilkBrawl.Engine.Replays;

/// <summary>
/// A recorded scene: how it started, every frame's duration and input (encoded by <see cref="ReplayFrames"/>),
/// a state hash every second, and how it ended. Files are a short plain header, then the rest compressed.
/// </summary>
public sealed class Replay
{
    public const int FormatVersion = 1;
    public const string Extension = ".mbreplay";
    private static readonly byte[] Magic = "MBREPLAY"u8.ToArray();
    /// <summary>Far past a 5-minute battle's size; a length past it is a damaged file, not a reason to allocate.</summary>
    private const int MaxBody = 64 << 20;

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

    public byte[] ToBytes()
    {
        var body = new MemoryStream();
        using (var z = new BrotliStream(body, CompressionLevel.Optimal, leaveOpen: true))
        using (var w = new BinaryWriter(z, Encoding.UTF8, leaveOpen: true))
            WriteBody(w);
        var bytes = body.ToArray();
        var file = new MemoryStream(bytes.Length + 32);
        using (var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write((ushort)FormatVersion);
            w.Write(bytes.Length);
            w.Write(StateHash.Of(bytes));
            w.Write(bytes);
        }
        return file.ToArray();
    }

    private void WriteBody(BinaryWriter w)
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

    /// <summary>Reads a replay file; a file that is not a whole replay of this format is refused with the reason.</summary>
    public static Replay Load(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayRefusedException("unreadable", $"cannot be read ({e.Message})");
        }
        return FromBytes(bytes);
    }

    public static Replay FromBytes(byte[] bytes)
    {
        const int headerSize = 8 + 2 + 4 + 8;
        if (bytes.Length < Magic.Length || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new ReplayRefusedException("not_replay", "not a replay");
        if (bytes.Length < headerSize) throw new ReplayRefusedException("cut_short", "cut short");
        int version = BitConverter.ToUInt16(bytes, 8);
        if (version != FormatVersion)
            throw new ReplayRefusedException("version", $"made by another version of the game (replay format {version}, this game plays {FormatVersion})");
        int length = BitConverter.ToInt32(bytes, 10);
        ulong sum = BitConverter.ToUInt64(bytes, 14);
        if (length < 0 || length > MaxBody) throw new ReplayRefusedException("damaged", "damaged");
        if (bytes.Length - headerSize < length) throw new ReplayRefusedException("cut_short", "cut short");
        if (bytes.Length - headerSize > length) throw new ReplayRefusedException("damaged", "damaged");
        var body = bytes.AsSpan(headerSize, length);
        if (StateHash.Of(body) != sum) throw new ReplayRefusedException("damaged", "damaged");
        try
        {
            using var z = new BrotliStream(new MemoryStream(body.ToArray()), CompressionMode.Decompress);
            using var r = new BinaryReader(z, Encoding.UTF8);
            return ReadBody(r);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException or ArgumentException or OverflowException or FormatException)
        {
            throw new ReplayRefusedException("damaged", "damaged");
        }
    }

    private static int Count(BinaryReader r, int max)
    {
        int n = r.ReadInt32();
        if (n < 0 || n > max) throw new InvalidDataException("count out of range");
        return n;
    }

    private static Replay ReadBody(BinaryReader r)
    {
        string gameVersion = r.ReadString();
        var started = new DateTime(r.ReadInt64(), DateTimeKind.Utc);
        string scene = r.ReadString();
        var summary = new ReplaySummary(r.ReadString(), r.ReadString(), r.ReadInt32(), r.ReadInt32());
        int frameCount = Count(r, int.MaxValue);
        double duration = r.ReadDouble();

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

        int frameBytes = Count(r, MaxBody);
        var frames = r.ReadBytes(frameBytes);
        if (frames.Length != frameBytes) throw new EndOfStreamException();
        int checkpoints = Count(r, 1 << 24);
        var cps = new ReplayCheckpoint[checkpoints];
        for (int i = 0; i < checkpoints; i++) cps[i] = new ReplayCheckpoint(r.ReadInt32(), r.ReadUInt64());
        var end = (ReplayEnd)r.ReadByte();
        if (!Enum.IsDefined(end)) throw new InvalidDataException("unknown end");
        ulong final = r.ReadUInt64();
        string report = r.ReadString();

        return new Replay
        {
            GameVersion = gameVersion,
            StartedUtc = started,
            Scene = scene,
            Summary = summary,
            FrameCount = frameCount,
            Duration = duration,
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
