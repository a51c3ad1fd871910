using Trelvik.Engine;

namespace Trelvik.Game;

/// <summary>
/// The panel in which a player types or pastes a battle code: a field that keeps only what codes are made of, a
/// line that says what is wrong with what was typed, and start and close. Enter starts, Esc closes.
/// </summary>
public sealed class CodePanel : Component
{
    public StartsMenu? _menu;
    public UiTextField? _field;
    public UiText? _title;
    public UiText? _message;
    public UiText? _startLabel;
    public UiText? _closeLabel;
    public UiButton? _startButton;
    public UiButton? _closeButton;

    protected override void Awake()
    {
        if (_startButton is not null) _startButton.Click += Submit;
        if (_closeButton is not null) _closeButton.Click += Close;
        if (_field is not null)
        {
            _field.Submitted += _ => Submit();
            _field.Changed += _ => Say("");
        }
    }

    protected override void OnEnable()
    {
        if (_title is not null) _title.Text = 语言.取(World.Prefs, 词条.CodePanelTitle);
        if (_startLabel is not null) _startLabel.Text = 语言.取(World.Prefs, 词条.CodeStart);
        if (_closeLabel is not null) _closeLabel.Text = 语言.取(World.Prefs, 词条.CodeClose);
        if (_field is not null)
        {
            _field.Placeholder = 语言.取(World.Prefs, 词条.CodePlaceholder);
            _field.Text = "";
        }
        Say("");
    }

    protected override void Update()
    {
        if (World.Keyboard.Pressed(Key.Escape)) Close();
    }

    /// <summary>Starts the battle of the typed code, or says what is wrong with it.</summary>
    public void Submit()
    {
        if (BattleCode.TryParse(_field?.Text, out var code, out var problem))
        {
            _menu?.Start(code);
            return;
        }
        Say(problem.Describe(english: File_d_x.语言读(World.Prefs) != (int)yuyan.zhongwen));
    }

    void Close()
    {
        开始播放音效.Of(World)?.播放点击();
        Node.SetActive(false);
    }

    void Say(string text)
    {
        if (_message is not null) _message.Text = text;
    }

    /// <summary>The characters a code can hold, with the separators and look-alikes players type.</summary>
    public static bool CodeCharacter(char c) => c is (>= '0' and <= '9') or (>= 'A' and <= 'Z') or (>= 'a' and <= 'z') or '-' or ' ';
}
