/*
 * Plays a three-line script on a local two-seat match and checks the three outcomes: a refusal
 * noted, a roll heard, and an unknown name that ends the run.
 */
using Tovarin.Game;
using Tovarin.Game.Simulation;
using Tovarin.Platform.Hosting;

namespace Tovarin.Tests.Scripting;

/// <summary>Scripts on the game's own scenes.</summary>
public class GameScriptTests
{
    [Fact]
    public void In_a_local_match_the_waiting_seats_dice_is_covered_and_the_current_one_rolls()
    {
        using var host = new HeadlessHost();
        TovarinGame.Register(host.Engine);
        Assert.Null(MatchStarter.Start(host.Engine, MatchChoice.Parse("local:2", out _)!));
        // Relative times count from the line before, so the taps fall at 1, 1.5 and 2.5 seconds.
        var (result, notes) = host.PlayScript("at 1 tap Dice 2\nat +0.5 tap Dice 0\nat +1 tap Nothing", name: "match");

        Assert.StartsWith("match line 1: tap Dice 2 refused: 'Dice' is covered by", Assert.Single(notes));
        Assert.Contains(host.Sounds, s => s.Clip == "DiceRollAud");
        Assert.Equal(1, result.ExitCode);
        Assert.StartsWith("match line 3: scene 'GameOffline' has no element named 'Nothing'", result.Failure);
    }
}
