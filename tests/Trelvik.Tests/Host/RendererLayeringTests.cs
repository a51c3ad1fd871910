/*
 * Reads the host assembly by reflection to find what its types use of the game. GameUses gathers
 * the types in a type's signatures, then has Referenced walk the IL of each method and constructor
 * for member tokens; IsGame judges each one by its assembly's name. One test wants no finding in
 * the drawing namespaces, and the other wants a finding in GameWindow, which shows that an empty
 * result does not come from a scan that sees nothing.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Trelvik.Tests.Host;

/// <summary>
/// The layers above the game's (the engine and the game are held apart in the game's own layering tests): the host's
/// renderer and text drawing take every picture and colour from the scene they are handed, so no type of theirs
/// uses anything of Trelvik.Game, in a signature or in a method body.
/// </summary>
public sealed class RendererLayeringTests
{
    static readonly Assembly Host = typeof(Program).Assembly;
    static readonly string GameName = typeof(Trelvik.Game.Scene.GameScene).Assembly.GetName().Name!;
    /// <summary>
    /// Namespaces are compared whole, so a namespace nested in one of these needs an entry of its
    /// own.
    /// </summary>
    static readonly string[] DrawingNamespaces = ["Trelvik.Rendering", "Trelvik.Text"];

    [Fact]
    public void The_renderer_uses_nothing_of_the_game()
    {
        // A nested type reports its outer type's namespace, so the closures and iterators that
        // hold the code of lambdas and yield methods are scanned too.
        var types = Host.GetTypes().Where(t => DrawingNamespaces.Contains(t.Namespace)).ToList();
        // Without this, a renamed namespace would leave the list empty and the test would pass
        // having checked nothing.
        Assert.Contains(types, t => t.Name == "UiRenderer");
        var found = types.SelectMany(t => GameUses(t).Select(use => $"{t.Name}: {use}")).Distinct().ToList();
        Assert.True(found.Count == 0, "the renderer uses the game: " + string.Join("; ", found));
    }

    [Fact]
    public void The_check_finds_a_use_of_the_game()
    {
        // The window itself builds the game's session: the check must see that.
        var window = Host.GetTypes().Single(t => t.Name == "GameWindow");
        Assert.Contains(GameUses(window), use => use.Contains("GameSession", StringComparison.Ordinal));
    }

    /// <summary>Every member or type of the game that <paramref name="type"/> names, in its signatures or its code.</summary>
    static IEnumerable<string> GameUses(Type type)
    {
        // DeclaredOnly leaves inherited members out, so a use is reported for the type that
        // declares it. Static and non-public members count as well.
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var named = new List<Type?> { type.BaseType };
        named.AddRange(type.GetInterfaces());
        named.AddRange(type.GetFields(all).Select(f => f.FieldType));
        named.AddRange(type.GetProperties(all).Select(p => p.PropertyType));
        var bodies = new List<MethodBase>();
        foreach (var m in type.GetMethods(all))
        {
            named.Add(m.ReturnType);
            named.AddRange(m.GetParameters().Select(p => p.ParameterType));
            bodies.Add(m);
        }
        foreach (var c in type.GetConstructors(all))
        {
            named.AddRange(c.GetParameters().Select(p => p.ParameterType));
            bodies.Add(c);
        }
        foreach (var t in named)
            if (IsGame(t)) yield return t!.Name;
        // A token can name a type or a member. A type is judged itself, a member by its declaring
        // type; a member with no declaring type gives null, which IsGame answers with false.
        foreach (var body in bodies)
            foreach (var member in Referenced(body))
                if (IsGame(member as Type ?? member.DeclaringType)) yield return member is Type t ? t.Name : $"{member.DeclaringType!.Name}.{member.Name}";
    }

    static bool IsGame(Type? t)
    {
        if (t is null) return false;
        // Arrays, by-ref types and pointers are unwrapped first: GameScene[] is judged as
        // GameScene.
        if (t.HasElementType) return IsGame(t.GetElementType());
        // A List of GameScene belongs to the core library, but its argument is the game's. The
        // recursion finds it at any depth of nesting.
        if (t.IsGenericType && t.GetGenericArguments().Any(IsGame)) return true;
        return t.Assembly.GetName().Name == GameName;
    }

    /// <summary>
    /// Keyed by the opcode's signed 16-bit value. Two-byte opcodes are negative there: 0xFE01 is
    /// -511, which is what the cast to short in Referenced gives.
    /// </summary>
    static readonly Dictionary<short, OpCode> s_opCodes = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    /// <summary>The members and types a method's code refers to by token.</summary>
    static IEnumerable<MemberInfo> Referenced(MethodBase method)
    {
        // Abstract and extern methods have no IL body and so yield nothing.
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null) yield break;
        var module = method.Module;
        // Tokens inside generic code may stand for type parameters, and ResolveMember needs the
        // arguments in scope to resolve them.
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (var i = 0; i < il.Length;)
        {
            var code = il[i] == 0xFE ? s_opCodes[(short)(0xFE00 | il[i + 1])] : s_opCodes[il[i]];
            // From here i points at the operand. Each case must step over exactly its size, or the
            // next operand byte would be read as an opcode.
            i += code.Size;
            switch (code.OperandType)
            {
                case OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok:
                    var token = BitConverter.ToInt32(il, i);
                    MemberInfo? member = null;
                    try
                    {
                        member = module.ResolveMember(token, typeArgs, methodArgs);
                    }
                    catch (Exception e) when (e is ArgumentException or TypeLoadException or MissingMemberException)
                    {
                    }
                    // A token that did not resolve is passed over, but its four bytes are still
                    // skipped, so the walk stays in step.
                    if (member is not null) yield return member;
                    i += 4;
                    break;
                case OperandType.InlineSwitch:
                    // A switch holds a count and then that many four-byte targets: three targets
                    // take 4 + 4 * 3 = 16 bytes.
                    i += 4 + 4 * BitConverter.ToInt32(il, i);
                    break;
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    i += 1;
                    break;
                case OperandType.InlineVar:
                    i += 2;
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    i += 8;
                    break;
                // The operand kinds left are all four bytes long: long branches, 32-bit integers,
                // strings, signatures and, despite its name, ShortInlineR.
                default:
                    i += 4;
                    break;
            }
        }
    }
}
