using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Trelvik.Engine;

namespace Trelvik.Game.Replays;

/// <summary>One recorded frame: its time step and its pointer and keys as the world took them, and what reached the
/// battle from outside in it.</summary>
public struct RecordedFrame
{
    public float Dt;
    public Vector2 Position;
    public bool Held, Pressed, Released;
    public float Wheel;
    public Key[]? Keys;
    public List<OutsideAnswer>? Outside;
}

/// <summary>What reached a battle from outside in a frame, in the order it came.</summary>
public enum OutsideKind : byte
{
    /// <summary>An answer of the advertising service.</summary>
    Advert = 1,
    /// <summary>Whether the network was reachable when the game asked.</summary>
    Network = 2,
    /// <summary>The advert state the battle began in (the first frame's, once).</summary>
    AdvertState = 3,
    /// <summary>A person's order that took effect (<see cref="RecordedInput.Order"/>).</summary>
    Order = 4,
    /// <summary>A change the session made to how the battle runs: its time scale, speed or difficulty (<see cref="RecordedInput.Control"/>).</summary>
    Control = 5,
    /// <summary>A computer took a person's seat over, or gave it back (<see cref="RecordedInput.Seat"/>).</summary>
    Seat = 6,
}

/// <summary>A seat of a battle between people that a computer took over (at its rank) or gave back to its person.</summary>
public readonly record struct SeatChange(int Faction, bool TakenOver, Rank Rank);

/// <summary>What a change to how the battle runs changed.</summary>
public enum ControlKind : byte
{
    /// <summary>The game-time scale: 0 paused (the settings panel, a video), 1 running.</summary>
    TimeScale = 1,
    /// <summary>The game speed, 1 to 3.</summary>
    Speed = 2,
    /// <summary>The stored difficulty, which the computers' towers read as they spawn.</summary>
    Difficulty = 3,
    /// <summary>The battle closed here: played to its end, or left for the menus (value 0).</summary>
    End = 4,
}

/// <summary>
/// What a person or the session did to a battle in a part of a frame: an order, a new value for one of the
/// controls, or a seat changing hands. A replay gives it back at the end of the same part (<see cref="FramePhase"/>)
/// of the same slice, or, for what came between two frames (<see cref="BeforeFrame"/>), before the frame begins.
/// </summary>
public sealed record RecordedInput(FramePhase Phase, Order? Order = null, ControlKind Control = 0, float Value = 0, SeatChange? Seat = null)
{
    /// <summary>It came between the frame before and this one (a turn of a network game is given so), not in a part of it.</summary>
    public bool BeforeFrame { get; init; }

    /// <summary>The byte that stands for "before the frame" where a part of a frame is written.</summary>
    internal const byte BeforeFrameByte = 0xFF;

    internal byte PhaseByte => BeforeFrame ? BeforeFrameByte : (byte)Phase;

    /// <summary>The highest time scale a recording may set (the game sets 0 or 1).</summary>
    public const float MaxTimeScale = 8;

    /// <summary>True when <paramref name="value"/> is one a control can hold.</summary>
    public static bool Holds(ControlKind control, float value) => float.IsFinite(value) && control switch
    {
        ControlKind.TimeScale => value is >= 0 and <= MaxTimeScale,
        ControlKind.Speed => value is >= 游戏速度.最低 and <= 游戏速度.最高 && value == MathF.Floor(value),
        ControlKind.Difficulty => value is >= 0 and <= 10,
        ControlKind.End => value == 0,
        _ => false,
    };
}

/// <summary>One thing from outside: its kind, the slice of the frame it came in, and what it said.</summary>
public sealed record OutsideAnswer(OutsideKind Kind, int Slice, AdEvent Advert = default, bool Reachable = false, AdvertState? State = null,
    RecordedInput? Input = null);

/// <summary>
/// The frames of a recording as bytes, a few per frame: a flag byte, then only what changed since the frame
/// before (the time step, the position, a wheel turn, the keys pressed), and, in a frame something from outside
/// reached the battle in (an advert's answer, the network's), a count and those answers. A battle without them
/// writes nothing more than the flag byte's fields.
/// </summary>
public sealed class ReplayFrameWriter
{
    const byte HeldBit = 1, PressedBit = 2, ReleasedBit = 4, MovedBit = 8, WheelBit = 16, KeysBit = 32, NewStepBit = 64, OutsideBit = 128;

    /// <summary>Longest text an answer keeps (placement, message), in bytes; longer ones are cut.</summary>
    public const int MaxAnswerText = 512;

    /// <summary>Most answers one frame keeps.</summary>
    public const int MaxAnswersPerFrame = 255;

    byte[] _bytes = new byte[1 << 16];
    int _length;
    float _dt = float.NaN;
    Vector2 _position = new(float.NaN);
    // Where the last frame's count of answers stands, or -1 while it has none.
    int _lastFlagAt = -1, _outsideCountAt = -1;
    List<OutsideAnswer>? _beforeFirst;

    public int Count { get; private set; }

    /// <summary>
    /// Something from outside that reached the battle in the frame added last (or, before the first frame, in the
    /// first). Its bytes follow that frame's.
    /// </summary>
    public void AddOutside(OutsideAnswer answer)
    {
        if (Count == 0)
        {
            (_beforeFirst ??= new()).Add(answer);
            return;
        }
        if (_outsideCountAt < 0)
        {
            Room(1);
            _bytes[_lastFlagAt] |= OutsideBit;
            _outsideCountAt = _length;
            _bytes[_length++] = 0;
        }
        if (_bytes[_outsideCountAt] == MaxAnswersPerFrame) return;
        _bytes[_outsideCountAt]++;
        Room(3);
        _bytes[_length++] = (byte)answer.Kind;
        _bytes[_length++] = (byte)Math.Clamp(answer.Slice, 0, 255);
        switch (answer.Kind)
        {
            case OutsideKind.Advert:
                _bytes[_length++] = (byte)answer.Advert.Kind;
                Room(1);
                _bytes[_length++] = answer.Advert.Code;
                PutText(answer.Advert.Placement);
                PutText(answer.Advert.Message);
                break;
            case OutsideKind.Network:
                _bytes[_length++] = (byte)(answer.Reachable ? 1 : 0);
                break;
            case OutsideKind.Order:
            {
                var input = answer.Input!;
                _bytes[_length++] = input.PhaseByte;
                Room(OrderCodec.MaxLength);
                _length += OrderCodec.Write(input.Order!, _bytes.AsSpan(_length));
                break;
            }
            case OutsideKind.Control:
            {
                var input = answer.Input!;
                _bytes[_length++] = input.PhaseByte;
                Room(5);
                _bytes[_length++] = (byte)input.Control;
                BinaryPrimitives.WriteSingleLittleEndian(_bytes.AsSpan(_length), input.Value);
                _length += 4;
                break;
            }
            case OutsideKind.Seat:
            {
                var input = answer.Input!;
                var seat = input.Seat!.Value;
                _bytes[_length++] = input.PhaseByte;
                Room(3);
                _bytes[_length++] = (byte)seat.Faction;
                _bytes[_length++] = (byte)(seat.TakenOver ? 1 : 0);
                _bytes[_length++] = (byte)seat.Rank;
                break;
            }
            case OutsideKind.AdvertState:
            {
                var st = answer.State!;
                _bytes[_length++] = st.Service;
                Room(9 + 4 + 1);
                _bytes[_length++] = (byte)((st.TestMode ? 1 : 0) | (st.Ready ? 2 : 0) | (st.Watched ? 4 : 0) | (st.BannerLoaded ? 8 : 0) | (st.BannerShown ? 16 : 0));
                BinaryPrimitives.WriteInt64LittleEndian(_bytes.AsSpan(_length), st.LocalNow.Ticks);
                _length += 8;
                BinaryPrimitives.WriteSingleLittleEndian(_bytes.AsSpan(_length), st.VideoSeconds);
                _length += 4;
                var n = Math.Min(st.Loaded.Count, AdvertState.MaxLoaded);
                _bytes[_length++] = (byte)n;
                for (var i = 0; i < n; i++) PutText(st.Loaded[i]);
                break;
            }
        }
    }

    void PutText(string? text)
    {
        // Only printable texts are kept (the reader refuses others): what would not print is kept escaped.
        var b = Encoding.UTF8.GetBytes(SafeText.IsPrintable(text ?? "") ? text ?? "" : SafeText.Of(text, MaxAnswerText));
        var n = b.Length;
        if (n > MaxAnswerText)
        {
            // Cut at a character's start, so what is kept still reads.
            n = MaxAnswerText;
            while (n > 0 && (b[n] & 0xC0) == 0x80) n--;
        }
        Room(2 + n);
        _bytes[_length++] = (byte)(n & 0x7F | (n > 0x7F ? 0x80 : 0));
        if (n > 0x7F) _bytes[_length++] = (byte)(n >> 7);
        b.AsSpan(0, n).CopyTo(_bytes.AsSpan(_length));
        _length += n;
    }

    public void Add(float dt, RecordedPointer p, IReadOnlyList<Key> keys)
    {
        Room(1 + 4 + 8 + 4 + 1 + keys.Count);
        var flags = (byte)((p.Held ? HeldBit : 0) | (p.Pressed ? PressedBit : 0) | (p.Released ? ReleasedBit : 0));
        var moved = BitConverter.SingleToInt32Bits(p.Position.X) != BitConverter.SingleToInt32Bits(_position.X)
            || BitConverter.SingleToInt32Bits(p.Position.Y) != BitConverter.SingleToInt32Bits(_position.Y);
        var newStep = BitConverter.SingleToInt32Bits(dt) != BitConverter.SingleToInt32Bits(_dt);
        if (moved) flags |= MovedBit;
        if (p.Wheel != 0) flags |= WheelBit;
        if (keys.Count > 0) flags |= KeysBit;
        if (newStep) flags |= NewStepBit;
        _lastFlagAt = _length;
        _outsideCountAt = -1;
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
            var n = Math.Min(keys.Count, 255);
            _bytes[_length++] = (byte)n;
            for (var i = 0; i < n; i++) _bytes[_length++] = (byte)keys[i];
        }
        _dt = dt;
        _position = p.Position;
        Count++;
        if (_beforeFirst is { } first)
        {
            _beforeFirst = null;
            foreach (var a in first) AddOutside(a);
        }
    }

    public byte[] ToArray() => _bytes.AsSpan(0, _length).ToArray();

    void PutFloat(float v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(_bytes.AsSpan(_length), v);
        _length += 4;
    }

    void Room(int n)
    {
        if (_length + n > _bytes.Length) Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, _length + n));
    }

    /// <summary>Reads the frames back in order.</summary>
    public sealed class Reader(byte[] bytes)
    {
        int _at;
        float _dt;
        Vector2 _position = new(-10000, -10000);

        public bool AtEnd => _at >= bytes.Length;

        // Far beyond any screen: a pointer further out is no pointer the game took.
        const float MaxPosition = 1e7f, MaxWheel = 1e4f;

        /// <summary>
        /// The seats of the battle the frames belong to when they are checked against it: a seat may change hands only
        /// in a battle between people (0: a battle alone) and only a seat of the battle. Null: not checked.
        /// </summary>
        public int? Seats { get; init; }

        /// <summary>
        /// Reads all of <paramref name="bytes"/> as <paramref name="count"/> frames, each checked as <see cref="Next"/>
        /// checks it, and nothing after them; the real seconds they took. A damaged stream is refused.
        /// <paramref name="seats"/>: see <see cref="Seats"/>.
        /// </summary>
        public static double Check(byte[] bytes, int count, int? seats = null)
        {
            var reader = new Reader(bytes) { Seats = seats };
            var seconds = 0.0;
            for (var i = 0; i < count; i++) seconds += reader.Next().Dt;
            if (!reader.AtEnd) throw new ReplayRefusedException("is damaged (its frames run on past their count)");
            return seconds;
        }

        /// <summary>The next frame; a damaged stream is refused.</summary>
        public RecordedFrame Next()
        {
            var flags = Byte();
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
            if ((flags & OutsideBit) != 0) frame.Outside = Outside();
            // A frame's time is taken after the clock's cap on it; positions and wheel turns within any screen and device.
            if (!(frame.Dt is >= 0 and <= GameTime.MaxFrame) || !(Math.Abs(frame.Position.X) <= MaxPosition) || !(Math.Abs(frame.Position.Y) <= MaxPosition)
                || !(Math.Abs(frame.Wheel) <= MaxWheel))
                throw new ReplayRefusedException("is damaged (a frame out of range)");
            return frame;
        }

        List<OutsideAnswer> Outside()
        {
            var n = Byte();
            if (n == 0) throw new ReplayRefusedException("is damaged (a frame of no answers)");
            var list = new List<OutsideAnswer>(n);
            for (var i = 0; i < n; i++)
            {
                var kind = Byte();
                var slice = Byte();
                switch ((OutsideKind)kind)
                {
                    case OutsideKind.Advert:
                    {
                        var answer = Byte();
                        if (!Enum.IsDefined((AdAnswer)answer)) throw new ReplayRefusedException($"is damaged (an advert answer of kind {answer})");
                        var code = Byte();
                        var placement = Text();
                        list.Add(new OutsideAnswer(OutsideKind.Advert, slice, new AdEvent((AdAnswer)answer, placement, code, Text())));
                        break;
                    }
                    case OutsideKind.Network:
                        list.Add(new OutsideAnswer(OutsideKind.Network, slice, Reachable: Byte() switch
                        {
                            0 => false,
                            1 => true,
                            var b => throw new ReplayRefusedException($"is damaged (a network answer of {b})"),
                        }));
                        break;
                    case OutsideKind.Order:
                    {
                        var (phase, before) = Phase();
                        var order = OrderCodec.TryRead(bytes.AsSpan(_at), out var length, out var problem)
                            ?? throw new ReplayRefusedException($"is damaged ({problem})");
                        _at += length;
                        list.Add(new OutsideAnswer(OutsideKind.Order, slice, Input: new RecordedInput(phase, order) { BeforeFrame = before }));
                        break;
                    }
                    case OutsideKind.Control:
                    {
                        var (phase, before) = Phase();
                        var control = (ControlKind)Byte();
                        var value = Float();
                        if (!RecordedInput.Holds(control, value)) throw new ReplayRefusedException("is damaged (a control out of range)");
                        // A battle closes in a part of a frame, never between two.
                        if (before && control == ControlKind.End) throw new ReplayRefusedException("is damaged (a battle closed between two frames)");
                        list.Add(new OutsideAnswer(OutsideKind.Control, slice, Input: new RecordedInput(phase, Control: control, Value: value) { BeforeFrame = before }));
                        break;
                    }
                    case OutsideKind.Seat:
                    {
                        var (phase, before) = Phase();
                        var faction = Byte();
                        var taken = Byte();
                        var rank = Byte();
                        // The player's own faction has no computer of its own to take it over.
                        if (faction is < 2 or > OrderCodec.MaxFaction || taken > 1)
                            throw new ReplayRefusedException($"is damaged (a seat {faction} changing hands)");
                        if (!Enum.IsDefined((Rank)rank) || (Rank)rank == Rank.Greedy)
                            throw new ReplayRefusedException($"is damaged (seat {faction} taken over at rank {rank}, which is no rank of the game)");
                        if (Seats == 0) throw new ReplayRefusedException("is damaged (a seat changing hands in a battle played alone)");
                        if (faction > Seats) throw new ReplayRefusedException($"is damaged (a seat {faction} changing hands in a battle of {Seats})");
                        list.Add(new OutsideAnswer(OutsideKind.Seat, slice, Input: new RecordedInput(phase, Seat: new SeatChange(faction, taken == 1, (Rank)rank)) { BeforeFrame = before }));
                        break;
                    }
                    case OutsideKind.AdvertState:
                    {
                        var service = Byte();
                        var flags = Byte();
                        if (service > 3 || flags > 31) throw new ReplayRefusedException("is damaged (an advert state out of range)");
                        if (_at + 8 > bytes.Length) throw new ReplayRefusedException("is damaged (its frames end early)");
                        var ticks = BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(_at));
                        _at += 8;
                        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) throw new ReplayRefusedException("is damaged (an advert state's time out of range)");
                        var video = Float();
                        if (!float.IsFinite(video) || video is < 0 or > AdvertState.MaxVideoSeconds) throw new ReplayRefusedException("is damaged (an advert state's video length out of range)");
                        var count = Byte();
                        if (count > AdvertState.MaxLoaded) throw new ReplayRefusedException($"is damaged (an advert state of {count} placements)");
                        var loaded = new string[count];
                        for (var k = 0; k < count; k++) loaded[k] = Text();
                        list.Add(new OutsideAnswer(OutsideKind.AdvertState, slice, State: new AdvertState
                        {
                            Service = service, TestMode = (flags & 1) != 0, Ready = (flags & 2) != 0, Watched = (flags & 4) != 0,
                            BannerLoaded = (flags & 8) != 0, BannerShown = (flags & 16) != 0,
                            LocalNow = new DateTime(ticks, DateTimeKind.Local), VideoSeconds = video, Loaded = loaded,
                        }));
                        break;
                    }
                    default:
                        throw new ReplayRefusedException($"is damaged (an answer from outside of kind {kind})");
                }
            }
            return list;
        }

        string Text()
        {
            // The length first, bounded before anything is allocated for it.
            int n = Byte();
            if ((n & 0x80) != 0) n = n & 0x7F | Byte() << 7;
            if (n > MaxAnswerText) throw new ReplayRefusedException($"is damaged (an answer's text of {n} bytes)");
            if (_at + n > bytes.Length) throw new ReplayRefusedException("is damaged (its frames end early)");
            try
            {
                var text = ReplayFile.StrictUtf8.GetString(bytes, _at, n);
                _at += n;
                // Shown in messages and the log: a text that would not print is no answer the game recorded.
                if (!SafeText.IsPrintable(text)) throw new ReplayRefusedException("is damaged (an answer's text holds characters that do not print)");
                return text;
            }
            catch (DecoderFallbackException)
            {
                throw new ReplayRefusedException("is damaged (an answer's text does not read)");
            }
        }

        byte Byte() => _at < bytes.Length ? bytes[_at++] : throw new ReplayRefusedException("is damaged (its frames end early)");

        (FramePhase Phase, bool BeforeFrame) Phase()
        {
            var b = Byte();
            if (b == RecordedInput.BeforeFrameByte) return (FramePhase.Steps, true);
            var phase = (FramePhase)b;
            return Enum.IsDefined(phase) ? (phase, false) : throw new ReplayRefusedException("is damaged (an input in no part of a frame)");
        }

        float Float()
        {
            if (_at + 4 > bytes.Length) throw new ReplayRefusedException("is damaged (its frames end early)");
            var v = BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(_at));
            _at += 4;
            return v;
        }
    }
}
