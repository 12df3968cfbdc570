/*
 * Turns match text such as "computer:2" into a match kind with its player count, opponent number
 * and stake, and turns such a record back into the same form. Parse gives either a record and a
 * null error, or null and a message that fits the rejected kind.
 */
using System.Globalization;

namespace Tovarin.Game.Simulation;

/// <summary>A kind of match named on the command line: "local:2" to "local:4", "computer:1" to "computer:3", "online:STAKE".</summary>
public sealed record MatchChoice(Match.MatchKind Kind, int Players, int BotSelectedNum, int Stake)
{
    public static MatchChoice? Parse(string? text, out string? error)
    {
        error = null;
        var parts = (text ?? "").Split(':');
        // NumberStyles.None admits digits only, so "local:+2", "local: 2" and "online:-5" fail
        // here, as does a number too large for an int. A null text becomes one empty part and
        // fails the length test.
        if (parts.Length != 2 || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n))
        {
            error = $"--match needs local:N, computer:N or online:STAKE, not '{text}'";
            return null;
        }
        switch (parts[0])
        {
            case "local" when n is >= 2 and <= 4:
                return new MatchChoice(Match.MatchKind.Local, n, 1, 0);
            // The number picks the opponent, not the seats: "computer:3" gives Players 2,
            // BotSelectedNum 3 and Stake 0.
            case "computer" when n is >= 1 and <= 3:
                return new MatchChoice(Match.MatchKind.Computer, 2, n, 0);
            case "online" when n > 0:
                return new MatchChoice(Match.MatchKind.Online, 2, 1, n);
            default:
                error = parts[0] switch
                {
                    "local" => "--match local:N takes 2, 3 or 4 players",
                    "computer" => "--match computer:N takes opponent 1, 2 or 3",
                    "online" => "--match online:STAKE takes a stake of at least 1 coin",
                    _ => $"--match: unknown kind '{parts[0]}' (local, computer or online)",
                };
                return null;
        }
    }

    public override string ToString() => Kind switch
    {
        Match.MatchKind.Local => $"local:{Players}",
        Match.MatchKind.Computer => $"computer:{BotSelectedNum}",
        _ => $"online:{Stake}",
    };
}
