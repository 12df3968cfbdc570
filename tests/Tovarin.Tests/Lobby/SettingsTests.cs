/*
 * Checks the settings panel: its four toggles, the sounds and vibrations they control, and its
 * layout. Unlike the other lobby tests it works on a HeadlessHost directly. Lobby registers the
 * game and loads the first scene, and Open takes the host to the main menu and taps the gear. Each
 * toggle is checked through its stored preference together with its picture or its effect.
 */
using Tovarin.Game;
using Tovarin.Game.Content.Pictures;
using Tovarin.Game.Content.Sound;
using Tovarin.Game.Lobby;
using Tovarin.Platform.Hosting;
using Tovarin.Platform.Scenes;

namespace Tovarin.Tests.Lobby;

public class SettingsTests
{
    /// <summary>
    /// The callback runs before the scene is loaded, because the toggles and the music take their
    /// first state from the stored values.
    /// </summary>
    private static HeadlessHost Lobby(Action<HeadlessHost>? before = null)
    {
        var host = new HeadlessHost();
        before?.Invoke(host);
        TovarinGame.Register(host.Engine);
        host.Load(TovarinGame.FirstScene);
        host.Step();
        return host;
    }

    // The gear sits on the main menu: past the splash and the guest's name entry.
    private static void Open(HeadlessHost host)
    {
        var launcher = host.Get<Launcher>();
        // Skipped when the main menu is already showing, as the guest button and name field could
        // not be used there.
        if (!launcher.Modeselectpanel!.ActiveSelf)
        {
            Assert.True(host.StepUntil(() => !launcher.splashscreen!.ActiveSelf, 7));
            host.Tap(host.FindByName("GuestButton"));
            host.Tap(host.FindByName("_inputField"));
            host.Type("Sam");
            host.Tap(host.FindByName("ConfirmName"));
        }
        host.Tap(host.FindByName("Settings"));
        Assert.True(host.FindByName("SettingPanel").ActiveSelf);
    }

    /// <summary>
    /// Moves the element's origin and its far corner into canvas space, which makes elements with
    /// different parents comparable. Y grows downwards, so Top is the smaller number.
    /// </summary>
    private static (float Top, float Bottom) CanvasSpan(Element e) =>
        (System.Numerics.Vector2.Transform(System.Numerics.Vector2.Zero, e.WorldMatrix).Y, System.Numerics.Vector2.Transform(e.Size, e.WorldMatrix).Y);

    [Fact]
    public void A_fresh_record_shows_every_toggle_on_and_starts_the_lobby_music()
    {
        using var host = Lobby();
        var handler = host.Get<SettingHandler>();
        Assert.All(new[] { handler.Music, handler.Sound, handler.Vibrationimg, handler.Notification },
            t => Assert.Same(GameArt.ToggleOn, t!.Picture));
        Assert.Contains(host.Sounds, s => s.Clip == GameSounds.Music.Name && s.Kind == "play");
        // A missing key counts as on, and showing the panel's state does not write one.
        Assert.False(host.Prefs.HasKey("PlayerMusic"));
    }

    [Fact]
    public void The_panel_shows_the_version_between_the_last_row_and_the_button()
    {
        using var host = Lobby();
        Open(host);
        var version = host.FindByName("Version");
        Assert.True(version.ActiveInHierarchy);
        Assert.Equal(TovarinGame.NameAndVersion, host.TextOf(version));
        Assert.Matches(@"^Tovarin \d+\.\d+\.\d+$", host.TextOf(version));
        var (top, bottom) = CanvasSpan(version);
        var close = host.FindByName("Close");
        // Edges may touch, but the row has to end at or above the top of the version text.
        Assert.True(CanvasSpan(host.FindByName("Notification")).Bottom <= top, "the version overlaps the last row");
        Assert.True(bottom <= CanvasSpan(close).Top, "the version overlaps the Done button");
        Assert.True(host.IsTappable(close));
    }

    [Fact]
    public void Music_off_pauses_and_on_resumes_where_it_was()
    {
        using var host = Lobby();
        Open(host);
        host.Tap(host.FindByName("Music"));
        Assert.Equal(0, host.Prefs.GetInt("PlayerMusic", -1));
        Assert.Equal("pause", host.Sounds.Last(s => s.Clip == GameSounds.Music.Name).Kind);
        host.Tap(host.FindByName("Music"));
        Assert.Equal(1, host.Prefs.GetInt("PlayerMusic", -1));
        // The kind must be resume, since play would start the track from the beginning.
        Assert.Equal("resume", host.Sounds.Last(s => s.Clip == GameSounds.Music.Name).Kind);
    }

    /// <summary>
    /// The value 2 is neither 0 nor 1. It shows as off and mutes the click, and the first press
    /// stores 1 instead of 0.
    /// </summary>
    [Fact]
    public void A_stored_two_counts_as_off_and_one_press_turns_it_on()
    {
        using var host = Lobby(h => h.Prefs.SetInt("PlayerSound", 2));
        var handler = host.Get<SettingHandler>();
        Assert.Same(GameArt.ToggleOff, handler.Sound!.Picture);
        // Empties the list, which already holds sounds from loading, so that Assert.Empty judges
        // the muted click alone.
        host.Engine.Audio.ClearHistory();
        host.Get<AudioMangerOverall>().ButtonSoundPlay();
        Assert.Empty(host.Sounds);
        Open(host);
        host.Tap(host.FindByName("Sound"));
        Assert.Equal(1, host.Prefs.GetInt("PlayerSound", -1));
        host.Get<AudioMangerOverall>().ButtonSoundPlay();
        Assert.Contains(host.Sounds, s => s.Clip == GameSounds.LobbyButtonClick.Name);
    }

    [Fact]
    public void Turning_vibration_on_vibrates_once_and_turning_it_off_does_not()
    {
        using var host = Lobby(h => h.Prefs.SetInt("PlayerVibration", 0));
        Open(host);
        // Taken after the panel is open, so only the toggle presses are counted: the first adds
        // one vibration and the second adds none.
        int before = host.Vibrations.Count;
        host.Tap(host.FindByName("Vibrationimg"));
        Assert.Equal(before + 1, host.Vibrations.Count);
        host.Tap(host.FindByName("Vibrationimg"));
        Assert.Equal(before + 1, host.Vibrations.Count);
        Assert.Equal(0, host.Prefs.GetInt("PlayerVibration", -1));

        // The notification setting was not stored and so starts as on, which is why one tap writes
        // 0.
        host.Tap(host.FindByName("Notification"));
        Assert.Equal(0, host.Prefs.GetInt("PlayerNotification", -1));
        Assert.Same(GameArt.ToggleOff, host.Get<SettingHandler>().Notification!.Picture);
    }
}
