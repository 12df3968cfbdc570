using System.Numerics;
using Tovarin.Game;
using Tovarin.Game.Match;
using Tovarin.Game.MatchScreen;
using Tovarin.Game.Scenes;
using Tovarin.Game.Services;
using Tovarin.Platform.Hosting;
using Tovarin.Platform.Scenes;

namespace Tovarin.Tests.Match;

/// <summary>A match scene on the headless host with the dice scripted.</summary>
public sealed class MatchFixture : IDisposable
{
    public MatchFixture(int players = 2, bool bot = false, bool online = false, int botSelectedNum = 1, Action<HeadlessHost>? before = null)
    {
        Host = new HeadlessHost();
        TovarinGame.Register(Host.Engine);
        Settings = AdsManager.Ensure(Host.Engine);
        Settings.playercount = players;
        Settings.isbot = bot;
        Settings.isOnlinneMode = online;
        Settings.botSelectedNum = botSelectedNum;
        // Runs before the scene loads, so preferences stored here are in place when the match
        // starts.
        before?.Invoke(Host);
        Host.Load(SceneNames.GameOffline);
        // Load errors are collected by the engine, so they are raised here; otherwise a test would
        // fail later on some unrelated check.
        if (Host.Engine.Errors.Count > 0)
            throw new InvalidOperationException("the match scene failed: " + Host.Engine.Errors[0].Error);
        Match = Host.Get<OfflineGameController>();
        Gui = Host.Get<GameGuiControllerOffline>();
    }

    public HeadlessHost Host { get; }
    public AdsManager Settings { get; }
    public OfflineGameController Match { get; }
    public GameGuiControllerOffline Gui { get; }
    public Tovarin.Platform.Scenes.Engine Engine => Host.Engine;

    public PawnController Pawn(int seat, int position) => Match.PawnAt(seat, position);

    /// <summary>
    /// Seats count from 1 and the dice list from 0.
    /// </summary>
    public Element Dice(int seat) => Match.Dice[seat - 1];

    /// <summary>Whether the pawn is offered to the roll; its highlight marker on screen must say the same.</summary>
    public bool Highlighted(int seat, int position)
    {
        var pawn = Pawn(seat, position);
        Assert.True(pawn.HighlightMarker is { } marker && marker.ActiveSelf == pawn.Offered,
            $"pawn {position} of seat {seat} is {(pawn.Offered ? "" : "not ")}offered but its marker says otherwise");
        return pawn.Offered;
    }

    /// <summary>
    /// Evaluated when enumerated, so the result reflects the board at that moment and not at the
    /// call.
    /// </summary>
    public IEnumerable<int> HighlightedPositions(int seat) =>
        Enumerable.Range(0, 4).Where(i => Highlighted(seat, i));

    /// <summary>The current seat's player taps its dice with the next roll scripted; returns once the result shows.</summary>
    public void Roll(int value)
    {
        int seat = Match.PlayerTurnNum;
        Host.Random.QueueInts(value);
        Assert.True(Host.IsTappable(Dice(seat)), $"seat {seat}'s dice cannot be tapped");
        // Goes through the dice's own tap with the value already queued, so the match draws it as
        // its next whole number.
        Host.Tap(Dice(seat));
        Host.Advance(OfflineGameController.ResultDelay);
    }

    /// <summary>Taps a pawn as a player would.</summary>
    public void TapPawn(int seat, int position) => Host.Tap(Match.PawnsOf(seat)[position]);

    /// <summary>Lets moves, walks and turn changes finish.</summary>
    public void Settle(double seconds = 1.0) => Host.Advance(seconds);

    /// <summary>Puts a pawn straight onto a route square (as if it had walked there).</summary>
    public void Place(int seat, int position, int square)
    {
        var pawn = Pawn(seat, position);
        // A pawn on the route must leave its old square before TotalStepsCount is overwritten,
        // because that count is what finds the square. A yard pawn has no square to leave.
        if (!pawn.ishome)
            pawn.Square(pawn.TotalStepsCount).Leave(pawn);
        pawn.ishome = false;
        // Lets a lone pawn move by itself, as one would that had not yet been refused a roll.
        pawn.canmove = true;
        pawn.TotalStepsCount = square;
        pawn.Winner = square == 56;
        pawn.Element.Position = pawn.Path[square].Position;
        pawn.Square(square).Arrive(pawn);
    }

    public void AssertBoardConsistent() => Assert.Null(BoardInvariants.Check(Match));

    public Vector3 SquarePosition(int seat, int square) => Pawn(seat, 0).Path[square].Position;

    public void Dispose() => Host.Dispose();
}
