using System.Collections.Immutable;
using System.Security.Cryptography;
using System.Text;
using Trelvik.Engine;

namespace Trelvik.Game.Art;

/// <summary>
/// The drawn pictures kept from one start to the next, so a start reads them in a few milliseconds instead of
/// drawing them again. The file is only a copy: it is keyed by the art's own version (the drawing code's build and
/// <see cref="GameArt.Version"/>), sealed by a checksum of everything in it, and read through
/// <see cref="CheckedFile"/>; anything that does not match in every detail is set aside and the pictures are drawn
/// afresh, never trusted. Written to a temporary file of its own and renamed, so two starts at once never see half a
/// file.
/// </summary>
public static class ArtCache
{
    static readonly ImmutableArray<byte> s_magic = [.. "TRELVIK-ART\n"u8];
    const int FormatVersion = 1;

    /// <summary>Largest file read: far above the pictures' 12 MB, far below what would hurt to read.</summary>
    public const long MaxBytes = 128L << 20;

    const int HashBytes = 32;

    /// <summary>The name of the cache file in its folder.</summary>
    public const string FileName = "art.cache";

    /// <summary>The version the file must have been written for: the drawing code's build and the art's own number.</summary>
    public static string Key { get; } = $"{GameArt.Version}/{typeof(GameArt).Assembly.ManifestModule.ModuleVersionId:N}";

    /// <summary>Writes <paramref name="pictures"/> (name, picture) under <paramref name="key"/> to <paramref name="path"/>.</summary>
    public static void Save(string path, string key, IReadOnlyList<(string Name, Sprite Sprite)> pictures)
    {
        using var body = new MemoryStream();
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(s_magic.AsSpan());
            w.Write(FormatVersion);
            w.Write(key);
            w.Write(pictures.Count);
            foreach (var (name, s) in pictures)
            {
                w.Write(name);
                w.Write(s.Name);
                w.Write(s.Width);
                w.Write(s.Height);
                w.Write(s.PixelsPerUnit);
                w.Write(s.Pivot.X);
                w.Write(s.Pivot.Y);
                w.Write(s.Batched);
                w.Write(s.TileX);
                w.Write(s.ScrollSpeed);
                w.Write(s.Pixels);
            }
        }
        var hash = SHA256.HashData(body.GetBuffer().AsSpan(0, (int)body.Length));
        body.Write(hash);

        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, $".{Path.GetFileName(path)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                body.Position = 0;
                body.CopyTo(f);
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    /// <summary>
    /// Reads the pictures of the file at <paramref name="path"/> written under <paramref name="key"/>. Null when there
    /// is no file; otherwise the pictures, or null with <paramref name="problem"/> saying in a few words why the file
    /// was not used (another version, damaged, refused). The file is parsed as it is read, its checksum worked out
    /// on the way, so nothing but the pictures themselves is held.
    /// </summary>
    public static List<(string Name, Sprite Sprite)>? Load(string path, string key, out string? problem)
    {
        problem = null;
        FileStream file;
        try
        {
            file = CheckedFile.OpenRead(path, MaxBytes);
        }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
        using (file)
        {
            try
            {
                var length = file.Length;
                if (length < s_magic.Length + HashBytes)
                {
                    problem = "it is not a picture cache";
                    return null;
                }
                using var hashed = new HashedPrefix(file, length - HashBytes);
                using var r = new BinaryReader(hashed, Encoding.UTF8, leaveOpen: true);
                if (!r.ReadBytes(s_magic.Length).AsSpan().SequenceEqual(s_magic.AsSpan()))
                {
                    problem = "it is not a picture cache";
                    return null;
                }
                if (r.ReadInt32() != FormatVersion || r.ReadString() != key)
                {
                    problem = "it was drawn by another version of the game";
                    return null;
                }
                var count = r.ReadInt32();
                if (count is < 0 or > 10_000) throw new InvalidDataException("picture count");
                var pictures = new List<(string, Sprite)>(count);
                for (var i = 0; i < count; i++)
                {
                    var name = r.ReadString();
                    var spriteName = r.ReadString();
                    var w = r.ReadInt32();
                    var h = r.ReadInt32();
                    var ppu = r.ReadSingle();
                    var pivot = new System.Numerics.Vector2(r.ReadSingle(), r.ReadSingle());
                    var batched = r.ReadBoolean();
                    var tileX = r.ReadBoolean();
                    var scroll = r.ReadSingle();
                    if (w is <= 0 or > 8192 || h is <= 0 or > 8192 || !float.IsFinite(ppu) || ppu <= 0) throw new InvalidDataException("picture size");
                    var pixels = r.ReadBytes(w * h * 4);
                    if (pixels.Length != w * h * 4) throw new InvalidDataException("pixels");
                    pictures.Add((name, new Sprite(spriteName, w, h, pixels, ppu, pivot) { Batched = batched, TileX = tileX, ScrollSpeed = scroll }));
                }
                if (hashed.Remaining != 0) throw new InvalidDataException("trailing bytes");
                var stored = new byte[HashBytes];
                file.ReadExactly(stored);
                if (!hashed.Hash().AsSpan().SequenceEqual(stored))
                {
                    problem = "it is damaged (its checksum does not match)";
                    return null;
                }
                return pictures;
            }
            catch (Exception e) when (e is EndOfStreamException or InvalidDataException or ArgumentException or IOException)
            {
                problem = "it is damaged (it does not read as pictures)";
                return null;
            }
        }
    }

    /// <summary>Reads the first <c>length</c> bytes of a stream and no more, hashing them as they pass.</summary>
    sealed class HashedPrefix(Stream inner, long length) : Stream
    {
        readonly IncrementalHash _hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);

        public long Remaining { get; private set; } = length;

        public byte[] Hash() => _hash.GetHashAndReset();

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            if (Remaining <= 0) return 0;
            var n = inner.Read(buffer[..(int)Math.Min(buffer.Length, Remaining)]);
            _hash.AppendData(buffer[..n]);
            Remaining -= n;
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing) _hash.Dispose();
            base.Dispose(disposing);
        }
    }
}
