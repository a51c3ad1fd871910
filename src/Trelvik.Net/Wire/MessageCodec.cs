/*
 * Turns the messages of a network game into bytes and back. ToBytes puts the kind byte first and
 * appends the fields through Writer, which throws on a value that does not fit its field, since
 * that is a mistake of the sending side. TryRead takes the kind byte, then lets the arm for that
 * kind take the fields in order through one Reader, whose cursor and first recorded problem they
 * share. The two sides are bound only by field order and width, so a change to one has to be made
 * to the other as well. SeatMask holds the seat bits that bundles use to hand seats to computers
 * and back.
 */
using System.Buffers.Binary;
using System.Text;
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik.Net.Wire;

/// <summary>
/// The bytes of a network game's messages: the kind, then its fields, little-endian; texts as a length byte and
/// UTF-8; orders in their own binary form (<see cref="OrderCodec"/>). A hello carries the message form right after
/// its kind, then the game version, so that a peer of any other form can still be told both versions.
/// <para>Everything read comes from a peer and is hostile: <see cref="TryRead"/> takes at most
/// <see cref="MaxMessageBytes"/>, checks every field's range and that nothing is left over, and says in plain words
/// what was wrong; it never throws and never makes more than the limits allow.</para>
/// </summary>
public static class MessageCodec
{
    /// <summary>The form of the messages written now; a hello of any other is refused (2: the start names the computers' rank).</summary>
    public const int FormatVersion = 2;

    /// <summary>No message is longer; a longer one is dropped unread.</summary>
    public const int MaxMessageBytes = 1024;

    /// <summary>Seats of a battle: one to six factions.</summary>
    public const int MaxSeats = OrderCodec.MaxFaction;

    /// <summary>Orders one seat may give in one turn.</summary>
    public const int MaxOrdersPerTurn = 16;

    /// <summary>The longest text of a message (a reason, a version).</summary>
    public const int MaxTextBytes = 200;

    /// <summary>The highest turn number a message may name (a battle of days).</summary>
    public const long MaxTurn = uint.MaxValue;

    // ---------------------------------------------------------------- writing

    /// <summary>The message's bytes.</summary>
    public static byte[] ToBytes(Message message)
    {
        // The order of the writes in each case below is the wire layout itself: nothing in the
        // bytes names a field, so swapping two lines makes the reading side take one value for the
        // other. Handshake.Refusal compares FormatVersion, which is what keeps builds with
        // different layouts from playing together.
        var w = new Writer();
        w.Byte((byte)message.Kind);
        switch (message)
        {
            case Hello h:
                w.UShort(h.FormatVersion);
                w.Text(h.GameVersion);
                w.Text(h.Name);
                break;
            case Welcome m:
                w.Byte(m.Seat);
                w.Byte(m.Seats);
                Settings(w, m.Start);
                break;
            case Refused r:
                w.Text(r.Reason);
                break;
            case Lobby l:
                // The count goes ahead of the entries because the reader has no other way to know
                // where the list ends; Start, Orders and both bundle forms do the same.
                w.Byte(l.Seats.Count);
                foreach (var s in l.Seats)
                {
                    w.Text(s.Name);
                    w.Byte(s.Ready ? 1 : 0);
                }
                break;
            case Ready r:
                w.Byte(r.IsReady ? 1 : 0);
                break;
            case Start s:
                Settings(w, s.Settings);
                w.Byte(s.Delay);
                w.Byte(s.FramesPerTurn);
                w.Byte(s.Names.Count);
                foreach (var n in s.Names) w.Text(n);
                break;
            case TurnOrders t:
                w.UInt(t.Turn);
                Orders(w, t.Orders);
                break;
            case Bundle b:
                BundleBody(w, b);
                break;
            case BundleRun run:
                // The count is one byte, so a run of more than 255 bundles throws here. The size
                // limit usually comes first: a bundle of six seats without orders has a body of 8
                // + 6 * 2 = 20 bytes, so 51 of them make 2 + 51 * 20 = 1022 bytes and a 52nd would
                // pass 1024.
                w.Byte(run.Bundles.Count);
                foreach (var b in run.Bundles) BundleBody(w, b);
                break;
            case DigestReport d:
                w.UInt(d.Turn);
                w.UInt(d.GameSecond);
                w.ULong(d.Value);
                w.Byte(d.Final ? 1 : 0);
                break;
            case PauseRequest p:
                w.Byte(p.Pause ? 1 : 0);
                break;
            case PauseState p:
                w.Byte(p.Paused ? 1 : 0);
                w.Byte(p.BySeat);
                break;
            case Waiting wt:
                w.Byte(wt.Seat);
                // A wait is clamped, not refused as other numbers are: 70,000 seconds goes out as
                // 65,535 and a negative count as 0, so a long wait cannot make the sending throw.
                w.UShort(Math.Clamp(wt.Seconds, 0, ushort.MaxValue));
                break;
            case SeatLeft l:
                w.Byte(l.Seat);
                w.UInt(l.Turn);
                break;
            case SeatBack l:
                w.Byte(l.Seat);
                w.UInt(l.Turn);
                break;
            case OutOfStep o:
                w.UInt(o.GameSecond);
                break;
            // The kind byte says it all, but the empty case is needed: without it a Leave would
            // fall to the default and throw.
            case Leave:
                break;
            case Ping p:
                w.UInt(p.Stamp);
                break;
            case Pong p:
                w.UInt(p.Stamp);
                break;
            case Rejoin j:
                w.UInt(j.FromTurn);
                break;
            case Probe p:
                w.UShort(p.FormatVersion);
                break;
            case HostAnswer a:
                w.Text(a.GameVersion);
                w.Text(a.HostName);
                w.Byte(a.Seats);
                w.Byte(a.FreeSeats);
                w.Byte(a.Started ? 1 : 0);
                break;
            default:
                // Reached by a message type that has no case above; a new type needs a case here
                // and an arm in TryRead.
                throw new ArgumentException($"no form for {message.GetType().Name}", nameof(message));
        }
        var bytes = w.ToArray();
        // The size is known only once the fields are written. Throwing here keeps the sender from
        // handing out a message that TryRead would refuse for its length; BodyLength goes through
        // this check too.
        if (bytes.Length > MaxMessageBytes) throw new ArgumentException($"a {message.Kind} message of {bytes.Length} bytes is longer than {MaxMessageBytes}", nameof(message));
        return bytes;
    }

    /// <summary>
    /// Twelve bytes, shared by Welcome and Start and read back by ReadSettings.
    /// </summary>
    static void Settings(Writer w, BattleSettings s)
    {
        w.Int(s.Seed);
        w.Byte(s.Neutrals);
        // A byte has no sign, so a negative number of obstacles travels as 255 and ReadSettings
        // turns it back into -1. Any other negative value comes back as -1 too.
        w.Byte(s.Obstacles < 0 ? 255 : s.Obstacles);
        w.Byte(s.GameSpeed);
        w.UInt(s.MaxGameSeconds);
        w.Byte(s.ComputerRank);
    }

    /// <summary>
    /// A bundle without its kind byte, so that a single Bundle and each entry of a BundleRun have
    /// the same layout and ReadBundle serves both.
    /// </summary>
    static void BundleBody(Writer w, Bundle b)
    {
        w.UInt(b.Turn);
        w.Byte(b.Speed);
        w.Byte(b.TakeOvers);
        w.Byte(b.TakeBacks);
        w.Byte(b.Seats.Count);
        foreach (var s in b.Seats)
        {
            w.Byte(s.Seat);
            Orders(w, s.Orders);
        }
    }

    /// <summary>The bytes <paramref name="b"/> takes inside a <see cref="BundleRun"/>.</summary>
    public static int BodyLength(Bundle b) => ToBytes(b).Length - 1;

    static void Orders(Writer w, IReadOnlyList<Order> orders)
    {
        // The same limit as in ReadOrders: too many orders fail at the sender, where the cause is,
        // and not at the peer that would refuse the message.
        if (orders.Count > MaxOrdersPerTurn) throw new ArgumentException($"{orders.Count} orders in one turn (at most {MaxOrdersPerTurn})", nameof(orders));
        w.Byte(orders.Count);
        foreach (var o in orders) w.Order(o);
    }

    /// <summary>
    /// A growing buffer with a write position. The number methods take wider types than they write
    /// and check the range before the cast, because an unchecked cast would wrap silently: 256
    /// would go out as the byte 0.
    /// </summary>
    sealed class Writer
    {
        byte[] _b = new byte[64];
        int _n;

        /// <summary>
        /// Makes sure k more bytes fit, and must be called before writing at _n. Doubling keeps the
        /// copies few, and the second term covers one large piece: with 60 of 64 bytes used and 200
        /// wanted, the buffer grows to 260, not 128.
        /// </summary>
        void Room(int k)
        {
            if (_n + k > _b.Length) Array.Resize(ref _b, Math.Max(_b.Length * 2, _n + k));
        }

        public void Byte(int v)
        {
            if (v is < 0 or > 255) throw new ArgumentOutOfRangeException(nameof(v), $"{v} does not fit a byte");
            Room(1);
            _b[_n++] = (byte)v;
        }

        public void UShort(int v)
        {
            if (v is < 0 or > ushort.MaxValue) throw new ArgumentOutOfRangeException(nameof(v), $"{v} does not fit two bytes");
            Room(2);
            BinaryPrimitives.WriteUInt16LittleEndian(_b.AsSpan(_n), (ushort)v);
            _n += 2;
        }

        /// <summary>
        /// Takes a long so that turns up to uint.MaxValue and plain int seconds both fit the
        /// parameter; a negative value throws.
        /// </summary>
        public void UInt(long v)
        {
            if (v is < 0 or > uint.MaxValue) throw new ArgumentOutOfRangeException(nameof(v), $"{v} does not fit four bytes");
            Room(4);
            BinaryPrimitives.WriteUInt32LittleEndian(_b.AsSpan(_n), (uint)v);
            _n += 4;
        }

        /// <summary>
        /// The one signed number of the format, used for the seed: any int is valid, so there is no
        /// range to check.
        /// </summary>
        public void Int(int v)
        {
            Room(4);
            BinaryPrimitives.WriteInt32LittleEndian(_b.AsSpan(_n), v);
            _n += 4;
        }

        public void ULong(ulong v)
        {
            Room(8);
            BinaryPrimitives.WriteUInt64LittleEndian(_b.AsSpan(_n), v);
            _n += 8;
        }

        public void Text(string s)
        {
            // The limit and the length byte count UTF-8 bytes, not characters: "é" counts as 2. As
            // the limit is 200, the length fits its single byte.
            var k = Encoding.UTF8.GetByteCount(s);
            if (k > MaxTextBytes) throw new ArgumentException($"a text of {k} bytes is longer than {MaxTextBytes}", nameof(s));
            Byte(k);
            Room(k);
            _n += Encoding.UTF8.GetBytes(s, _b.AsSpan(_n));
        }

        public void Order(Order o)
        {
            // An order's length is known only after it is written, so room is made for the longest
            // one and the position moves on by what was really used.
            Room(OrderCodec.MaxLength);
            _n += OrderCodec.Write(o, _b.AsSpan(_n));
        }

        /// <summary>
        /// Copies out only the part written; the spare room behind _n must not be sent, since
        /// TryRead refuses leftover bytes.
        /// </summary>
        public byte[] ToArray() => _b.AsSpan(0, _n).ToArray();
    }

    // ---------------------------------------------------------------- reading

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Reads one whole message: the message, or null and why not (<paramref name="problem"/>, fit to print: it holds
    /// no text of the peer's unescaped).
    /// </summary>
    public static Message? TryRead(ReadOnlySpan<byte> bytes, out string? problem)
    {
        // An empty message has to be turned away before bytes[0] is read below.
        if (bytes.Length == 0) return Fail(out problem, "an empty message");
        if (bytes.Length > MaxMessageBytes) return Fail(out problem, $"a message of {bytes.Length} bytes (at most {MaxMessageBytes})");
        var r = new Reader(bytes[1..]);
        var kind = (MessageKind)bytes[0];
        // Each && chain reads in wire order and stops at the first field that fails. Where an arm
        // ends in r.Bad, its text is only a fallback: a welcome cut after its seat has already
        // recorded "cut short", and Bad keeps the earlier reason. SeatLeft and SeatBack start at
        // seat 2, since seat 1 is the host's. A PauseState may name seat 0, which stands for
        // nobody. Seconds are held to int.MaxValue before they are cast to int.
        Message? m = kind switch
        {
            MessageKind.Hello => ReadHello(ref r),
            MessageKind.Welcome => r.Byte(out var seat) && r.Byte(out var seats) && ReadSettings(ref r, out var s)
                && seat is >= 1 and <= MaxSeats && seats is >= 2 and <= MaxSeats && seat <= seats
                ? new Welcome(seat, seats, s) : r.Bad("a welcome names a seat or a number of seats out of range"),
            MessageKind.Refused => r.Text(out var reason) ? new Refused(reason) : null,
            MessageKind.Lobby => ReadLobby(ref r),
            MessageKind.Ready => r.Flag(out var ready) ? new Ready(ready) : null,
            MessageKind.Start => ReadStart(ref r),
            MessageKind.TurnOrders => r.Turn(out var turn) && ReadOrders(ref r, out var orders) ? new TurnOrders(turn, orders) : null,
            MessageKind.Bundle => ReadBundle(ref r),
            MessageKind.BundleRun => ReadBundleRun(ref r),
            MessageKind.Digest => r.Turn(out var dt) && r.UInt(out var sec) && sec <= int.MaxValue && r.ULong(out var v) && r.Flag(out var fin)
                ? new DigestReport(dt, (int)sec, v, fin) : r.Bad("a digest is cut short or names a second out of range"),
            MessageKind.PauseRequest => r.Flag(out var p) ? new PauseRequest(p) : null,
            MessageKind.PauseState => r.Flag(out var ps) && r.Byte(out var by) && by <= MaxSeats ? new PauseState(ps, by) : r.Bad("a pause names a seat out of range"),
            MessageKind.Waiting => r.Byte(out var ws) && ws is >= 1 and <= MaxSeats && r.UShort(out var wsec) ? new Waiting(ws, wsec) : r.Bad("a wait names a seat out of range"),
            MessageKind.SeatLeft => r.Byte(out var ls) && ls is >= 2 and <= MaxSeats && r.Turn(out var lt) ? new SeatLeft(ls, lt) : r.Bad("a departure names a seat out of range"),
            MessageKind.SeatBack => r.Byte(out var bs) && bs is >= 2 and <= MaxSeats && r.Turn(out var bt) ? new SeatBack(bs, bt) : r.Bad("a return names a seat out of range"),
            MessageKind.OutOfStep => r.UInt(out var os) && os <= int.MaxValue ? new OutOfStep((int)os) : r.Bad("an out-of-step notice names a second out of range"),
            MessageKind.Leave => new Leave(),
            MessageKind.Ping => r.UInt(out var ping) ? new Ping(ping) : null,
            MessageKind.Pong => r.UInt(out var pong) ? new Pong(pong) : null,
            MessageKind.Rejoin => r.Turn(out var from) ? new Rejoin(from) : null,
            MessageKind.Probe => r.UShort(out var pf) ? new Probe(pf) : null,
            MessageKind.HostAnswer => ReadHostAnswer(ref r),
            _ => r.Bad($"a message of unknown kind {bytes[0]}"),
        };
        if (m is null) return Fail(out problem, $"a {Name(kind)} message: {r.Problem ?? "cut short"}");
        // Fields that read well are not enough: bytes left over mean that sender and reader
        // disagree about the layout.
        if (!r.AtEnd) return Fail(out problem, $"a {Name(kind)} message with {r.Left} bytes too many");
        problem = null;
        return m;
    }

    /// <summary>
    /// The cast from a byte to MessageKind succeeds for undefined values too, so the name is given
    /// only for a defined kind.
    /// </summary>
    static string Name(MessageKind kind) => Enum.IsDefined(kind) ? kind.ToString() : "unknown";

    /// <summary>
    /// Reads a hello as far as its versions even when its form is not this one (what follows them may be laid out
    /// otherwise), so the refusal can name both.
    /// </summary>
    static Message? ReadHello(ref Reader r)
    {
        if (!r.UShort(out var format) || !r.Text(out var version)) return r.Bad("a hello is cut short before its versions");
        if (format != FormatVersion) return new Hello(format, version, "");
        if (!r.Text(out var name)) return null;
        return new Hello(format, version, name);
    }

    static bool ReadSettings(ref Reader r, out BattleSettings settings)
    {
        // On false the settings stay null, so callers must stop at once and not touch them.
        settings = null!;
        if (!r.Int(out var seed) || !r.Byte(out var neutrals) || !r.Byte(out var obstacles) || !r.Byte(out var speed) || !r.UInt(out var max)
            || !r.Byte(out var rank)) return false;
        // The range checks come before the casts and the construction below. 255 is let through as
        // the mark for -1 obstacles, max must fit an int, and the rank has to be one of
        // Ranks.Playable, not merely some byte.
        if (neutrals > BattleSettings.MaxTowers || (obstacles > BattleSettings.MaxTowers && obstacles != 255) || speed is < 1 or > GameTime.MaxSpeed
            || max > int.MaxValue || !Ranks.Playable.Contains((Rank)rank))
        {
            r.Bad("the battle's start is out of range");
            return false;
        }
        settings = new BattleSettings(seed, neutrals, obstacles == 255 ? -1 : obstacles, speed, (int)max) { ComputerRank = rank };
        return true;
    }

    static Message? ReadHostAnswer(ref Reader r)
    {
        if (!r.Text(out var version) || !r.Text(out var name) || !r.Byte(out var seats) || !r.Byte(out var free) || !r.Flag(out var started)) return null;
        // Free seats must be fewer than the seats, because the host holds one: a game of 2 can
        // offer 0 or 1.
        if (seats is < 2 or > MaxSeats || free >= seats) return r.Bad($"an answer of {free} free seats of {seats}");
        // WindowNetPlay.Found puts the host's name into its line as it stands, so a name that
        // breaks the name rules is refused here. The version is passed on unjudged, and that list
        // escapes it.
        if (PlayerName.Problem(name) is { } why) return r.Bad(why);
        return new HostAnswer(version, name, seats, free, started);
    }

    static Message? ReadLobby(ref Reader r)
    {
        if (!r.Byte(out var n)) return null;
        // Checked before the list is made, so the number of seats a peer claims never sets its
        // size unchecked.
        if (n is < 2 or > MaxSeats) return r.Bad($"a lobby of {n} seats (2 to {MaxSeats})");
        var seats = new List<SeatInfo>(n);
        for (var i = 0; i < n; i++)
        {
            if (!r.Text(out var name) || !r.Flag(out var ready)) return null;
            // An empty name is allowed and skips the name rules: it marks a seat without a
            // person's name.
            if (name.Length > 0 && PlayerName.Problem(name) is { } why) return r.Bad(why);
            seats.Add(new SeatInfo(name, ready));
        }
        return new Lobby(seats);
    }

    static Message? ReadStart(ref Reader r)
    {
        if (!ReadSettings(ref r, out var s) || !r.Byte(out var delay) || !r.Byte(out var frames) || !r.Byte(out var n)) return null;
        // One to 60 for both; WindowNetPlay.Host clamps its frames per turn to the same range.
        if (delay is < 1 or > 60 || frames is < 1 or > 60) return r.Bad("a start with a delay or a turn length out of range");
        if (n is < 2 or > MaxSeats) return r.Bad($"a start of {n} seats (2 to {MaxSeats})");
        var names = new List<string>(n);
        for (var i = 0; i < n; i++)
        {
            if (!r.Text(out var name)) return null;
            if (name.Length > 0 && PlayerName.Problem(name) is { } why) return r.Bad(why);
            names.Add(name);
        }
        // Names stand in seat order, so index 0 is seat 1, the host's. The others may be empty,
        // which WindowNetPlay.Finish takes as a seat played by a computer.
        if (names[0].Length == 0) return r.Bad("a start without the host's name");
        return new Start(s, delay, frames, names);
    }

    /// <summary>
    /// Shared by TurnOrders and the seats of a bundle. On false the reason is already in the reader
    /// and the list may be null or half filled, so callers drop it.
    /// </summary>
    static bool ReadOrders(ref Reader r, out List<Order> orders)
    {
        orders = null!;
        if (!r.Byte(out var n)) return false;
        if (n > MaxOrdersPerTurn)
        {
            r.Bad($"{n} orders in one turn (at most {MaxOrdersPerTurn})");
            return false;
        }
        orders = new List<Order>(n);
        for (var i = 0; i < n; i++)
        {
            if (!r.Order(out var o)) return false;
            orders.Add(o);
        }
        return true;
    }

    static Message? ReadBundle(ref Reader r)
    {
        if (!r.Turn(out var turn) || !r.Byte(out var speed) || !r.Byte(out var takeOvers) || !r.Byte(out var takeBacks) || !r.Byte(out var n)) return null;
        if (speed is < 1 or > GameTime.MaxSpeed) return r.Bad($"a bundle at game speed {speed}");
        // Both masks are joined to test them at once: a bit outside seats 2 to 6 is refused, such
        // as 0b10 for the host's seat 1.
        if (((takeOvers | takeBacks) & ~SeatMask.AllComputerSeats) != 0) return r.Bad("a bundle hands a seat to a computer that no computer can take");
        // A seat in both masks would leave it open who plays it from this turn on: 0b1000 in each
        // names seat 3 twice over.
        if ((takeOvers & takeBacks) != 0) return r.Bad("a bundle hands a seat to a computer and back at once");
        if (n > MaxSeats) return r.Bad($"a bundle for {n} seats (at most {MaxSeats})");
        var seats = new List<SeatOrders>(n);
        // One bit for each seat already read: after seats 2 and 5 it is 0b10_0100, and a second
        // seat 5 is refused. The range test stands first in the condition, so only seats 1 to 6
        // are shifted.
        var seen = 0;
        for (var i = 0; i < n; i++)
        {
            if (!r.Byte(out var seat)) return null;
            if (seat is < 1 or > MaxSeats || (seen & (1 << seat)) != 0) return r.Bad($"a bundle names seat {seat} out of range or twice");
            seen |= 1 << seat;
            if (!ReadOrders(ref r, out var orders)) return null;
            // Orders carry their own faction, so it is compared with the seat they are listed
            // under; otherwise a bundle could move one seat's towers in another seat's name.
            foreach (var o in orders)
                if (o.Faction != seat) return r.Bad($"a bundle gives seat {seat} an order of faction {o.Faction}");
            seats.Add(new SeatOrders(seat, orders));
        }
        return new Bundle(turn, speed, takeOvers, seats) { TakeBacks = takeBacks };
    }

    static Message? ReadBundleRun(ref Reader r)
    {
        if (!r.Byte(out var n)) return null;
        // A run holds at least one bundle, so whoever takes it can rely on a first turn.
        if (n == 0) return r.Bad("a run of no bundles");
        var bundles = new List<Bundle>(n);
        for (var i = 0; i < n; i++)
        {
            if (ReadBundle(ref r) is not Bundle b) return null;
            // Turns must follow one another without gap or repeat: 7, 8, 9 passes, while 7, 9 and
            // 7, 7 are refused. The first bundle has nothing before it, and its turn is taken as
            // it comes.
            if (i > 0 && b.Turn != bundles[^1].Turn + 1) return r.Bad($"a run of bundles that skips from turn {bundles[^1].Turn} to {b.Turn}");
            bundles.Add(b);
        }
        return new BundleRun(bundles);
    }

    /// <summary>
    /// Sets the reason and gives null in one expression, so that each early return of TryRead also
    /// fills its out parameter.
    /// </summary>
    static Message? Fail(out string? problem, string why)
    {
        problem = why;
        return null;
    }

    /// <summary>
    /// A cursor over the bytes behind the kind byte. It is a struct, so helpers must take it by
    /// ref: a copy would advance its own position and keep its own problem, and the caller would
    /// read the same bytes again.
    /// </summary>
    ref struct Reader(ReadOnlySpan<byte> bytes)
    {
        readonly ReadOnlySpan<byte> _b = bytes;
        int _at;

        public string? Problem { get; private set; }
        public readonly bool AtEnd => _at == _b.Length;
        public readonly int Left => _b.Length - _at;

        /// <summary>
        /// The first reason wins, since later ones only follow from it. It returns a null Message
        /// so that a reader can refuse with "return r.Bad(...)" or use it as the other branch of a
        /// condition.
        /// </summary>
        public Message? Bad(string why)
        {
            Problem ??= why;
            return null;
        }

        /// <summary>
        /// Tests for n more bytes without moving the cursor. Zero always passes, which is how an
        /// empty text at the very end of a message is read.
        /// </summary>
        bool Need(int n)
        {
            if (_b.Length - _at >= n) return true;
            Problem ??= "cut short";
            return false;
        }

        public bool Byte(out int v)
        {
            v = 0;
            if (!Need(1)) return false;
            v = _b[_at++];
            return true;
        }

        public bool Flag(out bool v)
        {
            v = false;
            if (!Byte(out var b)) return false;
            // Only 0 and 1 count as yes or no; treating any other byte as true would hide a reader
            // that has slipped out of step with the layout.
            if (b > 1)
            {
                Bad($"a yes-or-no of {b}");
                return false;
            }
            v = b == 1;
            return true;
        }

        public bool UShort(out int v)
        {
            v = 0;
            if (!Need(2)) return false;
            v = BinaryPrimitives.ReadUInt16LittleEndian(_b[_at..]);
            _at += 2;
            return true;
        }

        /// <summary>
        /// Gives a long because four unsigned bytes can exceed an int; callers that need an int
        /// test the value before casting.
        /// </summary>
        public bool UInt(out long v)
        {
            v = 0;
            if (!Need(4)) return false;
            v = BinaryPrimitives.ReadUInt32LittleEndian(_b[_at..]);
            _at += 4;
            return true;
        }

        /// <summary>
        /// No further check is needed, as MaxTurn is the highest value four bytes can hold.
        /// </summary>
        public bool Turn(out long v) => UInt(out v);

        public bool Int(out int v)
        {
            v = 0;
            if (!Need(4)) return false;
            v = BinaryPrimitives.ReadInt32LittleEndian(_b[_at..]);
            _at += 4;
            return true;
        }

        public bool ULong(out ulong v)
        {
            v = 0;
            if (!Need(8)) return false;
            v = BinaryPrimitives.ReadUInt64LittleEndian(_b[_at..]);
            _at += 8;
            return true;
        }

        public bool Text(out string s)
        {
            s = "";
            // The length byte is consumed first, then Need makes sure the text itself is there
            // before anything is sliced.
            if (!Byte(out var n) || !Need(n)) return false;
            if (n > MaxTextBytes)
            {
                Bad($"a text of {n} bytes (at most {MaxTextBytes})");
                return false;
            }
            try
            {
                // StrictUtf8 throws on malformed bytes where the default encoding would put
                // replacement characters; the catch turns that into an ordinary refusal, so the
                // exception does not leave TryRead.
                s = StrictUtf8.GetString(_b.Slice(_at, n));
            }
            catch (DecoderFallbackException)
            {
                Bad("a text that is not UTF-8");
                return false;
            }
            _at += n;
            return true;
        }

        public bool Order(out Order o)
        {
            o = null!;
            // The order codec gets the whole rest of the message, because only it can tell where
            // an order ends; the cursor then moves on by the length it reports.
            var read = OrderCodec.TryRead(_b[_at..], out var length, out var why);
            if (read is null)
            {
                Bad(why ?? "an order that cannot be read");
                return false;
            }
            _at += length;
            o = read;
            return true;
        }
    }
}

/// <summary>Sets of seats as bits (bit f for faction f).</summary>
public static class SeatMask
{
    /// <summary>Seats 2 to 6: the ones a computer may take over (the host's seat 1 ends the game when it goes).</summary>
    public const int AllComputerSeats = 0b111_1100;

    /// <summary>
    /// Bit 0 stands for no seat, so seat numbers are used unshifted: for the mask 0b10_0100, seats
    /// 2 and 5 give true and seat 3 gives false.
    /// </summary>
    public static bool Has(int mask, int seat) => (mask & (1 << seat)) != 0;
}
