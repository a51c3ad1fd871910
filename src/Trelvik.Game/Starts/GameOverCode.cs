using System.Globalization;
using Trelvik.Engine;

namespace Trelvik.Game;

/// <summary>
/// On the game-over panel: the battle's code with a button that copies it, and after a daily challenge the day,
/// the best time and the streak. Filled once the battle's summary exists (the battlefield makes it as it closes).
/// </summary>
public sealed class GameOverCode : Component
{
    public 战场? _field;
    public 战况记录? _story;
    public StartsMenu? _menu;
    public UiText? _code;
    public Node? _copy;
    public UiText? _copyLabel;
    public UiText? _daily;

    GameSummary? _shown;
    string? _codeText;

    protected override void Awake()
    {
        if (_copy?.GetComponent<UiButton>() is { } copy) copy.Click += Copy;
    }

    protected override void OnEnable()
    {
        _shown = null;
        Fill(null);
    }

    protected override void Update()
    {
        if (_story?.上一局摘要 is { } summary && !ReferenceEquals(summary, _shown)) Fill(summary);
    }

    void Fill(GameSummary? summary)
    {
        _shown = summary;
        _codeText = summary?.Code;
        if (_code is not null)
            _code.Text = _codeText is null ? "" : string.Format(CultureInfo.InvariantCulture, 语言.取(World.Prefs, 词条.GameOverCode), _codeText);
        _copy?.SetActive(_codeText is not null);
        if (_copyLabel is not null) _copyLabel.Text = 语言.取(World.Prefs, 词条.CopyCode);
        if (_daily is null) return;
        _daily.Text = "";
        if (summary?.Daily is not { } day || _menu is null) return;
        _menu.Add(new DailyGame(day, summary.Result, summary.DurationSeconds));
        var record = _menu.Record;
        var best = record.BestSeconds is { } b ? 全局变量.ParseTimeSeconds(b, 0) : 语言.取(World.Prefs, 词条.DailyNoBest);
        _daily.Text = string.Format(CultureInfo.InvariantCulture, 语言.取(World.Prefs, 词条.DailyGameOver),
            day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), best, record.Streak);
    }

    /// <summary>Puts the battle's code on the clipboard.</summary>
    public void Copy()
    {
        if (_codeText is null) return;
        World.Clipboard.SetText(_codeText);
        开始播放音效.Of(World)?.播放点击();
        if (_copyLabel is not null) _copyLabel.Text = 语言.取(World.Prefs, 词条.CodeCopied);
    }
}
