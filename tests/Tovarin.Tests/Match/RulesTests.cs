/*
 * Drives the rule functions directly with small value objects, one table row per rule. Short
 * tokens describe pawns and squares, Pawn and Pawns turn them into PawnState values, and the tests
 * feed these to MatchRules, MoveChoice, TurnOrder and Payout. The stages follow a turn: a roll
 * decides which pawns are offered, a move decides where one lands and whether the seat rolls
 * again, and the payout settles a finished match. The rule's name travels with most rows so that a
 * failure says which rule broke.
 */
using System.Globalization;
using Tovarin.Game.Match;
using Tovarin.Game.Match.Rules;

namespace Tovarin.Tests.Match;

/// <summary>The match's rules on their own: no scene, no clock, only the board as values.</summary>
public class RulesTests
{
    // A seat's four pawns, one token each: "Y" in the yard, "Y30" in the yard after a capture on square 30,
    // "20" on route square 20, "20x" on square 20 with its move taken away by an earlier roll (canmove clear).
    // After the pawn, "c" says its roll lands on a lone opponent, "s" on a safe square.
    private static PawnState Pawn(string token)
    {
        // The landing marks come off before the "x", because they stand last in a token: "20xc" is
        // read as a stuck pawn on 20. The choice test reads those marks from the raw token itself.
        string t = token.TrimEnd('c', 's');
        bool stuck = t.EndsWith('x');
        t = t.TrimEnd('x');
        // A captured pawn goes back to the yard but keeps its old step count, so "Y30" is home
        // with 30 steps. The rules must go by the home flag and not by the count.
        if (t.StartsWith('Y'))
            return new PawnState(true, t.Length > 1 ? int.Parse(t[1..], CultureInfo.InvariantCulture) : 0, CanMove: false);
        return new PawnState(false, int.Parse(t, CultureInfo.InvariantCulture), CanMove: !stuck);
    }

    private static PawnState[] Pawns(string seat) => seat.Split(' ').Select(Pawn).ToArray();

    /// <summary>
    /// Bit i of the mask stands for pawn position i, so 2 becomes "1" and 15 becomes "0,1,2,3".
    /// </summary>
    private static string Positions(int mask) =>
        string.Join(",", Enumerable.Range(0, 4).Where(i => (mask & (1 << i)) != 0));

    /// <summary>
    /// A pawn fits if its square plus the roll is at most 56: 50 + 6 is allowed, 53 + 4 = 57 is
    /// not. A lone mover of -1 means none, and a pawn that moves by itself is not offered for a
    /// press. Seat 1 with all pawns in the yard loses its count of sixes on a non-six, where seat 2
    /// keeps the shared one.
    /// </summary>
    [Theory]
    // seat, roll, pawns, sixes before -> offered positions, turn passes, lone mover, sixes after
    [InlineData("no six, all in the yard: seat 1's count restarts", 1, 4, "Y Y Y Y", 1, "", true, -1, 0)]
    [InlineData("no six, all in the yard: the shared count carries on", 2, 4, "Y Y Y Y", 1, "", true, -1, 1)]
    [InlineData("entering on a six: all four offered", 1, 6, "Y Y Y Y", 0, "0,1,2,3", false, -1, 1)]
    [InlineData("a six with one out: the seat chooses", 3, 6, "20 Y Y Y", 1, "0,1,2,3", false, -1, 2)]
    [InlineData("the only pawn out moves by itself", 1, 3, "Y 20 Y Y", 2, "", false, 1, 0)]
    [InlineData("the only pawn out, stuck since its last roll, waits for a press", 1, 2, "54x Y Y Y", 0, "0", false, 0, 0)]
    [InlineData("past the end: nothing can move", 1, 5, "54 Y Y Y", 1, "", true, -1, 1)]
    [InlineData("exactly home is allowed", 1, 6, "50 Y Y Y", 0, "0,1,2,3", false, -1, 1)]
    [InlineData("one past home is not", 4, 4, "53 10 Y Y", 0, "1", false, -1, 0)]
    [InlineData("two out: both wait for a press", 1, 5, "10 30 Y Y", 0, "0,1", false, -1, 0)]
    [InlineData("an arrived pawn is never offered", 2, 2, "56 40 Y Y", 0, "1", false, -1, 0)]
    [InlineData("the third six in a row is forfeited", 1, 6, "10 Y Y Y", 2, "", true, -1, 0)]
    [InlineData("seats 2 to 4 share the count", 3, 6, "10 Y Y Y", 2, "", true, -1, 0)]
    [InlineData("a six no pawn can use passes", 2, 6, "56 56 56 53", 0, "", true, -1, 1)]
    public void A_roll_offers_the_pawns_it_may_move(string rule, int seat, int roll, string pawns, int sixes,
        string offered, bool passes, int lone, int sixesAfter)
    {
        var outcome = MatchRules.Roll(seat, roll, Pawns(pawns), sixes);
        Assert.True(offered == Positions(outcome.Offer), $"{rule}: offered {Positions(outcome.Offer)}");
        Assert.True(passes == outcome.PassesTurn, $"{rule}: the turn {(outcome.PassesTurn ? "passes" : "stays")}");
        Assert.True(lone == outcome.LoneMover, $"{rule}: lone mover {outcome.LoneMover}");
        Assert.True(sixesAfter == outcome.Sixes, $"{rule}: six counter {outcome.Sixes}");
        // Two sixes before this one make it the third, which ends the turn and sets the count back
        // to 0.
        Assert.Equal(roll == 6 && sixes == 2, outcome.Forfeited);
    }

    /// <summary>
    /// Another roll comes from a six, a capture or arriving home. A capture needs exactly one pawn
    /// on the target, of another seat, on a square that is neither protected nor left over from a
    /// yard exit: 5 + 4 = 9 captures, 5 + 3 = 8 on a safe square does not.
    /// </summary>
    [Theory]
    // pawn, offered, roll, target (protected, end, pawns on it, one of them the mover's seat) -> move, to, captures, rolls again
    [InlineData("a six leaves the yard", "Y", true, 6, false, false, 0, false, MoveKind.YardExit, 0, false, true)]
    [InlineData("the yard exit never captures", "Y30", true, 6, false, false, 1, false, MoveKind.YardExit, 0, false, true)]
    [InlineData("no six, no exit", "Y", true, 5, false, false, 0, false, MoveKind.None, 0, false, false)]
    [InlineData("a pawn not offered stays", "12", false, 3, false, false, 0, false, MoveKind.None, 0, false, false)]
    [InlineData("a pawn whose move was taken away stays", "12x", true, 3, false, false, 0, false, MoveKind.None, 0, false, false)]
    [InlineData("onto an empty square: the turn passes", "5", true, 4, false, false, 0, false, MoveKind.Route, 9, false, false)]
    [InlineData("a six earns another roll", "5", true, 6, false, false, 0, false, MoveKind.Route, 11, false, true)]
    [InlineData("a lone opponent on a plain square is captured", "5", true, 4, false, false, 1, false, MoveKind.Route, 9, true, true)]
    [InlineData("not on a safe square", "5", true, 3, true, false, 1, false, MoveKind.Route, 8, false, false)]
    [InlineData("not the mover's own seat", "9", true, 3, false, false, 1, true, MoveKind.Route, 12, false, false)]
    [InlineData("not two pawns", "9", true, 3, false, false, 2, false, MoveKind.Route, 12, false, false)]
    [InlineData("exactly home arrives and rolls again", "51", true, 5, false, true, 1, true, MoveKind.Route, 56, false, true)]
    [InlineData("one past home is not a move", "51", true, 6, false, false, 0, false, MoveKind.None, 0, false, false)]
    public void A_move_lands_captures_and_earns_another_roll_by_the_rules(string rule, string pawn, bool offered, int roll,
        bool safe, bool end, int count, bool ownSeat, MoveKind kind, int to, bool captures, bool again)
    {
        // Offered is normally set from the roll's outcome; here it comes from the row, so a pawn
        // that could move but was not offered can be tested as well.
        var move = MatchRules.Move(Pawn(pawn) with { Offered = offered }, roll, new SquareState(safe, end, count, ownSeat));
        Assert.True(kind == move.Kind, $"{rule}: {move.Kind}");
        // Without a move the remaining fields are not compared, so the values in such rows carry
        // no rule.
        if (kind == MoveKind.None)
            return;
        Assert.True(to == move.To, $"{rule}: lands on {move.To}");
        Assert.True(captures == move.Captures, $"{rule}: {(move.Captures ? "captures" : "captures nothing")}");
        Assert.True(again == move.RollsAgain, $"{rule}: {(move.RollsAgain ? "rolls again" : "the turn passes")}");
        Assert.Equal(end, move.Arrives);
    }

    /// <summary>
    /// Two players sit on seats 1 and 3, opposite each other, so the seats in play are not simply
    /// the first ones.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 1, 3 })]
    [InlineData(3, new[] { 1, 2, 3 })]
    [InlineData(4, new[] { 1, 2, 3, 4 })]
    public void Turns_go_round_the_seats_in_play_and_nowhere_else(int players, int[] seats)
    {
        Assert.Equal(seats, TurnOrder.SeatsInPlay(players));
        for (int i = 0; i < seats.Length; i++)
        {
            // The remainder leads from the last seat back to the first: with four players seat 4
            // is followed by 1. Previous must undo Next at each step.
            int next = seats[(i + 1) % seats.Length];
            Assert.Equal(next, TurnOrder.Next(players, seats[i]));
            Assert.Equal(seats[i], TurnOrder.Previous(players, next));
        }
        // Running from 0 to 5 covers the seats left out of play and the numbers just outside the
        // board. The answer 0 means there is no next seat.
        for (int seat = 0; seat <= 5; seat++)
        {
            if (!seats.Contains(seat))
                Assert.Equal(0, TurnOrder.Next(players, seat));
        }
        // A player count without a seating gives no next seat and an empty list instead of an
        // exception.
        Assert.Equal(0, TurnOrder.Next(5, 1));
        Assert.Empty(TurnOrder.SeatsInPlay(1));
    }

    /// <summary>
    /// The rows pin an order of preference: a capture, then leaving the yard, then a safe square,
    /// then the furthest pawn, with ties going to the lower position. With 54 + 5 = 59 past the end
    /// there is no furthest pawn, so 10 at position 1 is taken although 30 is further on.
    /// </summary>
    [Theory]
    // the automatic choice: roll, pawns (after the roll is offered) -> position moved
    [InlineData("all in the yard: the first leaves", 6, "Y Y Y Y", 0)]
    [InlineData("capture before home", 4, "52 10c Y Y", 1)]
    [InlineData("out of the yard before a safe square", 6, "2s Y Y Y", 1)]
    [InlineData("a safe square before the furthest", 3, "30 10s Y Y", 1)]
    [InlineData("the furthest, wherever it sits", 3, "10 Y 20 Y", 2)]
    [InlineData("of two furthest, the lower position", 2, "Y 20 5 20", 1)]
    [InlineData("a pawn past its end leaves no furthest: the first candidate on the board", 5, "54 10 30 Y", 1)]
    [InlineData("a yard pawn is judged by the square its old count points at", 6, "50 Y24c Y Y", 1)]
    [InlineData("nothing offered, nothing moves", 5, "54 55 56 Y", -1)]
    public void The_automatic_choice_picks_by_its_rule_list(string rule, int roll, string pawns, int expected)
    {
        var tokens = pawns.Split(' ');
        var seat = Pawns(pawns);
        // Holds the outcome of whatever roll the row gives, not just a six. The count of earlier
        // sixes is 0, so a six is not forfeited here.
        var roll6 = MatchRules.Roll(3, roll, seat, 0);
        var seen = new ChoicePawn[4];
        for (int i = 0; i < 4; i++)
        {
            // The highlighting step's marker update: offered as the roll says, free to move unless carried past the end.
            var p = seat[i] with { Offered = roll6.Offers(i), CanMove = Route.Fits(seat[i].PathIndex(roll)) };
            // The index also applies to yard pawns, whose old count still decides which square
            // they are judged by. That is how "Y24c" can count as a capture and beat the pawn
            // going from 50 to 56.
            int at = p.PathIndex(roll);
            // Past the end there is no square to describe, so the target is null. Otherwise the
            // token's last letter picks a lone opponent or a safe square, and a plain token gets
            // an empty one, marked as the end when the index equals Route.End.
            SquareState? target = at > Route.End ? null
                : tokens[i].EndsWith('c') ? new SquareState(false, false, 1, false)
                : tokens[i].EndsWith('s') ? new SquareState(true, false, 0, false)
                : new SquareState(false, at == Route.End, 0, false);
            seen[i] = new ChoicePawn(p, target);
        }
        Assert.True(expected == MoveChoice.Pick(seen, roll), $"{rule}: picked {MoveChoice.Pick(seen, roll)}");
    }

    /// <summary>
    /// Online, the coins paid are twice the stake in play, but the text doubles the stake on
    /// record: 2000 and 700 give 4000 coins and "1400" in the message. A match already paid, or a
    /// seat 1 winner without its colours, yields null texts and no reward.
    /// </summary>
    [Theory]
    // kind, winner, the winning pawn in seat 1's colours, paid already, stake, stake on record -> texts, reward, coins, total
    [InlineData(MatchKind.Local, 1, true, false, 0, 0, "Good Game", "Ana Wins", Reward.None, 0, 0)]
    [InlineData(MatchKind.Local, 4, false, false, 0, 0, "Good Game", "Player 4 Wins", Reward.None, 0, 0)]
    [InlineData(MatchKind.Computer, 3, false, false, 0, 0, "Computer wins", "Better Luck Next Time! :)", Reward.None, 0, 0)]
    [InlineData(MatchKind.Computer, 1, true, false, 0, 0, "You Won", "You Got 1000 Coins", Reward.Computer, 1000, 500)]
    [InlineData(MatchKind.Computer, 1, true, true, 0, 0, null, null, Reward.None, 0, 0)]
    [InlineData(MatchKind.Computer, 1, false, false, 0, 0, null, null, Reward.None, 0, 0)]
    [InlineData(MatchKind.Online, 3, false, false, 5000, 5000, "You Lose !", "Better Luck Next Time! :)", Reward.None, 0, 0)]
    [InlineData(MatchKind.Online, 1, true, false, 5000, 5000, "You Won", "You Got 10000 Coins", Reward.Online, 10000, 5000)]
    [InlineData(MatchKind.Online, 1, true, false, 2000, 700, "You Won", "You Got 1400 Coins", Reward.Online, 4000, 2000)]
    [InlineData(MatchKind.Online, 1, true, true, 5000, 5000, null, null, Reward.None, 0, 0)]
    public void The_winner_is_told_and_paid_by_the_kind_of_match(MatchKind kind, int winner, bool seatOne, bool paid, long stake, long lastStake,
        string? status, string? details, Reward reward, long coins, long total)
    {
        // One comparison covers the texts, the reward kind and both amounts, so a null text has to
        // be null and not empty.
        var finish = Payout.Finish(kind, winner, seatOne, paid, stake, lastStake, "Ana");
        Assert.Equal(new FinishOutcome(status, details, reward, coins, total), finish);
    }

    /// <summary>
    /// Both conditions count: three pawns on the end square are not enough, and four together on
    /// another square win nothing.
    /// </summary>
    [Theory]
    [InlineData(true, 4, true)]
    [InlineData(true, 3, false)]
    [InlineData(false, 4, false)]
    public void A_seat_wins_when_its_end_square_holds_four(bool end, int count, bool wins) =>
        Assert.Equal(wins, MatchRules.Wins(new SquareState(false, end, count, true)));

    /// <summary>
    /// The argument includes the game just won, so the free spin comes with the third and sixth
    /// win, not with the game after them.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(6, true)]
    public void Every_third_game_won_earns_a_free_spin(int gamesWon, bool spin) =>
        Assert.Equal(spin, Payout.EarnsFreeSpin(gamesWon));
}
