using System.Collections;
using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game;

/// <summary>A development aid with a few trial operations; the game does not use it.</summary>
public sealed class test : Component
{
    public RectTransform? ceishi;
    public Vector2 _ceshiceshi;

    protected override void Start()
    {
        if (ceishi is not null) DebugLog.Log($"test: {ceishi.Width} x {ceishi.Height}");
    }

    /// <summary>Resizes <see cref="ceishi"/> to <see cref="_ceshiceshi"/> in 20 steps.</summary>
    public void gaibiandaxiao()
    {
        if (ceishi is not null) 改变UI大小(ceishi, _ceshiceshi, 20);
    }

    public void 改变UI大小(RectTransform 要改变的UI, Vector2 改变后的尺寸, float 多少份来呈现)
    {
        var s = 要改变的UI.Size;
        StartCoroutine(改变UI大小携程(要改变的UI, 改变后的尺寸, (改变后的尺寸 - s) / 多少份来呈现));
    }

    IEnumerator 改变UI大小携程(RectTransform ui, Vector2 size, Vector2 step)
    {
        yield return new WaitForSeconds(0.0001f);
        ui.SizeDelta += step;
        if (Vector2.Distance(size, ui.SizeDelta) <= 10) yield break;
        StartCoroutine(改变UI大小携程(ui, size, step));
    }

    /// <summary>Logs when a UI node's anchored x leaves the canvas's reference width.</summary>
    public static void Is_溢出屏幕范围(Node 目标)
    {
        if (目标.Rect is not { } r) return;
        var half = Screen.Width * 0.5f;
        if (r.AnchoredPosition.X < -half) DebugLog.Log("超出左边");
        if (r.AnchoredPosition.X > half) DebugLog.Log("超出右边");
    }

    public float Get_TwoPoints(Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    public void yidong() => Node.AddComponent<全局变量>();

    public void shijian() { }
}
