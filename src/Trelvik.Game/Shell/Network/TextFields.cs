using Trelvik.Engine;

namespace Trelvik.Game.Shell.Network;

/// <summary>
/// The text fields of one screen, of which only the one last pressed takes what is typed (a field takes every key
/// while it can be typed into); the first one takes the keys when the screen opens.
/// </summary>
public sealed class TextFields : Component
{
    public UiTextField[] _fields = [];
    public UiButton[] _presses = [];

    protected override void Awake()
    {
        for (var i = 0; i < _presses.Length && i < _fields.Length; i++)
        {
            var field = _fields[i];
            _presses[i].Click += () => Focus(field);
        }
    }

    protected override void OnEnable()
    {
        if (_fields.Length > 0) Focus(_fields[0]);
    }

    /// <summary>Gives the keys to <paramref name="field"/>.</summary>
    public void Focus(UiTextField field)
    {
        foreach (var f in _fields) f.Interactable = f == field;
    }
}
