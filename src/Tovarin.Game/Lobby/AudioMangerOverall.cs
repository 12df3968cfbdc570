using Tovarin.Game.Economy;
using Tovarin.Platform.Audio;
using Tovarin.Platform.Scenes;

namespace Tovarin.Game.Lobby;

/// <summary>The lobby's sound player: the background music and three effects.</summary>
public sealed class AudioMangerOverall : Component
{
    /// <summary>The music source: the sound source on this element.</summary>
    public AudioSource? audiosource;

    public AudioClip? ButtonClick;
    public AudioClip? coinsound;
    public AudioClip? spinsound;

    /// <summary>The source that plays the effects.</summary>
    public AudioSource? buttonAudiosource;

    protected override void Start()
    {
        audiosource = GetComponent<AudioSource>();
        // A fresh record has no music key: this reader takes it as off (the settings take it as on).
        if (Prefs.GetInt(PlayerRecord.PlayerMusic.Key, 0) == 1)
            audiosource?.Play();
    }

    private void Play(AudioClip? clip)
    {
        if (Prefs.GetInt(PlayerRecord.PlayerSound.Key, 1) == 1)
            buttonAudiosource?.PlayOneShot(clip);
    }

    public void ButtonSoundPlay() => Play(ButtonClick);
    public void CoinSoundPlay() => Play(coinsound);
    public void SpinSoundPlay() => Play(spinsound);
}
