using Tovarin.Game.Content;
using Tovarin.Game.Content.Pictures;
using Tovarin.Game.Economy;
using Tovarin.Game.Scenes;
using Tovarin.Game.Services;
using Tovarin.Platform.Scenes;

namespace Tovarin.Game.Simulation;

/// <summary>
/// Starts a match straight from the command line with the same effects on the record as the lobby's
/// own paths: the computer match's entry fee, the online stake and the opponent the search would draw.
/// </summary>
public static class MatchStarter
{
    public const int ComputerEntryFee = Lobby.Launcher.ComputerEntryFee;
    public const string NotEnoughCoins = Lobby.Launcher.NotEnoughCoins;

    /// <summary>Writes the settings and loads the match scene; null on success, else the refusal to show.</summary>
    public static string? Start(Engine engine, MatchChoice choice)
    {
        var settings = AdsManager.Ensure(engine).Settings;
        var prefs = engine.Prefs;
        var wallet = Wallet.Of(prefs);
        // A new player gets the starting coins first, as the lobby would have granted them.
        wallet.GrantFirstStart();
        // The lobby's own movements, nested in one change of the record: the fee or stake, the
        // games-played count and the drawn opponent reach the disk together or not at all.
        using var start = prefs.Change();
        switch (choice.Kind)
        {
            case Match.MatchKind.Local:
                settings.playercount = choice.Players;
                settings.isbot = false;
                settings.isOnlinneMode = false;
                break;
            case Match.MatchKind.Computer:
                if (!wallet.CanAfford(ComputerEntryFee))
                    return NotEnoughCoins;
                settings.botSelectedNum = choice.BotSelectedNum;
                settings.playercount = 2;
                settings.isbot = true;
                settings.isOnlinneMode = false;
                wallet.PayComputerFee();
                break;
            case Match.MatchKind.Online:
                if (!wallet.CanAfford(choice.Stake))
                    return NotEnoughCoins;
                settings.betamount = choice.Stake;
                wallet.TakeStake(choice.Stake);
                // The opponent search draws the opponent and its badge independently.
                int r = engine.Random.Range(0, Opponents.OnlineAvatars.Count);
                int b = engine.Random.Range(0, GameArt.Badges.Count);
                prefs.SetInt(PlayerRecord.badgeOther.Key, b);
                wallet.EndSearch(r);
                settings.playercount = 2;
                settings.isbot = true;
                settings.isOnlinneMode = true;
                break;
        }
        // Not on disk: no fee or stake taken and no match.
        if (!start.Commit())
            return SaveRefusal.ToastFor(prefs.LastSaveFailure);
        engine.Clock.TimeScale = 1f;
        engine.Scenes.LoadScene(SceneNames.GameOffline);
        return null;
    }
}
