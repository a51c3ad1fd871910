namespace Trelvik.Engine;

/// <summary>A file the game would not read (not a regular file, or too long); the message says so in one line.</summary>
public sealed class RefusedFileException(string path, string reason) : IOException($"{path} {reason}; it was not read.")
{
    public string Path { get; } = path;

    /// <summary>What is wrong with it, as the rest of a sentence: "is a named pipe, not a regular file".</summary>
    public string Reason { get; } = reason;
}
