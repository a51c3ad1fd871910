using Trelvik.Engine;

namespace Trelvik.Game;

/// <summary>Heal particles in the tower's colour; gone after half a second.</summary>
public sealed class 加血_粒子特效 : Component
{
    /// <summary>Colour of the particles, set by the tower that creates the effect.</summary>
    public Color _liziyanse = Color.White;

    protected override void Start()
    {
        if (GetComponent<ParticleSystem>() is { } ps)
        {
            ps.StartColor = _liziyanse;
            ps.Play();
        }
        World.Destroy(Node, 0.5f);
    }
}
