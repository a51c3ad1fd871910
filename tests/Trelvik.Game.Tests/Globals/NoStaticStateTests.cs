using System.Collections.Frozen;
using System.Collections.Immutable;
using System.Reflection;
using System.Runtime.CompilerServices;
using Trelvik.Engine;

namespace Trelvik.Game.Tests.Globals;

/// <summary>
/// Nothing of a battle or a session lives in a static field of the game: every static field is read-only and holds
/// a value that cannot change, or is one of the few caches below that every battle may share. Read from the compiled
/// assembly, so a field added anywhere is found.
/// </summary>
public class NoStaticStateTests
{
    /// <summary>Shared caches, each with the reason it may be shared by battles side by side.</summary>
    static readonly Dictionary<string, string> Allowed = new()
    {
        ["Trelvik.Game.GameArt.s_cache"] = "the drawn pictures by name, made once each under a lazy lock; the game's pictures, drawn once a run (or read from the art cache) and only read after; every battle shows the same ones",
        ["Trelvik.Game.GameArt.s_pictures"] = "the list of every picture the game draws, filled by the type's initialiser and only read after",
        ["Trelvik.Game.GameArt.s_towers"] = "a set of pictures made by the type's initialiser; the game's pictures, drawn once a run (or read from the art cache) and only read after; every battle shows the same ones",
        ["Trelvik.Game.GameArt.s_marks"] = "a set of pictures made by the type's initialiser; the game's pictures, drawn once a run (or read from the art cache) and only read after; every battle shows the same ones",
        ["Trelvik.Game.GameArt.s_soldiers"] = "a set of pictures made by the type's initialiser; the game's pictures, drawn once a run (or read from the art cache) and only read after; every battle shows the same ones",
        ["Trelvik.Game.GameArt.s_backgroundPictures"] = "a set of pictures made by the type's initialiser; the game's pictures, drawn once a run (or read from the art cache) and only read after; every battle shows the same ones",
        ["Trelvik.Game.GameArt.s_iconSpeed"] = "a set of pictures made by the type's initialiser; the game's pictures, drawn once a run (or read from the art cache) and only read after; every battle shows the same ones",
        ["Trelvik.Game.GameArt.s_towerLooks"] = "the sprites of a picture set, made on first use; a race makes equal arrays of the same cached sprites",
        ["Trelvik.Game.GameArt.s_soldierSkins"] = "the sprites of a picture set, made on first use; a race makes equal arrays of the same cached sprites",
        ["Trelvik.Game.GameArt.s_backgrounds"] = "the sprites of a picture set, made on first use; a race makes equal arrays of the same cached sprites",
        ["Trelvik.Game.GameArt.s_speedIcons"] = "the sprites of a picture set, made on first use; a race makes equal arrays of the same cached sprites",
        ["Trelvik.Game.GameSounds.<Click>k__BackingField"] = "a sound the game makes once a run (on first play or in the background) and every battle plays",
        ["Trelvik.Game.GameSounds.<Victory>k__BackingField"] = "a sound the game makes once a run (on first play or in the background) and every battle plays",
        ["Trelvik.Game.GameSounds.<Defeat>k__BackingField"] = "a sound the game makes once a run (on first play or in the background) and every battle plays",
        ["Trelvik.Game.GameSounds.<RouteDrawn>k__BackingField"] = "a sound the game makes once a run (on first play or in the background) and every battle plays",
        ["Trelvik.Game.GameSounds.<RouteDeleted>k__BackingField"] = "a sound the game makes once a run (on first play or in the background) and every battle plays",
        ["Trelvik.Game.GameSounds.<Refused>k__BackingField"] = "a sound the game makes once a run (on first play or in the background) and every battle plays",
        ["Trelvik.Game.GameSounds.<FireworkRise>k__BackingField"] = "a sound the game makes once a run (on first play or in the background) and every battle plays",
        ["Trelvik.Game.GameSounds.<FireworkBurst>k__BackingField"] = "a sound the game makes once a run (on first play or in the background) and every battle plays",
        ["Trelvik.Game.GameSounds.<Music>k__BackingField"] = "a sound the game makes once a run (on first play or in the background) and every battle plays",
        ["Trelvik.Game.语言.s_缺"] = "the text keys found missing, so that each is logged once a run; under a lock, and nothing of a battle",
        ["Trelvik.Game.GameHistory.s_open"] = "one writer per history file in the process: the file is the machine's, not a battle's; under a lock",
        ["Trelvik.Game.ReplayFile.StrictUtf8"] = "a text encoding, which holds no state once made",
    };

    [Fact]
    public void The_game_holds_no_mutable_static_field()
    {
        var found = MutableStatics(typeof(GameScene).Assembly).Where(f => !Allowed.ContainsKey(f)).ToList();
        Assert.True(found.Count == 0, "mutable static fields in Trelvik.Game:\n" + string.Join("\n", found));
    }

    [Fact]
    public void Every_allowed_cache_still_exists()
    {
        var all = MutableStatics(typeof(GameScene).Assembly).ToHashSet();
        Assert.All(Allowed.Keys, k => Assert.Contains(k, all));
    }

    internal static IEnumerable<string> MutableStatics(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            if (IsCompilerMade(type)) continue;
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A property's hidden field counts (a static property with a setter is state too); the compiler's
                // other fields (cached lambdas) hold nothing of ours.
                if (f.IsLiteral || (f.IsDefined(typeof(CompilerGeneratedAttribute)) && !f.Name.EndsWith("k__BackingField", StringComparison.Ordinal))) continue;
                if (f.IsInitOnly && IsImmutable(f.FieldType)) continue;
                yield return $"{type.FullName}.{f.Name}";
            }
        }
    }

    static bool IsCompilerMade(Type t)
    {
        for (var x = t; x is not null; x = x.DeclaringType)
            if (x.IsDefined(typeof(CompilerGeneratedAttribute)) || x.Name.StartsWith('<')) return true;
        return false;
    }

    static readonly HashSet<Type> ImmutableTypes =
    [
        typeof(string), typeof(decimal), typeof(DateTime), typeof(TimeSpan), typeof(System.Numerics.Vector2),
        typeof(System.Numerics.Vector3), typeof(Type), typeof(System.Globalization.CultureInfo),
    ];

    static bool IsImmutable(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || ImmutableTypes.Contains(t)) return true;
        if (t.IsGenericType)
        {
            var g = t.GetGenericTypeDefinition();
            if (g == typeof(ImmutableArray<>) || g == typeof(FrozenSet<>) || g == typeof(FrozenDictionary<,>)
                || g == typeof(ImmutableDictionary<,>) || g == typeof(ImmutableList<>))
                return t.GetGenericArguments().All(IsImmutable);
            if (g == typeof(Nullable<>)) return IsImmutable(t.GetGenericArguments()[0]);
        }
        if (typeof(Delegate).IsAssignableFrom(t)) return true; // a delegate cannot be changed once made
        // A struct of immutable fields (tuples too), or a sealed class of ours whose fields are all read-only and immutable.
        if (t.IsValueType) return InstanceFieldsImmutable(t);
        if (t.IsClass && t.IsSealed && t.Namespace?.StartsWith("Trelvik", StringComparison.Ordinal) == true && !t.IsArray)
            return InstanceFieldsImmutable(t);
        return false;
    }

    // A value in a read-only field cannot be changed field by field, so a struct needs only immutable field types;
    // a class needs read-only fields too.
    static bool InstanceFieldsImmutable(Type t) =>
        t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .All(f => (f.IsInitOnly || t.IsValueType) && f.FieldType != t && IsImmutable(f.FieldType));
}
