namespace Trelvik.Engine.Tests;

/// <summary>What a world asks of the platform, and what it gets when nobody plugged in the machine's own.</summary>
public class PlatformServicesTests
{
    [Fact]
    public void A_world_nobody_configured_stays_inside_the_process_and_plays_the_same_run_each_time()
    {
        var w = new World();
        Assert.False(w.Network.IsReachable);
        Assert.Equal(ManualClock.Fixed, w.Clock.LocalNow);
        Assert.IsType<NullAudioBackend>(w.Audio.Backend);
        // This opener only records the address, which lets the test read back the request without
        // a browser starting.
        var opener = Assert.IsType<NoUrlOpener>(w.UrlOpener);
        w.UrlOpener.Open("https://trelvik.example/");
        Assert.Equal(new[] { "https://trelvik.example/" }, opener.Asked);
    }

    /// <summary>
    /// The scheme decides, in any letter case, and the address must be absolute. Empty and null
    /// give false instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("https://trelvik.example/privacy", true)]
    [InlineData("http://trelvik.example/p?a=1&b=2", true)]
    [InlineData("HTTPS://TRELVIK.EXAMPLE/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://trelvik.example/", false)]
    [InlineData("/relative/path", false)]
    [InlineData("; rm -rf ~", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void The_system_opener_hands_over_only_absolute_web_addresses(string? address, bool web)
    {
        Assert.Equal(web, SystemUrlOpener.IsWebAddress(address));
    }

    /// <summary>Remembers the keys it saw in each update.</summary>
    sealed class KeyWatcher : Component
    {
        public readonly List<string> Frames = new();

        protected internal override void Update() =>
            Frames.Add(string.Join(",", World.Keyboard.PressedThisFrame) + (World.Keyboard.Pressed(Key.Escape) ? " esc" : ""));
    }

    [Fact]
    public void Keys_pressed_between_frames_count_in_the_next_frame_only_in_the_order_they_came()
    {
        var host = new HeadlessHost(0.02f);
        var watcher = host.World.CreateNode("keys").AddComponent<KeyWatcher>();
        host.Step();
        host.World.Keyboard.Press(Key.Space);
        host.World.Keyboard.Press(Key.Escape);
        host.World.Keyboard.Press(Key.Space);
        host.Step();
        // PressKey runs a frame of its own, which is why three Step calls leave four entries and
        // the last one is already empty.
        host.PressKey(Key.F11);
        host.Step();
        Assert.Equal(new[] { "", "Space,Escape,Space esc", "F11", "" }, watcher.Frames);
    }
}
