using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Battlefield.Lists;

/// <summary>
/// Small in-place bubble sorts over tower lists. Keys are read afresh at every comparison and only a strictly
/// greater key swaps, so equal keys keep their order (the computer opponent relies on that for ties in distance).
/// Swaps are plain indexed writes and raise no list events.
/// </summary>
public sealed class BubbleSort
{
    /// <summary>Orders nodes by <paramref name="Get_TwoPoints"/> from each node to <paramref name="tr"/>, nearest first.</summary>
    public void Bubble_sort(PList<Node> List, Node tr, Func<Vector3, Vector3, float> Get_TwoPoints)
    {
        var n = List.Count;
        for (var i = 0; i < n - 1; i++)
            for (var j = 0; j < n - 1 - i; j++)
            {
                var a = Get_TwoPoints(List[j].Position, tr.Position);
                var b = Get_TwoPoints(List[j + 1].Position, tr.Position);
                if (a > b) (List[j], List[j + 1]) = (List[j + 1], List[j]);
            }
    }

    /// <summary>Orders physics bodies by distance of their nodes from <paramref name="tr"/>, nearest first.</summary>
    public void Bubble_sort(Collider[] List, Node tr, Func<Vector3, Vector3, float> Get_TwoPoints)
    {
        var n = List.Length;
        for (var i = 0; i < n - 1; i++)
            for (var j = 0; j < n - 1 - i; j++)
            {
                var a = Get_TwoPoints(List[j].Node.Position, tr.Position);
                var b = Get_TwoPoints(List[j + 1].Node.Position, tr.Position);
                if (a > b) (List[j], List[j + 1]) = (List[j + 1], List[j]);
            }
    }

    /// <summary>Orders tower nodes by their tower's level, lowest first.</summary>
    public void Bubble_sort(PList<Node> 塔)
    {
        var n = 塔.Count;
        for (var i = 0; i < n - 1; i++)
            for (var j = 0; j < n - 1 - i; j++)
            {
                var a = 塔[j].GetComponent<塔>()!._level;
                var b = 塔[j + 1].GetComponent<塔>()!._level;
                if (a > b) (塔[j], 塔[j + 1]) = (塔[j + 1], 塔[j]);
            }
    }

    /// <summary>Orders floats ascending in place and returns the same array.</summary>
    public float[] Bubble_sort(float[] floats)
    {
        var n = floats.Length;
        for (var i = 0; i < n - 1; i++)
            for (var j = 0; j < n - 1 - i; j++)
                if (floats[j] > floats[j + 1]) (floats[j], floats[j + 1]) = (floats[j + 1], floats[j]);
        return floats;
    }
}
