/*
 * Turns match events into lines of JSON. Each handler takes the same path: Begin resets the shared
 * JSON writer and opens an object, the handler adds its fields, and End closes it and ends the
 * line. MatchStarted has to come first in a match, since it sets the time base and the match
 * number. Later lines carry no match number, so they belong to the nearest start line above them.
 * As writer and time base are shared state, matches running side by side need an instance each.
 */
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tovarin.Game.Match;

/// <summary>
/// Writes the match record: one JSON object per line for every event of every match, with the game
/// time in seconds since the match scene started.
/// </summary>
public sealed class MatchLogWriter : IMatchObserver, IDisposable
{
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly Stream _stream;
    private readonly Utf8JsonWriter _json;
    /// <summary>
    /// Clock reading at the latest MatchStarted, subtracted from the clock for every timed line.
    /// </summary>
    private double _sceneStart;
    /// <summary>
    /// Number of the latest match started; it is raised before it is written.
    /// </summary>
    private int _matches;

    public MatchLogWriter(string path)
    {
        // Append keeps the records of earlier runs, and FileShare.Read lets others read the file
        // while it is being written.
        _stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, 1 << 16);
        _json = new Utf8JsonWriter(_stream, Options);
    }

    /// <summary>Writes into <paramref name="stream"/>, numbering matches from <paramref name="firstMatch"/> (matches simulated side by side).</summary>
    public MatchLogWriter(Stream stream, int firstMatch)
    {
        _stream = stream;
        _json = new Utf8JsonWriter(_stream, Options);
        // One below the first number, because MatchStarted increments before writing: a firstMatch
        // of 5 is stored as 4 and written as 5.
        _matches = firstMatch - 1;
    }

    /// <summary>
    /// Opens one line's object and must be paired with End. The Reset lets a single writer produce
    /// many top-level objects, which it would otherwise reject as invalid JSON. Times are rounded
    /// to milliseconds: a clock at 12.34567 with a start at 10 gives 2.346.
    /// </summary>
    private void Begin(OfflineGameController match, string ev, bool timed = true)
    {
        _json.Reset(_stream);
        _json.WriteStartObject();
        if (timed)
            _json.WriteNumber("t", Math.Round(match.Engine.Clock.Time - _sceneStart, 3));
        _json.WriteString("ev", ev);
    }

    private void End()
    {
        _json.WriteEndObject();
        // The flush has to precede the newline, which goes straight to the stream: bytes still
        // held by the JSON writer would otherwise land after it.
        _json.Flush();
        _stream.WriteByte((byte)'\n');
    }

    public void MatchStarted(OfflineGameController match)
    {
        _sceneStart = match.Engine.Clock.Time;
        Begin(match, "start", timed: false);
        // Numbered by this record, across every engine that writes to it.
        _json.WriteNumber("match", ++_matches);
        _json.WriteString("kind", match.Kind.Name());
        _json.WriteNumber("players", match.TotalPlayers);
        var seats = SeatsInPlay(match.TotalPlayers);
        _json.WriteStartObject("routes");
        // Routes of different seats can share squares, so the set lists each protected id once, in
        // ascending order.
        var protectedIds = new SortedSet<int>();
        foreach (int seat in seats)
        {
            _json.WriteStartArray(seat.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Pawn 0 stands for the whole seat, as a seat's pawns share one route. The ids are
            // written in path order, so a position in the array is the route square.
            foreach (var square in match.PawnAt(seat, 0).Path)
            {
                var p = square.GetComponent<PathObject>()!;
                _json.WriteNumberValue(p.SquareId);
                if (p.ProtectedPlace)
                    protectedIds.Add(p.SquareId);
            }
            _json.WriteEndArray();
        }
        _json.WriteEndObject();
        _json.WriteStartArray("protected");
        foreach (int id in protectedIds)
            _json.WriteNumberValue(id);
        _json.WriteEndArray();
        // Lists each seat's PawnIndexNum values by position 0 to 3, so a reader can trace the pawn
        // numbers in move and capture lines back to a seat.
        _json.WriteStartObject("pawns");
        foreach (int seat in seats)
        {
            _json.WriteStartArray(seat.ToString(System.Globalization.CultureInfo.InvariantCulture));
            for (int i = 0; i < 4; i++)
                _json.WriteNumberValue(match.PawnAt(seat, i).PawnIndexNum);
            _json.WriteEndArray();
        }
        _json.WriteEndObject();
        End();
    }

    /// <summary>
    /// BoardInvariants asks here too, so the record and the board check cover the same seats.
    /// </summary>
    public static int[] SeatsInPlay(int totalPlayers) => Rules.TurnOrder.SeatsInPlay(totalPlayers);

    public void TurnStarted(OfflineGameController match, int seat)
    {
        Begin(match, "turn");
        _json.WriteNumber("seat", seat);
        End();
    }

    public void Rolled(OfflineGameController match, int seat, int value)
    {
        Begin(match, "roll");
        _json.WriteNumber("seat", seat);
        _json.WriteNumber("value", value);
        End();
    }

    public void Offered(OfflineGameController match, int seat, IReadOnlyList<int> pawns)
    {
        Begin(match, "offer");
        _json.WriteNumber("seat", seat);
        _json.WriteStartArray("pawns");
        foreach (int p in pawns)
            _json.WriteNumberValue(p);
        _json.WriteEndArray();
        End();
    }

    public void Moved(OfflineGameController match, int seat, PawnController pawn, int from, int to)
    {
        Begin(match, "move");
        _json.WriteNumber("seat", seat);
        _json.WriteNumber("pawn", pawn.PawnIndexNum);
        _json.WriteNumber("from", from);
        _json.WriteNumber("to", to);
        End();
    }

    /// <summary>
    /// The seat is written as passed in; "pawn" is the mover and "captured" the pawn taken, both by
    /// PawnIndexNum rather than by position within the seat.
    /// </summary>
    public void Captured(OfflineGameController match, int seat, PawnController mover, PawnController captured, PathObject square)
    {
        Begin(match, "capture");
        _json.WriteNumber("seat", seat);
        _json.WriteNumber("pawn", mover.PawnIndexNum);
        _json.WriteNumber("captured", captured.PawnIndexNum);
        _json.WriteNumber("square", square.SquareId);
        End();
    }

    public void Won(OfflineGameController match, int seat)
    {
        Begin(match, "win");
        _json.WriteNumber("seat", seat);
        End();
    }

    public void TimedOut(OfflineGameController match, int seat)
    {
        Begin(match, "timeout");
        _json.WriteNumber("seat", seat);
        End();
    }

    public void AutoPlaySwitched(OfflineGameController match, bool on)
    {
        Begin(match, "autoplay");
        _json.WriteBoolean("on", on);
        End();
    }

    /// <summary>
    /// The meaning of detail follows the kind: a length for typed text, an index for phrases and
    /// emojis, and nothing for an idle draw, where it is left out.
    /// </summary>
    public void Chatted(OfflineGameController match, ChatKind kind, int detail, int? replyWait)
    {
        Begin(match, "chat");
        bool reply = kind is ChatKind.ReplyPhrase or ChatKind.ReplyEmoji;
        // Seat 1 sends; the opponent's idle draws and replies come from seat 3.
        _json.WriteNumber("seat", kind is ChatKind.Phrase or ChatKind.Emoji or ChatKind.Typed ? 1 : 3);
        _json.WriteString("kind", kind switch
        {
            ChatKind.Phrase or ChatKind.ReplyPhrase => "text",
            ChatKind.Emoji or ChatKind.ReplyEmoji => "emoji",
            ChatKind.Typed => "typed",
            _ => "idle",
        });
        if (kind == ChatKind.Typed)
            _json.WriteNumber("length", detail);
        else if (kind != ChatKind.Idle)
            _json.WriteNumber("index", detail);
        // Replies are marked as such and carry no wait. Other lines always have "replyIn", null
        // when no wait was passed: emoji 3 with a wait of 4 gives index 3 and replyIn 4.
        if (reply)
            _json.WriteBoolean("reply", true);
        else if (replyWait is { } wait)
            _json.WriteNumber("replyIn", wait);
        else
            _json.WriteNull("replyIn");
        End();
    }

    public void CardOpened(OfflineGameController match, int seat, OpponentCardStats? stats, bool refused)
    {
        Begin(match, "card");
        _json.WriteNumber("seat", seat);
        // "refused" appears only when true, so its absence means the card opened. The numbers
        // depend on stats alone and are left out when it is null.
        if (refused)
            _json.WriteBoolean("refused", true);
        if (stats is { } s)
        {
            _json.WriteNumber("total", s.TotalCoins);
            _json.WriteNumber("percent", s.Percent);
            _json.WriteNumber("coins", s.CurrentCoins);
            _json.WriteNumber("played", s.GamesPlayed);
            _json.WriteNumber("winRate", s.WinRate);
            _json.WriteNumber("won", s.GamesWon);
            _json.WriteNumber("rank", s.Rank);
        }
        End();
    }

    /// <summary>
    /// The JSON writer goes first because disposing it may still write to the stream. The stream is
    /// closed even when the caller supplied it, so its contents must be read with that in mind.
    /// </summary>
    public void Dispose()
    {
        _json.Dispose();
        _stream.Dispose();
    }
}
