namespace Trelvik.Engine;

/// <summary>Opens nothing and keeps what it was asked to open: the opener of every world nobody gave a real one.</summary>
public sealed class NoUrlOpener : IUrlOpener
{
    public List<string> Asked { get; } = new();

    public void Open(string url) => Asked.Add(url);
}
