/*
 * Packs the recorded frames into bytes and unpacks them again. Writer.Add puts a word of flags
 * first and then only the fields those flags announce; Reader.Next takes them back in the same
 * order, so the two must change together. Each side carries the previous frame and a growing table
 * of names, which stay in step only when frames are read from the first on with none skipped.
 * Validate runs a Reader over a whole replay to check it. WriteWhole and ReadWhole are a separate
 * pair with a fixed layout, using neither flags nor name table.
 */
using System.Numerics;
using System.Text;

namespace MilkBrawl.Engine.Replays;

/// <summary>
/// Frames are written as what changed since the frame before (most frames repeat the duration, the keys and the
/// pointer), so a 5-minute battle stays small before it is compressed.
/// </summary>
public static class ReplayFrames
{
    /// <summary>
    /// The values are part of the stored format, so a flag in use must keep its number. The word is
    /// written as a 7-bit encoded integer: a frame that sets no flag takes one byte in all, while
    /// Pointer (128) or anything above it makes the word two bytes.
    /// </summary>
    [Flags]
    private enum Has : ushort
    {
        Duration = 1, Focus = 2, FocusValue = 4, Screen = 8, Keys = 16, Buttons = 32, Axes = 64, Pointer = 128,
        PointerHeld = 256, PointerButton = 512, Device = 1024, Touches = 2048,
        // The keys by name, for a binding that waits for the next key (older replays never set it).
        Physical = 4096,
    }

    /// <summary>
    /// One Writer makes one stream: frames must be added in playing order, because each is compared
    /// with the one before and names are numbered as they first appear.
    /// </summary>
    public sealed class Writer
    {
        private readonly MemoryStream _data = new();
        private readonly BinaryWriter _w;
        private readonly Dictionary<string, int> _names = new(StringComparer.Ordinal);
        private readonly ReplayFrame _last = new();
        private readonly HashSet<string> _buttons = new(StringComparer.Ordinal);

        public Writer() => _w = new BinaryWriter(_data, Encoding.UTF8, leaveOpen: true);

        public int Count { get; private set; }
        public long Length => _data.Length;

        public byte[] ToArray() { _w.Flush(); return _data.ToArray(); }

        public void Add(double duration, bool? focus, Vector2 screen, InputFrame input)
        {
            Has has = 0;
            // Bits are compared, not values, so a replayed duration is exact: 0.0 and -0.0 count
            // as different, and a NaN equals itself. The first frame writes its duration whatever
            // it is, as there is nothing before it to repeat.
            if (Count == 0 || BitConverter.DoubleToInt64Bits(duration) != BitConverter.DoubleToInt64Bits(_last.Duration)) has |= Has.Duration;
            if (focus is { } f) has |= Has.Focus | (f ? Has.FocusValue : 0);
            if (Count == 0 || screen != _last.ScreenSize) has |= Has.Screen;
            if (Count == 0 || !input.Held.SetEquals(_last.Input.Held)) has |= Has.Keys;
            if (Count == 0 || !input.Buttons.SetEquals(_last.Input.Buttons)) has |= Has.Buttons;
            // Axes, like the device and the touches, are not compared with the last frame: they
            // are written whenever present, and a missing flag means there are none, not that they
            // stayed the same.
            if (input.Axes.Count > 0) has |= Has.Axes;
            if (Count == 0 || input.Pointer != _last.Input.Pointer) has |= Has.Pointer;
            if (input.PointerHeld) has |= Has.PointerHeld;
            if (Count == 0 || input.PointerButton != _last.Input.PointerButton) has |= Has.PointerButton;
            if (input.Device != null) has |= Has.Device;
            if (input.Touches.Count > 0) has |= Has.Touches;
            // No first-frame test is needed here: without the flag the reader keeps the set it
            // has, and both sides begin with a new InputFrame.
            if (!input.Physical.SetEquals(_last.Input.Physical)) has |= Has.Physical;

            // From here on the order of the writes is the format; Reader.Read must follow it field
            // by field.
            _w.Write7BitEncodedInt((int)has);
            if ((has & Has.Duration) != 0) _w.Write(duration);
            if ((has & Has.Screen) != 0) { _w.Write(screen.X); _w.Write(screen.Y); }
            if ((has & Has.Keys) != 0) _w.Write(KeyMask(input.Held));
            if ((has & Has.Buttons) != 0)
            {
                _buttons.Clear();
                _buttons.UnionWith(input.Buttons);
                _w.Write7BitEncodedInt(_buttons.Count);
                // Sorted, so that equal sets give equal bytes and number new names alike, whatever
                // order the set enumerates in.
                foreach (var b in _buttons.Order(StringComparer.Ordinal)) Name(b);
            }
            if ((has & Has.Axes) != 0)
            {
                _w.Write7BitEncodedInt(input.Axes.Count);
                foreach (var (k, v) in input.Axes) { Name(k); _w.Write(v); }
            }
            if ((has & Has.Pointer) != 0) { _w.Write(input.Pointer.X); _w.Write(input.Pointer.Y); }
            if ((has & Has.PointerButton) != 0) Name(input.PointerButton ?? "");
            if ((has & Has.Device) != 0) _w.Write((byte)input.Device!.Value);
            if ((has & Has.Touches) != 0)
            {
                _w.Write7BitEncodedInt(input.Touches.Count);
                foreach (var t in input.Touches)
                {
                    _w.Write7BitEncodedInt(t.FingerId);
                    _w.Write(t.Position.X); _w.Write(t.Position.Y);
                    _w.Write(t.DeltaPosition.X); _w.Write(t.DeltaPosition.Y);
                    _w.Write((byte)t.Phase);
                }
            }
            if ((has & Has.Physical) != 0)
            {
                _w.Write7BitEncodedInt(input.Physical.Count);
                foreach (var c in input.Physical.Order(StringComparer.Ordinal)) Name(c);
            }
            // Updated only after everything is compared and written, since these values are what
            // the next call measures its changes against.
            _last.Duration = duration;
            _last.ScreenSize = screen;
            input.CopyTo(_last.Input);
            Count++;
        }

        /// <summary>
        /// Writes a name as its number in the table, with the text following only the first time.
        /// For "a", "b", "a" the stream holds 0 "a", 1 "b", 0.
        /// </summary>
        private void Name(string s)
        {
            if (_names.TryGetValue(s, out int i)) { _w.Write7BitEncodedInt(i); return; }
            _w.Write7BitEncodedInt(_names.Count);
            _w.Write(s);
            // The right side is evaluated before the entry is added, so the name gets the old
            // count, the same number just written.
            _names[s] = _names.Count;
        }
    }

    public sealed class Reader
    {
        private readonly BinaryReader _r;
        private readonly List<string> _names = new();
        private readonly int _count;

        public Reader(Replay replay)
        {
            _r = new BinaryReader(new MemoryStream(replay.Frames, writable: false), Encoding.UTF8);
            _count = replay.FrameCount;
        }

        /// <summary>
        /// True once all bytes are consumed; Validate uses it to find data left over after the last
        /// declared frame.
        /// </summary>
        internal bool AtEndOfBytes => _r.BaseStream.Position == _r.BaseStream.Length;

        /// <summary>The frame read last (its input replaces the one before, changes applied).</summary>
        public ReplayFrame Frame { get; } = new();
        /// <summary>
        /// Frames read so far, which after a successful Next is also the 1-based number of the
        /// frame in Frame.
        /// </summary>
        public int Index { get; private set; }

        /// <summary>Reads the next frame into <see cref="Frame"/>; false at the end.</summary>
        public bool Next()
        {
            if (Index >= _count) return false;
            // A failed read leaves Frame partly changed and Index where it was, hence the + 1 in
            // the message. The stream has already moved on, so the reader cannot carry on after
            // this.
            try { Read(); }
            catch (Exception e) when (e is EndOfStreamException or FormatException or ArgumentException or InvalidDataException)
            {
                throw new ReplayRefusedException("damaged", $"damaged at frame {Index + 1}");
            }
            Index++;
            return true;
        }

        private void Read()
        {
            var f = Frame;
            var i = f.Input;
            var has = (Has)_r.Read7BitEncodedInt();
            if ((has & Has.Duration) != 0) f.Duration = _r.ReadDouble();
            // Focus is never carried over: no Focus flag gives null, Focus alone gives false, and
            // Focus with FocusValue gives true.
            f.Focus = (has & Has.Focus) != 0 ? (has & Has.FocusValue) != 0 : null;
            if ((has & Has.Screen) != 0) f.ScreenSize = new Vector2(_r.ReadSingle(), _r.ReadSingle());
            if ((has & Has.Keys) != 0)
            {
                uint mask = _r.ReadUInt32();
                i.Held.Clear();
                for (int k = 0; k < 32; k++)
                    if ((mask & (1u << k)) != 0) i.Held.Add((Key)k);
            }
            if ((has & Has.Buttons) != 0)
            {
                i.Buttons.Clear();
                int n = Small(_r.Read7BitEncodedInt());
                for (int b = 0; b < n; b++) i.Buttons.Add(Name());
            }
            // Cleared even without the flag, because a frame without axes writes nothing to say
            // so; touches below work the same way. Keys and buttons are cleared only when a new
            // set follows.
            i.Axes.Clear();
            if ((has & Has.Axes) != 0)
            {
                int n = Small(_r.Read7BitEncodedInt());
                for (int a = 0; a < n; a++) { var k = Name(); i.Axes[k] = _r.ReadSingle(); }
            }
            if ((has & Has.Pointer) != 0) i.Pointer = new Vector2(_r.ReadSingle(), _r.ReadSingle());
            i.PointerHeld = (has & Has.PointerHeld) != 0;
            // A name of length zero stands for no button, so a release can be told from an
            // unchanged button, which has no flag.
            if ((has & Has.PointerButton) != 0) { var b = Name(); i.PointerButton = b.Length == 0 ? null : b; }
            i.Device = (has & Has.Device) != 0 ? (InputDevice)_r.ReadByte() : null;
            i.Touches.Clear();
            if ((has & Has.Touches) != 0)
            {
                int n = Small(_r.Read7BitEncodedInt());
                for (int t = 0; t < n; t++)
                {
                    int id = _r.Read7BitEncodedInt();
                    // Arguments are evaluated left to right, so X is read before Y, as written.
                    var pos = new Vector2(_r.ReadSingle(), _r.ReadSingle());
                    var delta = new Vector2(_r.ReadSingle(), _r.ReadSingle());
                    i.Touches.Add(new Touch(id, pos, delta, (TouchPhase)_r.ReadByte()));
                }
            }
            if ((has & Has.Physical) != 0)
            {
                i.Physical.Clear();
                int n = Small(_r.Read7BitEncodedInt());
                for (int c = 0; c < n; c++) i.Physical.Add(Name());
            }
        }

        /// <summary>
        /// Checks a count before it drives a loop: 0 and 256 pass, -1 and 257 throw, which Next
        /// reports as a damaged replay.
        /// </summary>
        private static int Small(int n) => n is >= 0 and <= 256 ? n : throw new InvalidDataException("count out of range");

        /// <summary>
        /// Mirrors Writer.Name: with two names known, 0 or 1 picks one of them, 2 means a new text
        /// follows, and 3 or a negative number is refused.
        /// </summary>
        private string Name()
        {
            int i = _r.Read7BitEncodedInt();
            if (i < _names.Count && i >= 0) return _names[i];
            if (i != _names.Count) throw new InvalidDataException("unknown name");
            var s = _r.ReadString();
            _names.Add(s);
            return s;
        }
    }

    /// <summary>
    /// Decodes every frame once, without playing any: each must be whole, last no longer than a frame can, and
    /// the bytes must hold exactly the frames the replay declares. Returns the sum of their durations.
    /// </summary>
    internal static double Validate(Replay replay)
    {
        var reader = new Reader(replay);
        double sum = 0;
        while (reader.Next())
        {
            double d = reader.Frame.Duration;
            // The finite test is needed for NaN, which would pass both comparisons after it. A
            // duration of exactly 0 or exactly the maximum is accepted.
            if (!double.IsFinite(d) || d < 0 || d > Replay.MaxFrameSeconds)
                throw Replay.OutOfRange($"frame {reader.Index} lasts {d} s (0 to {Replay.MaxFrameSeconds} s)");
            var size = reader.Frame.ScreenSize;
            if (!float.IsFinite(size.X) || !float.IsFinite(size.Y)) throw Replay.OutOfRange($"frame {reader.Index} has a screen size that is no number");
            sum += d;
        }
        // Too few bytes already make Next throw; this catches the opposite case, bytes beyond the
        // declared frame count.
        if (!reader.AtEndOfBytes) throw new ReplayRefusedException("damaged", $"damaged after frame {reader.Index}");
        return sum;
    }

    /// <summary>
    /// Sets one bit per key, at the key's numeric value: keys 0 and 3 give 1 + 8 = 9. Values
    /// outside 0 to 31 have no bit and are left out.
    /// </summary>
    private static uint KeyMask(HashSet<Key> keys)
    {
        uint m = 0;
        foreach (var k in keys)
            if ((int)k is >= 0 and < 32) m |= 1u << (int)k;
        return m;
    }

    /// <summary>A whole frame, not relative to one before (the input a scene starts with).</summary>
    internal static void WriteWhole(BinaryWriter w, InputFrame f)
    {
        // Counts are plain 32-bit integers and names are written out in full, so this block can be
        // read without any table or earlier frame.
        w.Write(KeyMask(f.Held));
        w.Write(f.Buttons.Count);
        foreach (var b in f.Buttons.Order(StringComparer.Ordinal)) w.Write(b);
        w.Write(f.Axes.Count);
        foreach (var (k, v) in f.Axes) { w.Write(k); w.Write(v); }
        w.Write(f.Touches.Count);
        foreach (var t in f.Touches)
        {
            w.Write(t.FingerId);
            w.Write(t.Position.X); w.Write(t.Position.Y);
            w.Write(t.DeltaPosition.X); w.Write(t.DeltaPosition.Y);
            w.Write((byte)t.Phase);
        }
        w.Write(f.Pointer.X); w.Write(f.Pointer.Y);
        w.Write(f.PointerHeld);
        w.Write(f.PointerButton ?? "");
        w.Write(f.Device is { } d ? (int)d : -1);
    }

    /// <summary>
    /// Reads in the exact order of WriteWhole, clearing the frame first so nothing it held before
    /// remains. Exceptions from short or bad data go straight to the caller, unlike in Reader.Next.
    /// </summary>
    internal static void ReadWhole(BinaryReader r, InputFrame f)
    {
        f.Clear();
        uint mask = r.ReadUInt32();
        for (int k = 0; k < 32; k++)
            if ((mask & (1u << k)) != 0) f.Held.Add((Key)k);
        int n = Limit(r.ReadInt32());
        for (int i = 0; i < n; i++) f.Buttons.Add(r.ReadString());
        n = Limit(r.ReadInt32());
        for (int i = 0; i < n; i++) { var k = r.ReadString(); f.Axes[k] = r.ReadSingle(); }
        n = Limit(r.ReadInt32());
        for (int i = 0; i < n; i++)
            f.Touches.Add(new Touch(r.ReadInt32(), new Vector2(r.ReadSingle(), r.ReadSingle()), new Vector2(r.ReadSingle(), r.ReadSingle()), (TouchPhase)r.ReadByte()));
        f.Pointer = new Vector2(r.ReadSingle(), r.ReadSingle());
        f.PointerHeld = r.ReadBoolean();
        var pb = r.ReadString();
        f.PointerButton = pb.Length == 0 ? null : pb;
        int d = r.ReadInt32();
        // WriteWhole stores -1 for no device; any negative number is read as null.
        f.Device = d < 0 ? null : (InputDevice)d;
    }

    /// <summary>
    /// The same range as Reader.Small, applied here to the fixed-width counts.
    /// </summary>
    private static int Limit(int n) => n is >= 0 and <= 256 ? n : throw new InvalidDataException("count out of range");
}
