using System.Globalization;
using Trelvik.Engine;

namespace Trelvik.Game.Starts;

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

    public UiButton? _continue;
    public UiText? _continueLabel;
    public UiText? _continueInfo;
    public Node? _dropKept;

    /// <summary>The battle kept from an earlier run, which the continue button brings back; null: none.</summary>
    public ReplayFile? Kept { get; private set; }

    Action? _continueKept, _discardKept;

    /// <summary>
    /// The host offers a kept battle: the continue button shows it (its start, sides and game time) and brings it back
    /// through <paramref name="continueKept"/>; a new start first asks, and giving the kept battle up calls
    /// <paramref name="discardKept"/>.
    /// </summary>
    public void Offer(ReplayFile kept, Action continueKept, Action discardKept)
    {
        Kept = kept;
        _continueKept = continueKept;
        _discardKept = discardKept;
        if (_start is not null) _start.BeforeNewBattle = AskFirst;
        Refresh();
    }

    Action? _startAfterDrop;

    // Any start while a battle is kept asks first; the start is made once the player gives the kept battle up.
    bool AskFirst(Action start)
    {
        if (Kept is null || _dropKept is null) return true;
        _startAfterDrop = start;
        开始播放音效.Of(World)?.播放点击();
        _dropKept.SetActive(true);
        return false;
    }

    /// <summary>The kept battle is given up for the new start the player asked for.</summary>
    public void DropKeptAndStart()
    {
        var start = _startAfterDrop;
        _startAfterDrop = null;
        _dropKept?.SetActive(false);
        Kept = null;
        _discardKept?.Invoke();
        Refresh();
        start?.Invoke();
    }

    /// <summary>The player keeps the kept battle: nothing starts.</summary>
    public void KeepKept()
    {
        _startAfterDrop = null;
        开始播放音效.Of(World)?.播放点击();
        _dropKept?.SetActive(false);
    }

    void ContinueKept()
    {
        if (Kept is null) return;
        开始播放音效.Of(World)?.播放点击();
        _continueKept?.Invoke();
    }

    readonly List<DailyGame> _games = new();
    Task<IReadOnlyList<DailyGame>>? _loading;

    protected override void Awake()
    {
        if (_daily is not null) _daily.Click += StartDaily;
        if (_code is not null) _code.Click += OpenCodePanel;
        if (_continue is not null) _continue.Click += ContinueKept;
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
        if (_dailyLabel is not null) _dailyLabel.Text = 语言.取(World.Prefs, 词条.DailyChallengeButton);
        if (_codeLabel is not null) _codeLabel.Text = 语言.取(World.Prefs, 词条.PlayCodeButton);
        _continue?.Node.SetActive(Kept is not null);
        if (Kept is { } kept)
        {
            if (_continueLabel is not null) _continueLabel.Text = 语言.取(World.Prefs, 词条.ContinueBattleButton);
            if (_continueInfo is not null)
                _continueInfo.Text = string.Format(CultureInfo.InvariantCulture, 语言.取(World.Prefs, 词条.ContinueBattleInfo),
                    kept.Start.Label == "custom" ? 语言.Button_自定义_string(World.Prefs) : 语言.Button_最大开始_string(World.Prefs),
                    kept.Start.Factions, 全局变量.ParseTimeSeconds((int)kept.BattleSeconds, 0));
        }
        if (_dailyStatus is null) return;
        var record = Record;
        _dailyStatus.Text = record.PlayedToday
            ? string.Format(CultureInfo.InvariantCulture, 语言.取(World.Prefs, 词条.DailyPlayedToday), record.Streak)
            : 语言.取(World.Prefs, 词条.DailyNotYetToday);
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
        if (!AskFirst(() => Start(code, daily))) return;
        // Play again repeats a start of the same kind, drawn afresh.
        World.Session()._游戏难度选择 = code.Kind == BattleCodeKind.Random ? 1 : 0;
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
