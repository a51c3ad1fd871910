using System.Collections;
using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Battlefield.Obstacles;

/// <summary>An obstacle's tongue: coloured by its faction, it shrinks back in 20 steps of 0.05 s and is gone.</summary>
public sealed class 障碍物舌头 : Component
{
    /// <summary>Full scale at launch; each step removes 5 % of it.</summary>
    public Vector3 _v3;

    /// <summary>Shrink steps done so far.</summary>
    public int shijian;

    public int _阵营;

    static readonly WaitForSeconds s_step = new(0.05f);

    protected override void Start()
    {
        if (Node.ChildCount > 0)
        {
            var first = Node.GetChild(0);
            if (_阵营 != 0) 战场.Shezhi_Color(_阵营, first);
            else if (first.GetComponent<SpriteRenderer>() is { } sr) sr.Color = GameSkin.NeutralTongue;
        }
        StartCoroutine(缩回去(Node, _v3));
    }

    /// <summary>One shrink step; destroys the tongue after the twentieth.</summary>
    public IEnumerator 缩回去(Node 起始, Vector3 full)
    {
        yield return s_step;
        起始.LocalScale -= 0.05f * full;
        shijian += 1;
        if (shijian == 20)
        {
            World.Destroy(起始);
            shijian = 0;
        }
        else
        {
            StartCoroutine(缩回去(起始, full));
        }
    }
}
