namespace Trelvik.Game.Simulation;

/// <summary>
/// A stand-in for a person at the controls: plays the player's faction (1) headless with exactly the computer
/// opponents' rules, so that whole games run on their own in the simulator. It is not part of a real game.
/// <para>A computer opponent is kept up to date by the towers (a capture drops the lost tower's commands, a target
/// that changes hands drops the commands aimed at it) and by the battlefield's rescans after every capture. The
/// towers do none of this for the player's faction, and the stand-in is not registered with the battlefield, so it
/// catches up at the start of each of its passes, which is the only time it acts. One difference stays: between
/// passes a computer also collects the support requests that arriving routes raise, while the stand-in's requests
/// are those of its fresh rebuild alone.</para>
/// </summary>
public sealed class PersonStandIn : Ai
{
    // Faction of each command's target when the stand-in first saw the command (right after the pass that laid it).
    readonly Dictionary<塔_Ai执行命令, int> _目标阵营 = new(ReferenceEqualityComparer.Instance);
    readonly List<塔_Ai执行命令> _作废 = new();

    public PersonStandIn() => 阵营 = 1;

    protected override void 每轮之前()
    {
        var book = _AI正在执行的命令;
        _作废.Clear();
        foreach (var c in book)
        {
            var 执行塔 = c._AI命令执行塔?.GetComponent<塔>();
            var 目标 = c._AI命令目标塔?.GetComponent<塔>();
            if (执行塔 is null || 执行塔.阵营 != 阵营) _作废.Add(c); // the tower was captured
            else if (目标 is null || (_目标阵营.TryGetValue(c, out var was) && 目标.阵营 != was)) _作废.Add(c); // the target changed hands
        }
        foreach (var c in _作废)
        {
            book.Remove(c);
            _目标阵营.Remove(c);
        }
        _作废.Clear();
        Jianshi_监视_所有塔列表_然后重置();
    }

    protected override void 每轮之后()
    {
        foreach (var c in _AI正在执行的命令)
            if (!_目标阵营.ContainsKey(c) && c._AI命令目标塔?.GetComponent<塔>() is { } t) _目标阵营[c] = t.阵营;
        if (_目标阵营.Count > 4 * _AI正在执行的命令.Count + 16)
        {
            _作废.Clear();
            foreach (var c in _目标阵营.Keys)
                if (!_AI正在执行的命令.Contains(c)) _作废.Add(c);
            foreach (var c in _作废) _目标阵营.Remove(c);
            _作废.Clear();
        }
    }
}
