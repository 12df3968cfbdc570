/*
 * Checks chat and profile-card lines against the ranges their draws must keep. A send or an idle
 * draw that names a delay queues a due time and a reply kind, and a later reply line must match a
 * queued entry, which it uses up. Card lines are judged from the match kind and player count that
 * the start line set.
 */
using System.Text.Json;

namespace Tovarin.Game.Simulation;

/// <summary>Chat and profile-card lines: they never change the board, so they may come at any time.</summary>
public sealed partial class MatchLogChecker
{
    // A waiting frame-loop timer fires on the first frame at or after its due time.
    private const double ReplyLateness = 0.05;

    /// <summary>
    /// Due is in the record's own seconds, on the same clock as _t. Start clears the list, so a
    /// reply cannot answer a send from the match before.
    /// </summary>
    private readonly List<(double Due, bool Emoji)> _pendingReplies = new();

    public long ChatSends { get; private set; }
    public long RepliesPlanned { get; private set; }
    public long RepliesArrived { get; private set; }
    public long IdleDraws { get; private set; }

    private static bool IsChatOrCard(string ev) => ev is "chat" or "card";

    private string? ChatOrCard(string ev, JsonElement e) => ev == "chat" ? Chat(e) : Card(e);

    private string? Chat(JsonElement e)
    {
        int seat = Int(e, "seat");
        string kind = Text(e, "kind");
        if (TryField(e, "reply", out _))
        {
            if (seat != 3 || kind is not ("text" or "emoji"))
                return $"a reply of kind '{kind}' from seat {seat}";
            int index = Int(e, "index");
            bool emoji = kind == "emoji";
            if (index < 0 || index >= (emoji ? 50 : 36))
                return $"reply {kind} {index} is outside the reply list";
            // A send at 10.2 s with replyIn 5 is due at 15.2 s and may arrive until 15.25 s. The
            // 1e-6 absorbs rounding in the sum.
            int at = _pendingReplies.FindIndex(p => p.Emoji == emoji && _t >= p.Due - 1e-6 && _t <= p.Due + ReplyLateness);
            if (at < 0)
                return $"a {kind} reply at {_t:0.###} s that no draw planned";
            _pendingReplies.RemoveAt(at);
            RepliesArrived++;
            return null;
        }

        if (kind is "text" or "emoji" or "typed")
        {
            if (seat != 1)
                return $"a {kind} send from seat {seat}";
            if (kind == "typed" && Int(e, "length") is < 1 or > 60)
                return $"typed text of {Int(e, "length")} characters";
            if (kind != "typed" && Int(e, "index") < 0)
                return $"{kind} entry {Int(e, "index")}";
            ChatSends++;
        }
        else if (kind == "idle")
        {
            if (seat != 3 || _kind != "online")
                return $"an unprompted emoji draw in a {_kind} match";
            IdleDraws++;
        }
        else
        {
            return $"unknown chat kind '{kind}'";
        }

        var wait = Field(e, "replyIn");
        if (wait.ValueKind == JsonValueKind.Null)
            return null;
        int seconds = IntOf(wait, "'replyIn'");
        if (seconds is < 4 or > 11)
            return $"a reply planned {seconds} s ahead";
        RepliesPlanned++;
        // An emoji or idle draw must be answered by an emoji, a text or typed send by a text.
        _pendingReplies.Add((_t + seconds, kind is "emoji" or "idle"));
        return null;
    }

    private string? Card(JsonElement e)
    {
        int seat = Int(e, "seat");
        bool refused = TryField(e, "refused", out var r) && Flag(r, "'refused'");
        bool opponent = seat == 3 && _kind == "online" && _players == 2;
        // Seats 2 and 4, and seat 3 outside a two-player online match, must refuse to open a card;
        // seat 1 and the online opponent must not.
        if (seat is 2 or 4 || (seat == 3 && !opponent))
            return refused ? null : $"seat {seat}'s card opened in a {_kind} match";
        if (refused)
            return $"seat {seat}'s card refused";
        if (seat != 3)
            return null;
        long total = Long(e, "total");
        int percent = Int(e, "percent");
        int played = Int(e, "played");
        int w = Int(e, "winRate");
        if (total is < 200000 or >= 50000000 || percent is < 30 or >= 60 || w is < 60 or >= 95)
            return $"opponent card draws out of range: {total}, {percent}%, {w}%";
        (int lo, int hi) = total switch
        {
            <= 1000000 => (30, 50),
            <= 5000000 => (80, 120),
            <= 10000000 => (150, 200),
            _ => (200, 300),
        };
        // The upper bound is exclusive: a total of 1000000 falls in the first band and allows 30
        // to 49 games.
        if (played < lo || played >= hi)
            return $"{played} games played for {total} coins";
        // Integer division drops the fractions: 40 games at 70% give 28 won and rank 2800 / 300 =
        // 9. The total is a long because total * percent can pass the int range.
        if (Long(e, "coins") != total * percent / 100 ||
            Int(e, "won") != played * w / 100 || Int(e, "rank") != played * w / 300)
            return "the opponent card's numbers do not follow from its draws";
        return null;
    }
}
