namespace Tovarin.Tests.Match;

public class MoveChoiceTests
{
    private const int Yard = -1;

    // Opponents are given on their own route; seats 1 and 3 share the ring, so square s of one is
    // square (s + 26) % 52 of the other (40 lies on 14, the target of 10 with a roll of 4).
    private static int OtherSeat(int seat) => seat == 1 ? 3 : 1;

    private static (bool Home, int Square)[] Snapshot(MatchFixture f, int seat) =>
        Enumerable.Range(0, 4).Select(i => (f.Pawn(seat, i).ishome, f.Pawn(seat, i).TotalStepsCount)).ToArray();

    private static void PlaceAll(MatchFixture f, int seat, int[] squares)
    {
        for (int i = 0; i < squares.Length; i++)
        {
            if (squares[i] != Yard)
                f.Place(seat, i, squares[i]);
        }
    }

    [Theory]
    // Seat 3, the computer: the choice runs as soon as its roll is highlighted.
    [InlineData("capture before home", 3, 4, new[] { 52, 10, Yard, Yard }, new[] { 40 }, 1)]
    [InlineData("home before out of the yard", 3, 6, new[] { 50, Yard, Yard, Yard }, new int[0], 0)]
    [InlineData("out of the yard before a safe square", 3, 6, new[] { 2, Yard, Yard, Yard }, new int[0], 1)]
    [InlineData("furthest in the middle of the array", 3, 2, new[] { 10, Yard, 20, Yard }, new int[0], 2)]
    [InlineData("furthest last in the array", 3, 2, new[] { 5, 10, 15, 30 }, new int[0], 3)]
    [InlineData("furthest first in the array", 3, 2, new[] { 30, 10, Yard, Yard }, new int[0], 0)]
    [InlineData("a tie goes to the lower position", 3, 2, new[] { Yard, 20, 5, 20 }, new int[0], 1)]
    [InlineData("a pawn past its end leaves no furthest: first candidate on the board", 3, 5, new[] { 54, 10, 30, Yard }, new int[0], 1)]
    [InlineData("all in the yard with a six", 3, 6, new[] { Yard, Yard, Yard, Yard }, new int[0], 0)]
    // Seat 1 on auto-play in an online match: the same rules on its own pawns.
    [InlineData("auto-play: capture before home", 1, 4, new[] { 52, 10, Yard, Yard }, new[] { 40 }, 1)]
    public void The_automatic_choice_moves_the_pawn_its_rules_pick(string rule, int seat, int roll, int[] own, int[] opponents, int expected)
    {
        using var f = new MatchFixture(2, bot: true, online: seat == 1);
        PlaceAll(f, seat, own);
        PlaceAll(f, OtherSeat(seat), opponents);
        var before = Snapshot(f, seat);

        f.Host.Random.QueueInts(roll);
        if (seat == 3)
        {
            f.Host.Random.QueueFloats(0.5f);
            f.Match.PlayerTurnNum = 3;
            f.Match.ChangePawnSortOrder();
        }
        else
        {
            f.Match.MyAutoPlaybool = true;
        }
        f.Match.startGame();

        Assert.True(f.Host.StepUntil(() => !Snapshot(f, seat).SequenceEqual(before), 3), $"{rule}: nothing moved");
        var after = Snapshot(f, seat);
        var moved = Enumerable.Range(0, 4).Where(i => after[i] != before[i]).ToArray();
        Assert.Equal(new[] { expected }, moved);
        var (home, square) = before[expected];
        Assert.False(after[expected].Home);
        Assert.Equal(home ? 0 : square + roll, after[expected].Square);
        Assert.Equal(0, f.Match.steps);
        f.AssertBoardConsistent();
    }
}
