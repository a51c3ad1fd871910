namespace Trelvik.Engine;

/// <summary>
/// Every sprite renderer, 2D light and particle system of a world that is active and enabled, kept up to date as
/// they are enabled, disabled and destroyed, so that drawing a frame finds them without walking the whole scene.
/// The lists are in no particular order (see <see cref="IndexedList"/>): whoever draws them sorts them.
/// Those under a UI canvas are listed too.
/// </summary>
public sealed class DrawnComponents
{
    readonly List<SpriteRenderer> _sprites = new();
    readonly List<Light2D> _lights = new();
    readonly List<ParticleSystem> _particles = new();

    public IReadOnlyList<SpriteRenderer> Sprites => _sprites;
    public IReadOnlyList<Light2D> Lights => _lights;
    public IReadOnlyList<ParticleSystem> Particles => _particles;

    internal void Add(Component c)
    {
        switch (c)
        {
            case SpriteRenderer s: Add(_sprites, s); break;
            case Light2D l: Add(_lights, l); break;
            case ParticleSystem p: Add(_particles, p); break;
        }
    }

    internal void Remove(Component c)
    {
        switch (c)
        {
            case SpriteRenderer s: Remove(_sprites, s); break;
            case Light2D l: Remove(_lights, l); break;
            case ParticleSystem p: Remove(_particles, p); break;
        }
    }

    static void Add<T>(List<T> list, T c) where T : Component => IndexedList.Add(list, c, static x => ref x.DrawnIndex);

    static void Remove<T>(List<T> list, T c) where T : Component => IndexedList.Remove(list, c, static x => ref x.DrawnIndex);
}
