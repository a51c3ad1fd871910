using System.Globalization;
using Trelvik.Engine;

namespace Trelvik.Game;

/// <summary>
/// The start panel's two further starts: today's daily challenge and a battle code typed or pasted in. Under the
/// daily button it says whether today's challenge was played (and the streak). The daily games of the history
/// are read once, in the background, and kept up to date as daily games end; a start is gated by consent like
/// the panel's own.
/// </summary>
public sealed class StartsMenu : Component
{
    public Panel_star_game? _start;
    public UiButton? _daily;
    public UiText? _dailyLabel;
    public UiText? _dailyStatus;
    public UiButton? _code;
    public UiText? _codeLabel;
    public Node? _codePanel;

    /// <summary>Where the daily games are read from; none: every day is a first.</summary>
    public GameHistory? _history;

    readonly List<DailyGame> _games = new();
    Task<IReadOnlyList<DailyGame>>? _loading;

    protected override void Awake()
    {
        if (_daily is not null) _daily.Click += StartDaily;
        if (_code is not null) _code.Click += OpenCodePanel;
    }

    bool _readStarted;

    protected override void OnEnable()
    {
        // Read once, when the panel first shows (the history is handed over after the panel is made).
        if (!_readStarted && _history is { } history)
        {
            _readStarted = true;
            _loading = Task.Run(history.DailyGames);
        }
        Refresh();
    }

    protected override void Update()
    {
        // The history's daily games arrive once; the status line follows.
        if (_loading is { IsCompleted: true } loading)
        {
            _loading = null;
            if (loading.IsCompletedSuccessfully) _games.InsertRange(0, loading.Result);
            Refresh();
        }
    }

    /// <summary>True once the history's daily games are read (or there is no history to read).</summary>
    public bool HistoryRead => _loading is null && (_readStarted || _history is null);

    /// <summary>Today, as the daily challenge counts days (UTC).</summary>
    public DateOnly Today => DailyChallenge.DayOf(World.Clock.LocalNow);

    /// <summary>The daily challenges as they stand now (the history's, once read, and those of this run).</summary>
    public DailyRecord Record => DailyRecord.Of(_games, Today);

    /// <summary>A daily game has ended: it counts from now on.</summary>
    public void Add(DailyGame game)
    {
        _games.Add(game);
        Refresh();
    }

    void Refresh()
    {
        if (_dailyLabel is not null) _dailyLabel.Text = 语言.取(词条.DailyChallengeButton);
        if (_codeLabel is not null) _codeLabel.Text = 语言.取(词条.PlayCodeButton);
        if (_dailyStatus is null) return;
        var record = Record;
        _dailyStatus.Text = record.PlayedToday
            ? string.Format(CultureInfo.InvariantCulture, 语言.取(词条.DailyPlayedToday), record.Streak)
            : 语言.取(词条.DailyNotYetToday);
    }

    /// <summary>Today's battle (the same for every player today).</summary>
    public void StartDaily()
    {
        var today = Today;
        Start(DailyChallenge.CodeOf(today), today);
    }

    void OpenCodePanel()
    {
        if (_start is null || !_start.已同意()) return;
        开始播放音效.Of(World)?.播放点击();
        _codePanel?.SetActive(true);
    }

    /// <summary>Starts the battle of <paramref name="code"/> on every battlefield, as the panel's own starts do.</summary>
    public void Start(BattleCode code, DateOnly? daily = null)
    {
        if (_start is null || !_start.已同意()) return;
        // Play again repeats a start of the same kind, drawn afresh.
        全局变量._游戏难度选择 = code.Kind == BattleCodeKind.Random ? 1 : 0;
        _codePanel?.SetActive(false);
        _start.显示按钮();
        foreach (var field in _start._战场加载)
        {
            if (!field.Exists()) continue;
            field.SetActive(true);
            field.GetComponent<战场>()?.StartFrom(code, daily);
        }
    }
}
