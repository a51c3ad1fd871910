namespace Trelvik.Engine;

/// <summary>The system's clipboard, behind one interface so tests can read what the game copied.</summary>
public interface IClipboard
{
    void SetText(string text);
}

/// <summary>A clipboard that keeps what was copied in memory (tests, headless runs).</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string? Text { get; private set; }
    public void SetText(string text) => Text = text;
}
