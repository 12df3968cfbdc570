/*
 * Shows four on/off settings as pictures and keeps them in Prefs as 1 or 0. Start paints each
 * toggle from its stored value, and each Toggle method flips what the picture shows, repaints it
 * and writes the new value. Music also takes effect here, by playing or pausing the audio source
 * reached through the object that OnEnable finds, so OnEnable has to run before Start.
 */
using Tovarin.Game.Economy;
using Tovarin.Game.Scenes;
using Tovarin.Platform.Audio;
using Tovarin.Platform.Media;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Lobby;

/// <summary>
/// The settings panel: four toggles for music, sound, vibration and notifications. A toggle's picture
/// is its state: a press looks at the picture, not at the record.
/// </summary>
public sealed class SettingHandler : Component
{
    public Element? SettingPanel;
    public Camera? cameraa;
    public AudioMangerOverall? audiomanger;
    public Image? Music;
    public Image? Sound;
    public Image? Vibrationimg;
    public Image? Notification;
    public Picture? On;
    public Picture? Off;

    protected override void OnEnable()
    {
        cameraa = FindObjectOfType<Camera>();
        audiomanger = FindObjectOfType<AudioMangerOverall>();
    }

    protected override void Start()
    {
        // Start touches the music only in the Launcher scene and elsewhere just paints the toggle;
        // ToggleMusic has no such check.
        bool inLobby = Scenes.ActiveSceneName == SceneNames.Launcher;
        // Only the value 1 counts as on, and a missing key reads as 1, so all four settings start
        // on.
        if (Prefs.GetInt(PlayerRecord.PlayerMusic.Key, 1) == 1)
        {
            Show(Music, true);
            if (inLobby)
                MusicSource()?.Play();
        }
        else
        {
            Show(Music, false);
            if (inLobby)
                MusicSource()?.Pause();
        }
        Show(Sound, Prefs.GetInt(PlayerRecord.PlayerSound.Key, 1) == 1);
        Show(Vibrationimg, Prefs.GetInt(PlayerRecord.PlayerVibration.Key, 1) == 1);
        Show(Notification, Prefs.GetInt(PlayerRecord.PlayerNotification.Key, 1) == 1);
    }

    // The first sound source on the lobby sound player's element: its music.
    private AudioSource? MusicSource() => audiomanger?.Element.GetComponent<AudioSource>();

    private void Show(Image? toggle, bool on)
    {
        if (toggle != null)
            toggle.Picture = on ? On : Off;
    }

    /// <summary>
    /// On and Off must be different pictures for a toggle to go both ways. With no image or no On
    /// picture the answer is false, so a press takes the turn-on branch.
    /// </summary>
    private bool IsOn(Image? toggle) => toggle != null && On != null && toggle.Picture == On;

    public void ToggleMusic()
    {
        if (IsOn(Music))
        {
            Show(Music, false);
            Prefs.SetInt(PlayerRecord.PlayerMusic.Key, 0);
            MusicSource()?.Pause();
        }
        else
        {
            Show(Music, true);
            Prefs.SetInt(PlayerRecord.PlayerMusic.Key, 1);
            MusicSource()?.Play();
        }
    }

    public void ToggleSound()
    {
        // Only the picture and the record change here; no audio source is touched.
        bool on = !IsOn(Sound);
        Show(Sound, on);
        Prefs.SetInt(PlayerRecord.PlayerSound.Key, on ? 1 : 0);
    }

    public void ToggleVibrate()
    {
        if (IsOn(Vibrationimg))
        {
            Show(Vibrationimg, false);
            Prefs.SetInt(PlayerRecord.PlayerVibration.Key, 0);
        }
        else
        {
            // Only turning on buzzes, and it does so before the record is set to 1.
            Device.VibrateShort();
            Show(Vibrationimg, true);
            Prefs.SetInt(PlayerRecord.PlayerVibration.Key, 1);
        }
    }

    public void ToggleNotification()
    {
        bool on = !IsOn(Notification);
        Show(Notification, on);
        Prefs.SetInt(PlayerRecord.PlayerNotification.Key, on ? 1 : 0);
    }
}
