using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Reflection;
using System.Text;
using Trelvik.Engine;

namespace Trelvik.Game.Replays;

/// <summary>
/// A recorded battle (<c>.trelvik-replay</c>): a header (a mark, the format version, the game version, the start),
/// the frames compressed, then the digest at every second of the battle and at its end, and a checksum over all of
/// it. Reading checks everything before anything is used: a file that is empty, too large, not a replay, of a newer
/// format, of another game version, cut short or damaged is refused with one line saying which.
/// </summary>
public sealed class ReplayFile
{
    public const string Extension = ".trelvik-replay";

    /// <summary>The format this game writes (4: the start names the people of a battle between people, the seat played
    /// here and the seats' own ranks; the frames keep what happened between two frames, and seats taken over and
    /// given back). Format 3, the same without them, is read as well.</summary>
    public const ushort FormatVersion = 4;

    /// <summary>The oldest format this game reads.</summary>
    public const ushort OldestFormat = 3;

    /// <summary>Largest file read: a 20-minute battle takes a few hundred kilobytes.</summary>
    public const long MaxFileBytes = 32L << 20;

    /// <summary>
    /// Most frames a recording holds: 4.6 hours at 60 frames a second. A longer battle keeps its first this many (the
    /// recorder stops there), so the work a file can ask of a player — every frame is a frame of the battle to run
    /// again — stays within what a real battle asks.
    /// </summary>
    public const int MaxFrames = 1_000_000;

    /// <summary>The game pauses at time scale 0 and runs at 1; a recorded clock at any other scale is no battle it played.</summary>
    public const float MaxTimeScale = 1;

    // The player and five computers at most; neutral towers and obstacles as many as any start lays out (the simulator's 60).
    const int MaxFactions = 6, MaxLaidOut = 60;

    // Frames a second at most, on average: the window runs at 60, the simulator at 50.
    const double MaxFramesPerSecond = 1000;

    // Limits on what a file may claim, so that a damaged count can never ask for more memory than a real battle.
    const int MaxFrameBytes = 64 << 20;
    // Game and real seconds a clock may stand at as a battle begins: some thirty years.
    const double MaxClockSeconds = 1e9;
    const int MaxSettings = 4096;
    const int MaxText = 1 << 16;
    const int MaxVersionText = 128, MaxLabelText = 32, MaxKeyText = 256;

    static ReadOnlySpan<byte> Mark => "TRELVIK\u001aREPLAY\n"u8;

    /// <summary>This game's version, as written into every replay.</summary>
    public static string CurrentGameVersion { get; } =
        typeof(ReplayFile).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    public string GameVersion { get; init; } = CurrentGameVersion;
    public required ReplayStart Start { get; init; }

    /// <summary>Frames recorded (see <see cref="ReplayFrames"/>).</summary>
    public int FrameCount { get; init; }

    /// <summary>The frames, encoded (uncompressed).</summary>
    public required byte[] Frames { get; init; }

    /// <summary>The digest at each whole second of battle time, in order.</summary>
    public IReadOnlyList<(int Second, ulong Digest)> Seconds { get; init; } = [];

    /// <summary>The digest as the battle ended (or the recording stopped).</summary>
    public ulong FinalDigest { get; init; }

    /// <summary>Battle seconds recorded.</summary>
    public double BattleSeconds { get; init; }

    /// <summary>True when the battle came to its end (false: the game was closed during it).</summary>
    public bool Finished { get; init; }

    public byte[] ToBytes()
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Mark);
            w.Write(FormatVersion);
            w.Write(GameVersion);
            WriteStart(w, Start);
            w.Write(FrameCount);
            w.Write(Frames.Length);
            var packed = Pack(Frames);
            w.Write(packed.Length);
            w.Write(packed);
            w.Write(Seconds.Count);
            foreach (var (second, digest) in Seconds)
            {
                w.Write(second);
                w.Write(digest);
            }
            w.Write(BattleSeconds);
            w.Write(Finished);
            w.Write(FinalDigest);
        }
        var body = ms.ToArray();
        var all = new byte[body.Length + 4];
        body.CopyTo(all, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(all.AsSpan(body.Length), Crc32.HashToUInt32(body));
        return all;
    }

    /// <summary>Reads a replay file through the checked reader; <see cref="ReplayRefusedException"/> says what is wrong.</summary>
    public static ReplayFile Read(string path)
    {
        byte[] bytes;
        try
        {
            bytes = CheckedFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (RefusedFileException e)
        {
            throw new ReplayRefusedException(e.Reason);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayRefusedException($"cannot be read ({e.Message})");
        }
        return Parse(bytes);
    }

    /// <summary>Reads a replay from its bytes; <see cref="ReplayRefusedException"/> says what is wrong.</summary>
    public static ReplayFile Parse(byte[] bytes)
    {
        if (bytes.Length == 0) throw new ReplayRefusedException("is empty");
        if (bytes.Length < Mark.Length || !bytes.AsSpan(0, Mark.Length).SequenceEqual(Mark))
            throw new ReplayRefusedException("is not a Trelvik replay");
        if (bytes.Length < Mark.Length + 2 + 4) throw new ReplayRefusedException("is cut short");
        var format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(Mark.Length));
        if (format > FormatVersion)
            throw new ReplayRefusedException($"was written in replay format {format}, newer than this game reads ({FormatVersion}); a newer Trelvik plays it");
        if (format == 0) throw new ReplayRefusedException("is damaged (format 0)");
        if (format < OldestFormat)
            throw new ReplayRefusedException($"was written in replay format {format}, older than this game reads ({OldestFormat} to {FormatVersion})");
        var body = bytes.AsSpan(0, bytes.Length - 4);
        if (Crc32.HashToUInt32(body) != BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4)))
            throw new ReplayRefusedException("is damaged or cut short (its checksum does not match)");
        try
        {
            using var ms = new MemoryStream(bytes, 0, bytes.Length - 4, writable: false);
            using var r = new BinaryReader(ms, Encoding.UTF8);
            r.ReadBytes(Mark.Length);
            r.ReadUInt16();
            var version = ReadText(r, MaxVersionText, "game version");
            if (version != CurrentGameVersion)
                throw new ReplayRefusedException($"was recorded by Trelvik {version}; this is Trelvik {CurrentGameVersion}, whose battles may go another way");
            var start = ReadStart(r, format);
            var frames = Count(r.ReadInt32(), MaxFrames, "frame count");
            var rawLength = Count(r.ReadInt32(), MaxFrameBytes, "frame length");
            var packedLength = Count(r.ReadInt32(), bytes.Length, "packed length");
            // Every frame at least a byte: a count its frames cannot hold is refused before they are unpacked.
            if (frames > rawLength) throw new ReplayRefusedException($"is damaged ({frames} frames in {rawLength} bytes)");
            var raw = Unpack(r.ReadBytes(packedLength), rawLength);
            // The frames are read through once before anything plays them: each is checked, and their time bounds the rest.
            var frameSeconds = ReplayFrameWriter.Reader.Check(raw, frames, start.BetweenPeople ? start.People.Count : 0);
            if (frames > MaxFramesPerSecond * (frameSeconds + 1))
                throw new ReplayRefusedException(FormattableString.Invariant($"is damaged ({frames} frames in {frameSeconds:0.###} seconds)"));
            // Battle time runs at most at the highest game speed, in frames of at most a third of a second.
            var mostBattleSeconds = frameSeconds * GameTime.MaxSpeed * MaxTimeScale + 1;
            var secondsCount = Count(r.ReadInt32(), (long)Math.Min(mostBattleSeconds + 1, int.MaxValue), "second count");
            var seconds = new List<(int, ulong)>(Math.Min(secondsCount, 1 << 16));
            var last = 0;
            for (var i = 0; i < secondsCount; i++)
            {
                var second = r.ReadInt32();
                if (second <= last || second > mostBattleSeconds) throw new ReplayRefusedException($"is damaged (a digest at second {second} after second {last})");
                last = second;
                seconds.Add((second, r.ReadUInt64()));
            }
            var battleSeconds = r.ReadDouble();
            if (!double.IsFinite(battleSeconds) || battleSeconds < 0 || battleSeconds > mostBattleSeconds || last > battleSeconds + 1)
                throw new ReplayRefusedException($"is damaged (a battle of {battleSeconds} seconds in frames of {frameSeconds:0.#} seconds)");
            var finished = r.ReadBoolean();
            var final = r.ReadUInt64();
            if (ms.Position != ms.Length) throw new ReplayRefusedException("is damaged (bytes after its end)");
            return new ReplayFile
            {
                GameVersion = version, Start = start, FrameCount = frames, Frames = raw, Seconds = seconds,
                BattleSeconds = battleSeconds, Finished = finished, FinalDigest = final,
            };
        }
        catch (EndOfStreamException)
        {
            throw new ReplayRefusedException("is cut short");
        }
        catch (Exception e) when (e is InvalidDataException or DecoderFallbackException or FormatException)
        {
            throw new ReplayRefusedException($"is damaged ({e.Message})");
        }
    }

    static bool Recordable(string text, int maxBytes) => Encoding.UTF8.GetByteCount(text) <= maxBytes && SafeText.IsPrintable(text);

    static bool Within(double v, double min, double max) => double.IsFinite(v) && v >= min && v <= max;

    static int Count(int n, long max, string what) =>
        n < 0 || n > max ? throw new ReplayRefusedException($"is damaged (a {what} of {n})") : n;

    static byte[] Pack(byte[] raw)
    {
        using var ms = new MemoryStream();
        using (var z = new DeflateStream(ms, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
        return ms.ToArray();
    }

    static byte[] Unpack(byte[] packed, int rawLength)
    {
        var raw = new byte[rawLength];
        using var z = new DeflateStream(new MemoryStream(packed), CompressionMode.Decompress);
        var read = 0;
        while (read < rawLength)
        {
            var n = z.Read(raw, read, rawLength - read);
            if (n == 0) throw new ReplayRefusedException("is damaged (its frames end early)");
            read += n;
        }
        if (z.ReadByte() >= 0) throw new ReplayRefusedException("is damaged (its frames run on)");
        return raw;
    }

    /// <summary>UTF-8 that refuses bytes that are not, for the texts a replay holds.</summary>
    internal static readonly UTF8Encoding StrictUtf8 = new(false, true);

    /// <summary>
    /// A text of the file, checked before it is used or shown: at most <paramref name="max"/> bytes of UTF-8, every
    /// character printable (a line break or an escape in a shared file could forge what the game prints).
    /// </summary>
    static string ReadText(BinaryReader r, int max, string what)
    {
        // The length first, so a damaged one is refused before anything is allocated for it.
        var length = r.Read7BitEncodedInt();
        if (length < 0 || length > max) throw new ReplayRefusedException($"is damaged (a {what} of {length} bytes)");
        var b = r.ReadBytes(length);
        if (b.Length != length) throw new EndOfStreamException();
        var text = StrictUtf8.GetString(b);
        if (!SafeText.IsPrintable(text)) throw new ReplayRefusedException($"is damaged (its {what} holds characters that do not print)");
        return text;
    }

    static void WriteStart(BinaryWriter w, ReplayStart s)
    {
        w.Write((byte)s.Kind);
        w.Write(s.Label);
        w.Write(s.Seed);
        w.Write(s.Factions);
        w.Write(s.Neutrals);
        w.Write(s.Obstacles);
        w.Write(s.ObstaclesOption.HasValue);
        w.Write(s.ObstaclesOption ?? 0);
        w.Write(s.RandomState);
        w.Write(s.Clock.Time);
        w.Write(s.Clock.UnscaledTime);
        w.Write(s.Clock.FrameCount);
        w.Write(s.Clock.Accumulator);
        w.Write(s.Clock.TimeScale);
        w.Write(s.Clock.Speed);
        w.Write(s.GameSpeed);
        w.Write(s.Skin);
        w.Write(s.Difficulty);
        w.Write(s.PointerConnected);
        w.Write(s.StandIn);
        // The battle's code and the day of its daily challenge, so that a battle brought back keeps both.
        w.Write(s.Code?.ToString() ?? "");
        w.Write(s.DailyDay?.DayNumber ?? -1);
        // Only what the reader takes: a setting under a name that would not print (no setting the game reads) is left
        // out, a text that would not print is kept escaped, so the game never writes a replay it refuses.
        var settings = s.Settings.Where(e => Recordable(e.Key, MaxKeyText)).ToList();
        w.Write(settings.Count);
        foreach (var (key, value) in settings)
        {
            w.Write(key);
            switch (value)
            {
                case long i: w.Write((byte)0); w.Write(i); break;
                case double f: w.Write((byte)1); w.Write(f); break;
                default:
                    var text = value.ToString() ?? "";
                    w.Write((byte)2);
                    w.Write(Recordable(text, MaxText) ? text : SafeText.Of(text, MaxText / 8));
                    break;
            }
        }
        // Who played: the people of a battle between people, the seat played here, the seats' own ranks.
        w.Write((byte)s.People.Count);
        foreach (var name in s.People) w.Write(name);
        w.Write((byte)s.LocalSeat);
        w.Write((byte)s.Brains.Count);
        foreach (var b in s.Brains)
        {
            w.Write((byte)b.Seat);
            w.Write((byte)b.Rank);
            w.Write(b.Seed);
        }
        w.Write((byte)s.ComputerRanks.Count);
        foreach (var rank in s.ComputerRanks) w.Write((byte)rank);
    }

    static ReplayStart ReadStart(BinaryReader r, ushort format)
    {
        var kindByte = r.ReadByte();
        if (kindByte > (byte)BattleStartKind.OnClick) throw new ReplayRefusedException($"is damaged (a start of kind {kindByte})");
        var label = ReadText(r, MaxLabelText, "start's label");
        var seed = r.ReadInt32();
        var factions = r.ReadInt32();
        var neutrals = r.ReadInt32();
        var obstacles = r.ReadInt32();
        var hasOption = r.ReadBoolean();
        var option = r.ReadInt32();
        var state = r.ReadUInt64();
        var clock = new ClockState(r.ReadDouble(), r.ReadDouble(), r.ReadInt64(), r.ReadDouble(), r.ReadSingle(), r.ReadInt32());
        var speed = r.ReadInt32();
        var skin = r.ReadInt32();
        var difficulty = r.ReadSingle();
        var pointer = r.ReadBoolean();
        var standIn = r.ReadBoolean();
        var codeText = ReadText(r, BattleCode.MaxInputLength, "battle code");
        BattleCode? code = null;
        if (codeText.Length > 0)
            code = BattleCode.TryParse(codeText, out var read, out var problem) ? read : throw new ReplayRefusedException($"is damaged (its battle code: {problem.Describe(english: true)})");
        var dayNumber = r.ReadInt32();
        if (dayNumber < -1 || dayNumber > DateOnly.MaxValue.DayNumber) throw new ReplayRefusedException($"is damaged (a daily challenge on day {dayNumber})");
        DateOnly? daily = dayNumber < 0 ? null : DateOnly.FromDayNumber(dayNumber);
        // The clock as the battle began: a time scale of 3e38 or a clock at infinity would have every wait end at once.
        if (!Within(clock.Time, 0, MaxClockSeconds) || !Within(clock.UnscaledTime, 0, MaxClockSeconds) || clock.FrameCount < 0
            || !Within(clock.Accumulator, 0, 1) || !Within(clock.TimeScale, 0, MaxTimeScale))
            throw new ReplayRefusedException(FormattableString.Invariant($"is damaged (a clock at {clock.Time} s, time scale {clock.TimeScale})"));
        if (!float.IsFinite(difficulty)) throw new ReplayRefusedException("is damaged (a difficulty that is no number)");
        if (skin < -1 || skin >= GameArt.SoldierSkinCount) throw new ReplayRefusedException($"is damaged (a soldier look numbered {skin})");
        // A battle of more factions or towers than the game lays out is not one it recorded.
        if (speed is < 1 or > GameTime.MaxSpeed || clock.Speed is < 1 or > GameTime.MaxSpeed)
            throw new ReplayRefusedException($"is damaged (a game speed of {speed})");
        if (factions is < 1 or > MaxFactions || neutrals is < 0 or > MaxLaidOut || obstacles is < 0 or > MaxLaidOut || option is < 0 or > MaxLaidOut)
            throw new ReplayRefusedException($"is damaged (a battle of {factions} factions, {neutrals} neutral towers, {obstacles} obstacles)");
        var count = Count(r.ReadInt32(), MaxSettings, "setting count");
        var settings = new List<KeyValuePair<string, object>>(count);
        for (var i = 0; i < count; i++)
        {
            var key = ReadText(r, MaxKeyText, "setting's name");
            object value = r.ReadByte() switch
            {
                0 => r.ReadInt64(),
                1 => r.ReadDouble() is var f && double.IsFinite(f) ? f : throw new ReplayRefusedException("is damaged (a setting that is no number)"),
                2 => ReadText(r, MaxText, "setting's text"),
                var k => throw new ReplayRefusedException($"is damaged (a setting of kind {k})"),
            };
            settings.Add(new(key, value));
        }
        var (people, localSeat, brains, ranks) = format >= 4 ? ReadSeats(r, factions) : ([], 1, [], []);
        return new ReplayStart
        {
            Kind = (BattleStartKind)kindByte, Label = label, Seed = seed, Factions = factions, Neutrals = neutrals,
            Obstacles = obstacles, ObstaclesOption = hasOption ? option : null, RandomState = state, Clock = clock,
            Skin = skin, GameSpeed = speed, Difficulty = difficulty, PointerConnected = pointer, StandIn = standIn, Settings = settings,
            Code = code, DailyDay = daily, People = people, LocalSeat = localSeat, Brains = brains, ComputerRanks = ranks,
        };
    }

    /// <summary>
    /// Who played a recorded battle, checked: either no people (a battle alone, played at seat 1) or a name for every
    /// faction, each empty (a computer) or a name a person may play under, the seat played here a person's; and the
    /// seats' own ranks, each a rank of the game (the standard rules among them) on a seat of the battle, once; and the
    /// ranks its start chose for its computers, at most one for each, each one a player can choose.
    /// </summary>
    static (string[] People, int LocalSeat, SeatBrain[] Brains, Rank[] ComputerRanks) ReadSeats(BinaryReader r, int factions)
    {
        var count = r.ReadByte();
        if (count != 0 && count != factions) throw new ReplayRefusedException($"is damaged (names for {count} seats of {factions})");
        var people = new string[count];
        for (var i = 0; i < count; i++)
        {
            var name = ReadText(r, PersonName.MaxBytes, "player's name");
            if (name.Length > 0 && PersonName.Problem(name) is { } problem) throw new ReplayRefusedException($"is damaged (seat {i + 1}: {problem})");
            people[i] = name;
        }
        var local = (int)r.ReadByte();
        if (count == 0 ? local != 1 : local < 1 || local > factions || people[local - 1].Length == 0)
            throw new ReplayRefusedException($"is damaged (it was played at seat {local}, which no person of it played)");
        var brainCount = r.ReadByte();
        if (brainCount > factions) throw new ReplayRefusedException($"is damaged (ranks for {brainCount} seats of {factions})");
        var brains = new SeatBrain[brainCount];
        for (var i = 0; i < brainCount; i++)
        {
            var seat = r.ReadByte();
            var rank = r.ReadByte();
            var seed = r.ReadInt32();
            if (seat < 1 || seat > factions || brains.Take(i).Any(b => b.Seat == seat))
                throw new ReplayRefusedException($"is damaged (a rank for seat {seat} of {factions})");
            if (!Enum.IsDefined((Rank)rank))
                throw new ReplayRefusedException($"is damaged (seat {seat} played at rank {rank}, which is no rank of the game)");
            brains[i] = new SeatBrain(seat, (Rank)rank, seed);
        }
        var rankCount = r.ReadByte();
        if (rankCount > factions - 1) throw new ReplayRefusedException($"is damaged (ranks for {rankCount} computers of {factions - 1})");
        var ranks = new Rank[rankCount];
        for (var i = 0; i < rankCount; i++)
        {
            var rank = (Rank)r.ReadByte();
            if (!Ranks.Playable.Contains(rank)) throw new ReplayRefusedException($"is damaged (computer {i + 1} at rank {(int)rank}, which no player can choose)");
            ranks[i] = rank;
        }
        return (people, local, brains, ranks);
    }
}

/// <summary>A replay file that cannot be played; the message completes "replay FILE …".</summary>
public sealed class ReplayRefusedException(string reason) : Exception(reason);
