using Trelvik.Engine;

namespace Trelvik.Game;

// Stand-in until the computer opponent lands.
public sealed class 塔_Ai执行命令
{
    public Node? _AI命令执行塔;
    public Node? _AI命令目标塔;
    public Node? _AI命令路线;
}
