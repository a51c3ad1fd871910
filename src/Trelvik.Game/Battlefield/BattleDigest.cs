using System.Buffers.Binary;
using System.IO.Hashing;
using Trelvik.Engine;

namespace Trelvik.Game.Battlefield;

/// <summary>
/// One number for the whole state of the running battle: every tower's owner, level, soldiers, spawn speed,
/// item time and routes (by the target's place in the tower or obstacle list, with the route's spawn count), every soldier's faction and position to the
/// bit, the statistics, the items left, the game clock and where the generator stands. Two battles with the same
/// digest at every second went the same way.
/// </summary>
public sealed class BattleDigest
{
    byte[] _buffer = new byte[4096];
    int _length;

    /// <summary>The digest of the battle now running in <paramref name="world"/>.</summary>
    public ulong Of(World world)
    {
        _length = 0;
        var towers = world.Battle()._所有塔;
        Add(towers.Count);
        foreach (var node in towers)
        {
            var t = node.GetComponent<塔>();
            if (t is null)
            {
                Add(-1);
                continue;
            }
            Add(t.阵营);
            Add(t._level);
            Add(t._level_xu_数量);
            Add(t._出兵速度);
            Add(t._道具剩余秒数);
            Add(node.Position.X);
            Add(node.Position.Y);
            Add(t._luxian_List.Count);
            foreach (var route in t._luxian_List)
            {
                var r = route.Exists() ? route.GetComponent<箭头>() : null;
                if (r is null)
                {
                    Add(-1);
                    continue;
                }
                var target = r._pengDao_ta;
                var at = target is null ? -1 : towers.IndexOf(target);
                if (at < 0 && target is not null) at = 100000 + world.Battle()._所有资源塔.IndexOf(target);
                Add(at);
                Add(r._refreshInterval);
                Add(r._isStar ? 1 : 0);
            }
        }
        var soldiers = world.TaggedNodes("xiaobing");
        var alive = 0;
        foreach (var s in soldiers)
        {
            if (!s.ActiveInHierarchy) continue;
            alive++;
            Add(s.GetComponent<小兵>()?._阵营 ?? -1);
            Add(s.Position.X);
            Add(s.Position.Y);
        }
        Add(alive);
        Add(world.Battle()._开局时间);
        Add(world.Battle()._对塔造成伤害);
        Add(world.Battle()._消灭小兵数量);
        Add(world.Battle()._生成小兵数量);
        Add(world.Battle().本局游戏道具数量);
        if (world.Battle().BetweenPeople)
            for (var f = 2; f <= OrderCodec.MaxFaction; f++) Add(world.Battle().ItemsLeft(f));
        Add(BitConverter.DoubleToInt64Bits(world.Time.Time));
        Add((long)world.Random.State);
        return XxHash64.HashToUInt64(_buffer.AsSpan(0, _length));
    }

    void Room(int n)
    {
        if (_length + n > _buffer.Length) Array.Resize(ref _buffer, _buffer.Length * 2);
    }

    void Add(int v)
    {
        Room(4);
        BinaryPrimitives.WriteInt32LittleEndian(_buffer.AsSpan(_length), v);
        _length += 4;
    }

    void Add(long v)
    {
        Room(8);
        BinaryPrimitives.WriteInt64LittleEndian(_buffer.AsSpan(_length), v);
        _length += 8;
    }

    void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));
}
