using Trelvik.Engine;

namespace Trelvik.Game.Sound;

/// <summary>
/// The sound manager: owns the music source, the effects source and the master volume for the whole run.
/// There is one; a second copy destroys itself and the first keeps playing.
/// </summary>
public sealed class 声音管理 : Component
{
    /// <summary>The volume every launch starts at while the tutorial has not been completed.</summary>
    public const float 新手音量 = 0.6f;

    /// <summary>Background music: a looping source.</summary>
    public AudioSource _声音源 = null!;

    /// <summary>Sound effects: one-shots that overlap.</summary>
    public AudioSource _音效源 = null!;

    /// <summary>The session's single sound manager (null before the first one wakes).</summary>
    public 声音管理? 实例
    {
        get => World.Session().声音管理;
        set => World.Session().声音管理 = value;
    }

    /// <summary>The sound manager of <paramref name="world"/>'s session, while it lives.</summary>
    public static 声音管理? Of(World world) => world.Session().声音管理 is { } m && m.Exists() ? m : null;

    protected override void Awake()
    {
        if (实例.Exists() && 实例 != this)
        {
            World.Destroy(Node);
            return;
        }
        实例 = this;
    }

    protected override void Start()
    {
        if (实例 != this) return;
        // The tutorial flag is 1 once the tutorial was completed or skipped; until then every launch starts at 0.6.
        if (File_d_x.读取新手教程(World.Prefs) != 1) File_d_x.声音大小写(World.Prefs, 新手音量);
        ChangeMasterVolume(File_d_x.声音大小读(World.Prefs));
        // The tune starts only now, so it never plays a frame at a volume other than the stored one.
        if (_声音源.Clip is not null) _声音源.Play();
    }

    protected override void OnDestroy()
    {
        if (实例 == this) 实例 = null;
    }

    /// <summary>Plays a clip once on the effects source, over anything still playing.</summary>
    public void PlaySound(AudioClip? clip) => _音效源.PlayOneShot(clip);

    /// <summary>Sets the master volume of all sound (0 to 1; anything else is clamped).</summary>
    public void ChangeMasterVolume(float value) => World.Audio.MasterVolume = value;

    /// <summary>Mutes (true) or unmutes (false) the effects.</summary>
    public void ToggleEffects(bool f) => _音效源.Mute = f;

    /// <summary>Mutes (true) or unmutes (false) the background music.</summary>
    public void TooggleMusic(bool f) => _声音源.Mute = f;
}
