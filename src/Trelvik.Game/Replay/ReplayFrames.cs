/*
 * Packs recorded frames into a compact byte stream and reads them back. The writer and its nested
 * reader each remember the last time step and position, so a frame that repeats them stores
 * neither, and frames can only be decoded from the first onward. Both sides must handle the fields
 * in the same order: flags, step, position, wheel, then key count and keys. The reader throws
 * ReplayRefusedException for a stream that ends early or holds values it does not accept.
 */
using System.Buffers.Binary;
using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game;

/// <summary>One recorded frame: its time step and its pointer and keys as the world took them.</summary>
public struct RecordedFrame
{
    public float Dt;
    public Vector2 Position;
    public bool Held, Pressed, Released;
    public float Wheel;
    /// <summary>
    /// Null, not empty, when the reader finds no keys in the frame.
    /// </summary>
    public Key[]? Keys;
}

/// <summary>
/// The frames of a recording as bytes, a few per frame: a flag byte, then only what changed since the frame
/// before (the time step, the position, a wheel turn, the keys pressed).
/// </summary>
public sealed class ReplayFrameWriter
{
    /// <summary>
    /// Together these fill the low seven bits; the reader refuses a flag byte with the eighth set.
    /// </summary>
    const byte HeldBit = 1, PressedBit = 2, ReleasedBit = 4, MovedBit = 8, WheelBit = 16, KeysBit = 32, NewStepBit = 64;

    byte[] _bytes = new byte[1 << 16];
    int _length;
    /// <summary>
    /// NaN differs in its bits from any finite number, so a first frame with finite values always
    /// writes its step and position.
    /// </summary>
    float _dt = float.NaN;
    Vector2 _position = new(float.NaN);

    public int Count { get; private set; }

    public void Add(float dt, RecordedPointer p, IReadOnlyList<Key> keys)
    {
        // Reserves the largest size the frame can take, since the writes below do not check for
        // room.
        Room(1 + 4 + 8 + 4 + 1 + keys.Count);
        var flags = (byte)((p.Held ? HeldBit : 0) | (p.Pressed ? PressedBit : 0) | (p.Released ? ReleasedBit : 0));
        // Compared by bits, so 0 and -0 count as different and the replay gets back the exact
        // value. A held pointer with nothing else changed costs one byte, 1; a first frame with a
        // fresh press costs 13, with flags 1+2+8+64 = 75.
        var moved = BitConverter.SingleToInt32Bits(p.Position.X) != BitConverter.SingleToInt32Bits(_position.X)
            || BitConverter.SingleToInt32Bits(p.Position.Y) != BitConverter.SingleToInt32Bits(_position.Y);
        var newStep = BitConverter.SingleToInt32Bits(dt) != BitConverter.SingleToInt32Bits(_dt);
        if (moved) flags |= MovedBit;
        if (p.Wheel != 0) flags |= WheelBit;
        if (keys.Count > 0) flags |= KeysBit;
        if (newStep) flags |= NewStepBit;
        _bytes[_length++] = flags;
        if (newStep) PutFloat(dt);
        if (moved)
        {
            PutFloat(p.Position.X);
            PutFloat(p.Position.Y);
        }
        if (p.Wheel != 0) PutFloat(p.Wheel);
        if (keys.Count > 0)
        {
            // The count is a single byte, so keys past the 255th are dropped.
            var n = Math.Min(keys.Count, 255);
            _bytes[_length++] = (byte)n;
            for (var i = 0; i < n; i++) _bytes[_length++] = (byte)keys[i];
        }
        _dt = dt;
        _position = p.Position;
        Count++;
    }

    /// <summary>
    /// A copy, so frames added later do not alter it.
    /// </summary>
    public byte[] ToArray() => _bytes.AsSpan(0, _length).ToArray();

    void PutFloat(float v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(_bytes.AsSpan(_length), v);
        _length += 4;
    }

    void Room(int n)
    {
        if (_length + n > _bytes.Length) Array.Resize(ref _bytes, _bytes.Length * 2);
    }

    /// <summary>Reads the frames back in order.</summary>
    public sealed class Reader(byte[] bytes)
    {
        int _at;
        float _dt;
        Vector2 _position = new(-10000, -10000);

        /// <summary>
        /// Check this before each Next, which throws at the end of the stream.
        /// </summary>
        public bool AtEnd => _at >= bytes.Length;

        /// <summary>The next frame; a damaged stream is refused.</summary>
        public RecordedFrame Next()
        {
            var flags = Byte();
            if ((flags & 0x80) != 0) throw new ReplayRefusedException("is damaged (a frame of unknown kind)");
            if ((flags & NewStepBit) != 0) _dt = Float();
            if ((flags & MovedBit) != 0) _position = new Vector2(Float(), Float());
            var frame = new RecordedFrame
            {
                Dt = _dt,
                Position = _position,
                Held = (flags & HeldBit) != 0,
                Pressed = (flags & PressedBit) != 0,
                Released = (flags & ReleasedBit) != 0,
                Wheel = (flags & WheelBit) != 0 ? Float() : 0,
            };
            // Read after the initializer above, which has already consumed the wheel's bytes.
            if ((flags & KeysBit) != 0)
            {
                var n = Byte();
                frame.Keys = new Key[n];
                for (var i = 0; i < n; i++)
                {
                    var k = Byte();
                    if (!Enum.IsDefined((Key)k)) throw new ReplayRefusedException($"is damaged (a key numbered {k})");
                    frame.Keys[i] = (Key)k;
                }
            }
            // Also covers a step or position carried over from earlier frames.
            if (!float.IsFinite(frame.Dt) || frame.Dt < 0 || !float.IsFinite(frame.Position.X) || !float.IsFinite(frame.Position.Y) || !float.IsFinite(frame.Wheel))
                throw new ReplayRefusedException("is damaged (a frame out of range)");
            return frame;
        }

        byte Byte() => _at < bytes.Length ? bytes[_at++] : throw new ReplayRefusedException("is damaged (its frames end early)");

        float Float()
        {
            if (_at + 4 > bytes.Length) throw new ReplayRefusedException("is damaged (its frames end early)");
            var v = BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(_at));
            _at += 4;
            return v;
        }
    }
}
