namespace Trelvik.Game;

/// <summary>What releasing a route drag at the pointer would do, and why not when it would lay nothing.</summary>
public enum 拖拽答复
{
    /// <summary>Nothing to say: the pointer is on empty ground, or has not left the tower yet.</summary>
    无,
    /// <summary>A foreign tower or a monster in reach and in sight: the release attacks it.</summary>
    进攻,
    /// <summary>An own tower in reach and in sight: the release supports it.</summary>
    支援,
    /// <summary>Farther than a route may reach.</summary>
    太远,
    /// <summary>Another tower or a monster stands in the way.</summary>
    被挡住,
    /// <summary>The tower has no free route slot (one route at level 1, two above).</summary>
    没有空闲路线,
    /// <summary>The pointer is back on the tower the drag started from.</summary>
    同一座塔,
    /// <summary>The two towers are linked already (this way, or an own route back).</summary>
    已有路线,
    /// <summary>Released on empty ground without having pointed at a target.</summary>
    没有目标,
}

/// <summary>
/// Which answer a route drag gets: pure rules, read from the same facts the drag itself tests, so the answer
/// shown is always what the release does.
/// </summary>
public static class 拖拽判定
{
    /// <summary>
    /// The answer for the object under the pointer. The distance is judged before the line of sight, because the
    /// sight line is cast no farther than a route may reach: beyond it the target is too far, not hidden.
    /// </summary>
    /// <param name="有空闲路线">The tower had a free route slot when the press began.</param>
    /// <param name="离开过塔">The pointer has left the tower since the press.</param>
    /// <param name="指着自己">The pointer is over the tower itself.</param>
    /// <param name="是目标">The pointer is over a tower or a monster (something a route may go to).</param>
    /// <param name="同阵营">That target is a tower of the dragging tower's faction.</param>
    /// <param name="已连着">The two are linked already (a route this way, or an own route back).</param>
    /// <param name="距离">Distance from the tower to the target.</param>
    /// <param name="最长距离">The longest a route may be.</param>
    /// <param name="看得见">Nothing stands between the tower and the target.</param>
    public static 拖拽答复 判断(bool 有空闲路线, bool 离开过塔, bool 指着自己, bool 是目标, bool 同阵营, bool 已连着,
        float 距离, float 最长距离, bool 看得见)
    {
        if (!有空闲路线) return 拖拽答复.没有空闲路线;
        if (指着自己) return 离开过塔 ? 拖拽答复.同一座塔 : 拖拽答复.无;
        if (!是目标) return 拖拽答复.无;
        if (距离 > 最长距离) return 拖拽答复.太远;
        if (!看得见) return 拖拽答复.被挡住;
        if (已连着) return 拖拽答复.已有路线;
        return 同阵营 ? 拖拽答复.支援 : 拖拽答复.进攻;
    }

    /// <summary>True for the answers under which a release lays a route to the pointed target.</summary>
    public static bool 可以(拖拽答复 a) => a is 拖拽答复.进攻 or 拖拽答复.支援;

    /// <summary>
    /// The answer a release gets when it lays nothing, given what the pointer shows now and whether a target was
    /// chosen earlier in the drag. Off every target the release lays the route to the chosen one (only the route
    /// itself can still refuse); over a tower or monster it cannot reach, the release refuses as the words did, for
    /// that drops the chosen one. None when the release lays a route, or when there is nothing to answer (a press
    /// and release on the tower itself).
    /// </summary>
    public static 拖拽答复? 松开时拒绝(拖拽答复 当前, bool 已选目标, bool 离开过塔)
    {
        if (当前 == 拖拽答复.没有空闲路线) return 离开过塔 ? 拖拽答复.没有空闲路线 : null;
        return 当前 switch
        {
            拖拽答复.无 => 离开过塔 && !已选目标 ? 拖拽答复.没有目标 : null,
            拖拽答复.进攻 or 拖拽答复.支援 => null,
            拖拽答复.已有路线 when 已选目标 => null,
            _ => 当前,
        };
    }

    /// <summary>The short words shown at the end of the dragged line, in the stored language; empty for none.</summary>
    public static string 文字(Engine.PreferenceStore prefs, 拖拽答复 a) => a switch
    {
        拖拽答复.进攻 => 语言.取(prefs, 词条.答复进攻),
        拖拽答复.支援 => 语言.取(prefs, 词条.答复支援),
        拖拽答复.太远 => 语言.取(prefs, 词条.答复太远),
        拖拽答复.被挡住 => 语言.取(prefs, 词条.答复被挡住),
        拖拽答复.没有空闲路线 => 语言.取(prefs, 词条.答复没有空闲路线),
        拖拽答复.同一座塔 => 语言.取(prefs, 词条.答复同一座塔),
        拖拽答复.已有路线 => 语言.取(prefs, 词条.答复已有路线),
        拖拽答复.没有目标 => 语言.取(prefs, 词条.答复没有目标),
        _ => "",
    };

    /// <summary>The toast of a refused release, in the stored language.</summary>
    public static string 提示(Engine.PreferenceStore prefs, 拖拽答复 a) => a switch
    {
        拖拽答复.太远 => 语言.取(prefs, 词条.拒绝太远),
        拖拽答复.被挡住 => 语言.取(prefs, 词条.拒绝被挡住),
        拖拽答复.没有空闲路线 => 语言.取(prefs, 词条.拒绝没有空闲路线),
        拖拽答复.同一座塔 => 语言.取(prefs, 词条.拒绝同一座塔),
        拖拽答复.已有路线 => 语言.取(prefs, 词条.拒绝已有路线),
        拖拽答复.没有目标 => 语言.取(prefs, 词条.拒绝没有目标),
        _ => "",
    };
}
