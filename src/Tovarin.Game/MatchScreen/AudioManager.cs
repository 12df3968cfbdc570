using Tovarin.Game.Economy;
using Tovarin.Platform.Audio;
using Tovarin.Platform.Scenes;

namespace Tovarin.Game.MatchScreen;

/// <summary>The match's sound player: every effect plays once, overlapping, only while sound is on.</summary>
public sealed class AudioManager : Component
{
    public AudioClip? GameStarated;
    public AudioClip? DiceRollAud;
    public AudioClip? TurnChangeAud;
    public AudioClip? tokenMoveAud;
    public AudioClip? WinSound;
    public AudioClip? KillSound;
    public AudioClip? ButtonClick;
    public AudioClip? Messagesend;
    public AudioClip? OtherMessage;
    public AudioClip? coinsound;
    public AudioSource? audiosource;

    protected override void Start() => audiosource = GetComponent<AudioSource>();

    private void Play(AudioClip? clip)
    {
        // Read afresh each time, so a change of the setting applies to the very next effect.
        if (Prefs.GetInt(PlayerRecord.PlayerSound.Key, 1) != 1)
            return;
        (audiosource ?? GetComponent<AudioSource>())?.PlayOneShot(clip);
    }

    public void ButtonclickSound() => Play(ButtonClick);
    public void DiceRoll() => Play(DiceRollAud);
    public void TurnChange() => Play(TurnChangeAud);
    public void CoinSoundPlay() => Play(coinsound);
    public void TokenMove() => Play(tokenMoveAud);
    public void WinSoundPlay() => Play(WinSound);
    public void KillSoundPlay() => Play(KillSound);
    public void MessageSendplay() => Play(Messagesend);
    public void otherMessageSendplay() => Play(OtherMessage);
}
