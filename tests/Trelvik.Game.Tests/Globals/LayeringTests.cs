using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using Trelvik.Engine;

namespace Trelvik.Game.Tests.Globals;

/// <summary>
/// The layers as built: the engine and the game reference no window library, the engine nothing of the game, and
/// the game no wall clock (its time is the engine's game clock, its date <see cref="World.Clock"/>), no process and
/// no random generator but its world's. Read from the compiled assemblies' references, so a call hidden anywhere
/// in the code is found.
/// </summary>
public class LayeringTests
{
    static readonly Assembly EngineAssembly = typeof(World).Assembly;
    static readonly Assembly GameAssembly = typeof(GameScene).Assembly;

    [Fact]
    public void The_engine_references_neither_the_game_nor_a_window_library()
    {
        var names = EngineAssembly.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.DoesNotContain(names, n => n == GameAssembly.GetName().Name || IsWindowLibrary(n));
    }

    [Fact]
    public void The_game_references_no_window_library()
    {
        var names = GameAssembly.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.DoesNotContain(names, IsWindowLibrary);
    }

    [Fact]
    public void The_game_never_reads_the_wall_clock()
    {
        var found = WallClockUses(GameAssembly);
        Assert.True(found.Count == 0, "Trelvik.Game reads the wall clock: " + string.Join(", ", found));
    }

    [Fact]
    public void The_wall_clock_check_finds_a_use()
    {
        // This test assembly times nothing itself, so a known user of the clock stands in: the engine's
        // SystemClock is the one place that reads the local date for the game.
        Assert.Contains("System.DateTime.get_Now", WallClockUses(EngineAssembly));
    }

    [Fact]
    public void What_only_tests_and_benchmarks_use_ships_in_neither_the_engine_nor_the_game()
    {
        // The recorder, the PNG writer and the contact sheets live in Trelvik.Testing; a copy of one back in the
        // product would be found here by name.
        var toolsSide = typeof(RecordingAudioBackend).Assembly;
        Assert.NotEqual(EngineAssembly, toolsSide);
        var names = toolsSide.GetExportedTypes().Select(t => t.Name).ToHashSet();
        Assert.Superset(new HashSet<string> { "RecordingAudioBackend", "PngWriter", "ArtSheets" }, names);
        foreach (var product in new[] { EngineAssembly, GameAssembly })
        {
            var shipped = product.GetTypes().Select(t => t.Name).Where(names.Contains).ToList();
            Assert.True(shipped.Count == 0, $"{product.GetName().Name} ships {string.Join(", ", shipped)}");
            Assert.DoesNotContain(product.GetReferencedAssemblies(), a => a.Name == toolsSide.GetName().Name || a.Name!.StartsWith("StbImage", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_game_starts_no_process_and_draws_no_random_number_of_its_own()
    {
        // Browsers open through the world's URL opener and every random draw comes from the world's generator,
        // so a test or a headless game never starts a program and the same seed always plays the same game.
        var found = TypeUses(GameAssembly, "System.Diagnostics.Process", "System.Diagnostics.ProcessStartInfo", "System.Random",
            "System.Security.Cryptography.RandomNumberGenerator");
        Assert.True(found.Count == 0, "Trelvik.Game uses a platform service directly: " + string.Join(", ", found));
        Assert.Contains("System.Diagnostics.Process", TypeUses(EngineAssembly, "System.Diagnostics.Process"));
    }

    static List<string> TypeUses(Assembly assembly, params string[] types)
    {
        using var stream = File.OpenRead(assembly.Location);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        var found = new List<string>();
        foreach (var handle in md.TypeReferences)
        {
            var type = FullName(md, md.GetTypeReference(handle));
            if (types.Contains(type)) found.Add(type);
        }
        return found;
    }

    static bool IsWindowLibrary(string? name) =>
        name is not null && name.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase);

    /// <summary>Every referenced member or type of the assembly that reads the wall clock, as "Type.member".</summary>
    static List<string> WallClockUses(Assembly assembly)
    {
        using var stream = File.OpenRead(assembly.Location);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        var found = new List<string>();
        foreach (var handle in md.TypeReferences)
        {
            var type = FullName(md, md.GetTypeReference(handle));
            if (type == "System.Diagnostics.Stopwatch") found.Add(type);
        }
        foreach (var handle in md.MemberReferences)
        {
            var member = md.GetMemberReference(handle);
            if (member.Parent.Kind != HandleKind.TypeReference) continue;
            var type = FullName(md, md.GetTypeReference((TypeReferenceHandle)member.Parent));
            var name = type + "." + md.GetString(member.Name);
            if (name is "System.DateTime.get_Now" or "System.DateTime.get_UtcNow" or "System.DateTime.get_Today"
                or "System.DateTimeOffset.get_Now" or "System.DateTimeOffset.get_UtcNow"
                or "System.Environment.get_TickCount" or "System.Environment.get_TickCount64"
                or "System.TimeProvider.get_System")
                found.Add(name);
        }
        return found;
    }

    static string FullName(MetadataReader md, TypeReference t)
    {
        var ns = md.GetString(t.Namespace);
        var name = md.GetString(t.Name);
        return ns.Length == 0 ? name : ns + "." + name;
    }
}
