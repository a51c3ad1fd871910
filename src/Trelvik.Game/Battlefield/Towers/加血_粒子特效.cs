using Trelvik.Engine;

namespace Trelvik.Game.Battlefield.Towers;

/// <summary>
/// Heal particles in the tower's colour. A tower keeps one of these and adds a burst for each own soldier it takes
/// in; the particles of a burst are gone after half a second.
/// </summary>
public sealed class 加血_粒子特效 : Component
{
    /// <summary>Colour of the particles, that of the tower at the last burst.</summary>
    public Color _liziyanse = Color.White;

    /// <summary>Adds a burst of heal particles in a colour.</summary>
    public void Bofang(Color colour)
    {
        _liziyanse = colour;
        if (GetComponent<ParticleSystem>() is { } ps)
        {
            ps.StartColor = colour;
            ps.Play();
        }
    }
}
