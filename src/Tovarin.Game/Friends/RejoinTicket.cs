using System.Globalization;
using System.Text;
using Tovarin.Platform.Diagnostics;
using Tovarin.Platform.Storage;

namespace Tovarin.Game.Friends;

/// <summary>
/// What a player needs to take its seat back after it lost the table, even when its game was killed: the
/// table's address and port, the seat's key and until when the host keeps the seat. Kept on disk in
/// <see cref="FileName"/> while a match with friends runs, readable by this user alone: the key is the
/// seat's secret, and no log line ever shows it.
/// </summary>
public sealed record RejoinTicket(string Address, int Port, ulong Key, DateTimeOffset Expires)
{
    public const string FileName = "table-rejoin.txt";

    private const string Header = "tovarin table rejoin 1";

    // Four short lines; anything longer is not ours.
    private const int MaxBytes = 256;

    /// <summary>A ticket from now: the seat is kept <see cref="TableHost.RejoinSeconds"/> after the drop.</summary>
    public static RejoinTicket From(string address, int port, ulong key, DateTimeOffset now) =>
        // To the millisecond, as the file keeps it.
        new(address, port, key, DateTimeOffset.FromUnixTimeMilliseconds(now.AddSeconds(TableHost.RejoinSeconds).ToUnixTimeMilliseconds()));

    public bool ExpiredAt(DateTimeOffset now) => now >= Expires;

    public static string PathIn(DataFolder folder) => folder.Combine(FileName);

    /// <summary>Writes the ticket atomically, as a new file of mode 0600 renamed over the old; a failure is logged.</summary>
    public void Save(DataFolder folder, ILog log)
    {
        var text = string.Create(CultureInfo.InvariantCulture,
            $"{Header}\n{Address}\n{Port}\n{Key:x16}\n{Expires.ToUnixTimeMilliseconds()}\n");
        try
        {
            // Not flushed to the disk: it matters for a minute, and a kill of the game keeps what was written.
            new AtomicFile(PathIn(folder), log) { Durable = false }.Replace(Encoding.ASCII.GetBytes(text));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"table: cannot keep the way back to the table in {FileName}: {e.Message}");
        }
    }

    /// <summary>
    /// The ticket on disk while it lasts; null when there is none. A damaged or expired one is ignored with a
    /// line and removed; something other than a regular file there is ignored with a line and left alone.
    /// </summary>
    public static RejoinTicket? Load(DataFolder folder, ILog log, DateTimeOffset now)
    {
        string path = PathIn(folder);
        byte[] bytes;
        try
        {
            if (!File.Exists(path) && !Directory.Exists(path) && new FileInfo(path).LinkTarget == null)
                return null;
            bytes = SafeFile.ReadAll(path, MaxBytes, followLinks: false);
        }
        catch (NotRegularFileException e)
        {
            log.Warn($"table: {FileName} is {e.What}, not a file of the game's; it is ignored");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"table: cannot read {FileName}; it is ignored: {e.Message}");
            return null;
        }
        var ticket = Parse(bytes);
        // A seat is kept a minute: an expiry far beyond that was not written by the game.
        if (ticket == null || ticket.Expires > now.AddSeconds(2 * TableHost.RejoinSeconds))
        {
            log.Warn($"table: {FileName} is damaged; it is ignored and removed");
            Remove(folder, log);
            return null;
        }
        if (ticket.ExpiredAt(now))
        {
            log.Info($"table: the seat at {ticket.Address}:{ticket.Port} is no longer kept; {FileName} is removed");
            Remove(folder, log);
            return null;
        }
        return ticket;
    }

    private static RejoinTicket? Parse(byte[] bytes)
    {
        string text;
        try
        {
            text = new UTF8Encoding(false, true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
        var lines = text.Split('\n');
        if (lines.Length != 6 || lines[0] != Header || lines[5].Length != 0)
            return null;
        string address = lines[1];
        if (!int.TryParse(lines[2], NumberStyles.None, CultureInfo.InvariantCulture, out int port)
            || lines[3].Length != 16 || !ulong.TryParse(lines[3], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong key) || key == 0
            || !long.TryParse(lines[4], NumberStyles.None, CultureInfo.InvariantCulture, out long ms))
            return null;
        // The same rules as a typed address: a host name or address and a port, nothing that opens anything else.
        string typed = address.Contains(':', StringComparison.Ordinal) ? $"[{address}]:{port}" : $"{address}:{port}";
        if (!FriendsPanel.TryParseAddress(typed, out string host, out int parsedPort) || host != address || parsedPort != port)
            return null;
        DateTimeOffset expires;
        try
        {
            expires = DateTimeOffset.FromUnixTimeMilliseconds(ms);
        }
        catch (ArgumentOutOfRangeException)
        {
            return null;
        }
        return new RejoinTicket(address, port, key, expires);
    }

    /// <summary>Removes the ticket (a link of that name goes itself, never what it points to).</summary>
    public static void Remove(DataFolder folder, ILog log)
    {
        string path = PathIn(folder);
        try
        {
            if (File.Exists(path) || new FileInfo(path).LinkTarget != null)
                File.Delete(path);
            new AtomicFile(path, log).CleanStaleTemps();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"table: cannot remove {FileName}: {e.Message}");
        }
    }

    // The key stays out of any text made of a ticket.
    public override string ToString() => $"the seat at {Address}:{Port} until {Expires:u}";
}
