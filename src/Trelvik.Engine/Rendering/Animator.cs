namespace Trelvik.Engine;

/// <summary>
/// Plays named states: a default state, states started by <see cref="Play"/>, integer parameters, a speed.
/// A state that ends returns to the default state.
/// </summary>
public sealed class Animator : Component
{
    readonly Dictionary<string, AnimationClip> _states = new();
    readonly Dictionary<string, int> _ints = new();
    float _stateTime;
    // The clip of the current state, kept so that a frame does not look it up by name.
    AnimationClip? _clip;

    public string DefaultState { get; set; } = "";

    public string CurrentState { get; private set; } = "";

    /// <summary>Playback speed: 1 is normal, 0 holds the pose.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Times <see cref="Play"/> was called, for tests.</summary>
    public int PlayCount { get; private set; }

    public void AddState(string name, AnimationClip clip)
    {
        _states[name] = clip;
        if (name.Length > 0 && name == CurrentState) _clip = clip;
    }

    /// <summary>Starts a state from its beginning; an unknown state is logged and ignored.</summary>
    public void Play(string state)
    {
        PlayCount++;
        if (!_states.ContainsKey(state))
        {
            DebugLog.Log($"Animator on '{NodeOrNull?.Name}' has no state '{state}'.");
            return;
        }
        Enter(state);
    }

    void Enter(string state)
    {
        CurrentState = state;
        _clip = state.Length == 0 ? null : _states.GetValueOrDefault(state);
        _stateTime = 0;
    }

    public void SetInteger(string name, int value) => _ints[name] = value;

    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;

    protected internal override void Start()
    {
        if (CurrentState.Length == 0 && DefaultState.Length > 0) Enter(DefaultState);
    }

    protected internal override void Update()
    {
        if (_clip is not { } clip) return;
        _stateTime += Time.DeltaTime * Speed;
        var more = clip(this, _stateTime);
        if (!more && CurrentState != DefaultState) Enter(DefaultState);
    }
}
