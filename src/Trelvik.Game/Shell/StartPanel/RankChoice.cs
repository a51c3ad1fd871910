using Trelvik.Engine;

namespace Trelvik.Game.Shell.StartPanel;

/// <summary>
/// The start panel's choice of the computers' rank: a dropdown of the five ranks, gentlest first, that keeps the
/// choice as a setting for every battle started from here. Each time the panel opens it shows the stored rank, with
/// the names in the language of the moment.
/// </summary>
public sealed class RankChoice : Component
{
    public UiDropdown? _dropdown;
    public UiText? _标题;

    protected override void Awake()
    {
        if (_dropdown is not null) _dropdown.ValueChanged += v => File_d_x.写入电脑等级(World.Prefs, Ranks.Playable[Math.Clamp(v, 0, Ranks.Playable.Length - 1)]);
    }

    protected override void OnEnable() => 刷新();

    /// <summary>Fills the names in the current language and shows the stored rank, without storing anything.</summary>
    public void 刷新()
    {
        if (_标题 is not null) _标题.Text = 语言.取(World.Prefs, 词条.开局电脑水平);
        if (_dropdown is null) return;
        _dropdown.Options.Clear();
        foreach (var r in Ranks.Playable) _dropdown.Options.Add(Ranks.Name(World.Prefs, r));
        _dropdown.SetValueWithoutNotify(Ranks.Playable.IndexOf(File_d_x.读取电脑等级(World.Prefs)));
    }
}
