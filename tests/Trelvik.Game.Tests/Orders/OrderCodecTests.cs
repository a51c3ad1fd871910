/*
 * Pins down the byte form of orders from both sides. What ToBytes writes must come back equal
 * through TryRead, damaged input must give a null order with a message, and orders outside the
 * allowed ranges must throw on writing. Reading reports problems and writing throws.
 */
namespace Trelvik.Game.Tests.Orders;

/// <summary>The binary form of an order: every order reads back as written, and hostile bytes are refused in words.</summary>
public class OrderCodecTests
{
    /// <summary>
    /// The samples sit at the edges of the ranges: faction 6, the largest two-byte id, and slots 0
    /// and MaxSlot.
    /// </summary>
    public static TheoryData<Order> Orders => new()
    {
        new LayRoute(1, 1, 2),
        new LayRoute(6, ushort.MaxValue, 1),
        new DeleteRoute(3, 17, 0),
        new DeleteRoute(1, 2, OrderCodec.MaxSlot),
        new UseItem(1, 9, ItemKind.FasterSpawning),
        new UseItem(1, 300, ItemKind.NoSpawning),
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Every_order_reads_back_as_written_and_leaves_what_follows(Order order)
    {
        var bytes = OrderCodec.ToBytes(order);
        Assert.Equal(OrderCodec.LengthOf(order), bytes.Length);
        Assert.True(bytes.Length <= OrderCodec.MaxLength);
        Assert.Equal(OrderCodec.Version, bytes[0]);
        // Two foreign bytes follow the order. The reported length must still be the order's own,
        // so that a reader knows where the next one begins.
        var followed = bytes.Concat(new byte[] { 0xAB, 0xCD }).ToArray();
        var read = OrderCodec.TryRead(followed, out var length, out var problem);
        Assert.Null(problem);
        Assert.Equal(order, read);
        Assert.Equal(bytes.Length, length);
    }

    /// <summary>
    /// Each row spoils one field. The bytes are the form, the kind, the faction, a two-byte object
    /// id, and then the target, slot or item. A route takes 7 bytes and an item order 6.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { }, "cut short before its kind")]
    [InlineData(new byte[] { 1, 1 }, "cut short before its kind")]
    [InlineData(new byte[] { 2, 1, 1, 1, 0, 2, 0 }, "form 2")]
    [InlineData(new byte[] { 1, 9, 1, 1, 0, 2, 0 }, "unknown kind 9")]
    [InlineData(new byte[] { 1, 0, 1, 1, 0, 2, 0 }, "unknown kind 0")]
    [InlineData(new byte[] { 1, 1, 7, 1, 0, 2, 0 }, "faction 7")]
    [InlineData(new byte[] { 1, 1, 1, 1, 0, 2 }, "cut short (6 of 7 bytes)")]
    [InlineData(new byte[] { 1, 1, 1, 0, 0, 2, 0 }, "names object 0")]
    [InlineData(new byte[] { 1, 1, 1, 1, 0, 0, 0 }, "aims at object 0")]
    [InlineData(new byte[] { 1, 2, 1, 1, 0, 16, 0 }, "slot 16")]
    [InlineData(new byte[] { 1, 3, 1, 1, 0, 3 }, "unknown item 3")]
    [InlineData(new byte[] { 1, 3, 1, 1, 0 }, "cut short (5 of 6 bytes)")]
    public void Hostile_bytes_make_no_order_and_say_what_was_wrong(byte[] bytes, string said)
    {
        Assert.Null(OrderCodec.TryRead(bytes, out var length, out var problem));
        Assert.Equal(0, length);
        Assert.Contains(said, problem);
    }

    [Fact]
    public void An_order_that_has_no_binary_form_is_not_written()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => OrderCodec.ToBytes(new LayRoute(1, 0, 2)));
        Assert.Throws<ArgumentOutOfRangeException>(() => OrderCodec.ToBytes(new LayRoute(7, 1, 2)));
        Assert.Throws<ArgumentOutOfRangeException>(() => OrderCodec.ToBytes(new DeleteRoute(1, 1, OrderCodec.MaxSlot + 1)));
        Assert.Throws<ArgumentOutOfRangeException>(() => OrderCodec.ToBytes(new UseItem(1, 1, (ItemKind)9)));
        // A route needs 7 bytes and the buffer has 6. Assert.Throws wants the exact type, so the
        // out-of-range exception used above would not pass here.
        Assert.Throws<ArgumentException>(() => OrderCodec.Write(new LayRoute(1, 1, 2), new byte[6]));
    }
}
