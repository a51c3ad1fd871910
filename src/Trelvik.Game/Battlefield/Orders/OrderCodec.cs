using System.Buffers.Binary;

namespace Trelvik.Game.Battlefield.Orders;

/// <summary>
/// The compact binary form of an order, for replays and the network: a version byte, the kind, the faction, then
/// the kind's fields, little-endian. A route order is 7 bytes, an item order 6. What comes from a file or a peer
/// is hostile: <see cref="TryRead"/> checks the version, the kind, every field's range and the length before it
/// makes an order, and says in plain words what was wrong.
/// </summary>
public static class OrderCodec
{
    /// <summary>The form written now; a reader refuses any other.</summary>
    public const byte Version = 1;

    /// <summary>The longest form of any order.</summary>
    public const int MaxLength = 7;

    /// <summary>The highest faction (neutral 0, the player 1, computers 2 to 6).</summary>
    public const int MaxFaction = 6;

    /// <summary>Bytes the order takes.</summary>
    public static int LengthOf(Order order) => order.Kind == OrderKind.UseItem ? 6 : 7;

    /// <summary>Writes the order at the start of <paramref name="into"/>; the bytes written.</summary>
    public static int Write(Order order, Span<byte> into)
    {
        var n = LengthOf(order);
        if (into.Length < n) throw new ArgumentException($"an order needs {n} bytes, {into.Length} were given", nameof(into));
        if (order.Faction is < 0 or > MaxFaction) throw new ArgumentOutOfRangeException(nameof(order), $"faction {order.Faction} is not one of 0 to {MaxFaction}");
        into[0] = Version;
        into[1] = (byte)order.Kind;
        into[2] = (byte)order.Faction;
        switch (order)
        {
            case LayRoute r:
                BinaryPrimitives.WriteUInt16LittleEndian(into[3..], Id(r.From));
                BinaryPrimitives.WriteUInt16LittleEndian(into[5..], Id(r.To));
                break;
            case DeleteRoute d:
                BinaryPrimitives.WriteUInt16LittleEndian(into[3..], Id(d.From));
                BinaryPrimitives.WriteUInt16LittleEndian(into[5..], Slot(d.Slot));
                break;
            case UseItem u:
                BinaryPrimitives.WriteUInt16LittleEndian(into[3..], Id(u.Tower));
                if (!Enum.IsDefined(u.Item)) throw new ArgumentOutOfRangeException(nameof(order), $"item {u.Item} is not known");
                into[5] = (byte)u.Item;
                break;
            default:
                throw new ArgumentException($"no binary form for {order.GetType().Name}", nameof(order));
        }
        return n;
    }

    /// <summary>The order's bytes.</summary>
    public static byte[] ToBytes(Order order)
    {
        var bytes = new byte[LengthOf(order)];
        Write(order, bytes);
        return bytes;
    }

    /// <summary>
    /// Reads one order from the start of <paramref name="from"/>: the order and the bytes it took, or null and why
    /// not (<paramref name="problem"/>). Bytes after the order are left for the caller.
    /// </summary>
    public static Order? TryRead(ReadOnlySpan<byte> from, out int length, out string? problem)
    {
        length = 0;
        if (from.Length < 3) return Fail(out problem, "an order is cut short before its kind");
        if (from[0] != Version) return Fail(out problem, $"an order of form {from[0]} (this game reads form {Version})");
        var kind = (OrderKind)from[1];
        if (!Enum.IsDefined(kind)) return Fail(out problem, $"an order of unknown kind {from[1]}");
        int faction = from[2];
        if (faction > MaxFaction) return Fail(out problem, $"an order from faction {faction} (factions are 0 to {MaxFaction})");
        var n = kind == OrderKind.UseItem ? 6 : 7;
        if (from.Length < n) return Fail(out problem, $"a {kind} order is cut short ({from.Length} of {n} bytes)");
        int first = BinaryPrimitives.ReadUInt16LittleEndian(from[3..]);
        if (first == 0) return Fail(out problem, $"a {kind} order names object 0 (ids start at 1)");
        Order order;
        switch (kind)
        {
            case OrderKind.LayRoute:
                int to = BinaryPrimitives.ReadUInt16LittleEndian(from[5..]);
                if (to == 0) return Fail(out problem, "a route order aims at object 0 (ids start at 1)");
                order = new LayRoute(faction, first, to);
                break;
            case OrderKind.DeleteRoute:
                int slot = BinaryPrimitives.ReadUInt16LittleEndian(from[5..]);
                if (slot > MaxSlot) return Fail(out problem, $"a route deletion names slot {slot} (slots are 0 to {MaxSlot})");
                order = new DeleteRoute(faction, first, slot);
                break;
            default:
                var item = (ItemKind)from[5];
                if (!Enum.IsDefined(item)) return Fail(out problem, $"an item order names unknown item {from[5]}");
                order = new UseItem(faction, first, item);
                break;
        }
        length = n;
        problem = null;
        return order;
    }

    /// <summary>The highest route slot an order may name.</summary>
    public const int MaxSlot = 15;

    static ushort Id(int id) =>
        id is >= 1 and <= ushort.MaxValue ? (ushort)id : throw new ArgumentOutOfRangeException(nameof(id), $"object id {id} is not one of 1 to {ushort.MaxValue}");

    static ushort Slot(int slot) =>
        slot is >= 0 and <= MaxSlot ? (ushort)slot : throw new ArgumentOutOfRangeException(nameof(slot), $"route slot {slot} is not one of 0 to {MaxSlot}");

    static Order? Fail(out string? problem, string why)
    {
        problem = why;
        return null;
    }
}
