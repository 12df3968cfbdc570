using Tovarin.Game;
using Tovarin.Game.Simulation;
using Tovarin.Platform.Hosting;
using Tovarin.Platform.Scripting;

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
        var notes = new StringWriter();
        var runner = new ScriptRunner(host.Engine, Script.Parse("at 1 tap Dice 2\nat +0.5 tap Dice 0\nat +1 tap Nothing", "match"), HeadlessScriptHost.Instance, notes);

        var result = HeadlessRun.Run(host.Engine, runner, until: null);

        Assert.Contains("match line 1: tap Dice 2 refused: 'Dice' is covered by", notes.ToString());
        Assert.Contains(host.Sounds, s => s.Clip == "DiceRollAud");
        Assert.Equal(1, result.ExitCode);
        Assert.StartsWith("match line 3: scene 'GameOffline' has no element named 'Nothing'", result.Failure);
    }
}
