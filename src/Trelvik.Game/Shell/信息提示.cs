using System.Collections;
using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Shell;

/// <summary>
/// One info toast: from its first activation it rises by half its own height in <see cref="cishi"/> steps of
/// 0.02 s of game time, then takes itself out of the live-toast list and is destroyed (about 1.02 s in all).
/// </summary>
public sealed class 信息提示 : Component
{
    public RectTransform? tcttr;

    /// <summary>First the toast's height, then the rise per step.</summary>
    public float w;

    /// <summary>Steps still to go.</summary>
    public int cishi = 50;

    protected override void Awake()
    {
        tcttr = Node.Rect;
        w = tcttr?.Height ?? 0;
        w = cishi > 0 ? w * 0.5f / cishi : 0;
        StartCoroutine(移动());
    }

    IEnumerator 移动()
    {
        yield return new WaitForSeconds(0.02f);
        if (cishi != 0)
        {
            if (tcttr is not null) tcttr.AnchoredPosition += new Vector2(0, w);
            cishi--;
            StartCoroutine(移动());
            yield break;
        }
        if (GetComponent<UiText>() is { } text) World.Session()._text信息列表.Remove(text);
        World.Destroy(Node);
    }
}
