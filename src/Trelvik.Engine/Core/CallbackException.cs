namespace Trelvik.Engine;

/// <summary>A failure that escaped a component callback, rethrown when <see cref="World.RethrowExceptions"/> is set.</summary>
public sealed class CallbackException(Component? owner, Exception inner)
    : Exception($"{owner?.GetType().Name ?? "routine"} failed: {inner.Message}", inner)
{
    public Component? Owner { get; } = owner;
}
