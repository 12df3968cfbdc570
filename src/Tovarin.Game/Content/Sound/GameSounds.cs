using System.Diagnostics.CodeAnalysis;
using Tovarin.Platform.Audio;

namespace Tovarin.Game.Content.Sound;

/// <summary>
/// Every sound of the game, synthesized on first use and kept for the rest of the run.
/// Effects peak between -6 and -4 dBFS; the music sits lower so that effects stay above it.
/// </summary>
public static class GameSounds
{
    public const int SampleRate = Synth.Rate;

    /// <summary>Tempo of <see cref="Music"/>; its length is a whole number of these beats.</summary>
    public const int MusicBeatsPerMinute = MusicTrack.BeatsPerMinute;

    private static readonly Dictionary<string, (Func<float[]> Make, string By)> Makers = new(StringComparer.Ordinal)
    {
        [nameof(GameStarated)] = (MatchSounds.GameStarted, $"{nameof(MatchSounds)} {MatchSounds.Version}"),
        [nameof(DiceRollAud)] = (MatchSounds.DiceRoll, $"{nameof(MatchSounds)} {MatchSounds.Version}"),
        [nameof(TurnChangeAud)] = (MatchSounds.TurnChange, $"{nameof(MatchSounds)} {MatchSounds.Version}"),
        [nameof(tokenMoveAud)] = (MatchSounds.TokenMove, $"{nameof(MatchSounds)} {MatchSounds.Version}"),
        [nameof(WinSound)] = (MatchSounds.Win, $"{nameof(MatchSounds)} {MatchSounds.Version}"),
        [nameof(KillSound)] = (MatchSounds.Kill, $"{nameof(MatchSounds)} {MatchSounds.Version}"),
        [nameof(ButtonClick)] = (MatchSounds.ButtonClick, $"{nameof(MatchSounds)} {MatchSounds.Version}"),
        [nameof(Messagesend)] = (MatchSounds.MessageSend, $"{nameof(MatchSounds)} {MatchSounds.Version}"),
        [nameof(OtherMessage)] = (MatchSounds.OtherMessage, $"{nameof(MatchSounds)} {MatchSounds.Version}"),
        [nameof(coinsound)] = (MatchSounds.Coin, $"{nameof(MatchSounds)} {MatchSounds.Version}"),
        [nameof(LobbyButtonClick)] = (LobbySounds.ButtonClick, $"{nameof(LobbySounds)} {LobbySounds.Version}"),
        [nameof(LobbyCoin)] = (LobbySounds.Coin, $"{nameof(LobbySounds)} {LobbySounds.Version}"),
        [nameof(Spin)] = (LobbySounds.Spin, $"{nameof(LobbySounds)} {LobbySounds.Version}"),
        [nameof(Music)] = (MusicTrack.Render, $"{nameof(MusicTrack)} {MusicTrack.Version}"),
        [nameof(Fanfare)] = (FanfareSound.Render, $"{nameof(FanfareSound)} {FanfareSound.Version}"),
    };

    // One lazy clip per name: sounds made ahead on worker threads render side by side, and a scene that
    // asks for one still being made waits for that one alone.
    private static readonly Dictionary<string, Lazy<AudioClip>> Made = new(StringComparer.Ordinal);

    /// <summary>Every clip name, in catalogue order.</summary>
    public static IReadOnlyList<string> Names { get; } = Makers.Keys.ToArray();

    // Match
    public static AudioClip GameStarated => Get(nameof(GameStarated));
    public static AudioClip DiceRollAud => Get(nameof(DiceRollAud));
    public static AudioClip TurnChangeAud => Get(nameof(TurnChangeAud));
    public static AudioClip tokenMoveAud => Get(nameof(tokenMoveAud));
    public static AudioClip WinSound => Get(nameof(WinSound));
    public static AudioClip KillSound => Get(nameof(KillSound));
    public static AudioClip ButtonClick => Get(nameof(ButtonClick));
    public static AudioClip Messagesend => Get(nameof(Messagesend));
    public static AudioClip OtherMessage => Get(nameof(OtherMessage));
    public static AudioClip coinsound => Get(nameof(coinsound));

    // Lobby
    public static AudioClip LobbyButtonClick => Get(nameof(LobbyButtonClick));
    public static AudioClip LobbyCoin => Get(nameof(LobbyCoin));
    public static AudioClip Spin => Get(nameof(Spin));

    /// <summary>The background loop; play it looped.</summary>
    public static AudioClip Music => Get(nameof(Music));

    /// <summary>The finish panel's call.</summary>
    public static AudioClip Fanfare => Get(nameof(Fanfare));

    /// <summary>The cached clip for a catalogue name; false for a name the catalogue lacks.</summary>
    public static bool TryGet(string name, [MaybeNullWhen(false)] out AudioClip clip)
    {
        Lazy<AudioClip>? made;
        // The game has one thread, but tests run several engines at once, and sounds are made ahead.
        lock (Made)
        {
            if (!Made.TryGetValue(name, out made))
            {
                if (!Makers.ContainsKey(name))
                {
                    clip = null;
                    return false;
                }
                made = new Lazy<AudioClip>(() => MakeOrRead(name), LazyThreadSafetyMode.ExecutionAndPublication);
                Made[name] = made;
            }
        }
        clip = made.Value;
        return true;
    }

    /// <summary>Starts making the named clips on worker threads, so that the scenes that play them find them made.</summary>
    public static void MakeAhead(IEnumerable<string> names)
    {
        foreach (var name in names)
            Task.Run(() => TryGet(name, out _));
    }

    /// <summary>A fresh render, not cached (the same samples every time).</summary>
    internal static AudioClip Render(string name) => new(name, Makers[name].Make(), SampleRate);

    // Read from the data folder's cache when it holds this sound made by the same code.
    private static AudioClip MakeOrRead(string name) =>
        new(name, MadeContent.Samples("sound-" + name, Makers[name].By + " " + name, SampleRate, Makers[name].Make), SampleRate);

    private static AudioClip Get(string name)
    {
        TryGet(name, out var clip);
        return clip!;
    }
}
