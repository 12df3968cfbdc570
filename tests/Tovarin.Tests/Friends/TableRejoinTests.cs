/*
 * Runs whole friends' tables in one process and follows a seat as it is lost, auto-played and
 * taken back. Each test starts a TableFixture and moves it with Until, which repeats rounds until
 * a condition holds and lets the callback press for the players meanwhile. What ties the steps
 * together is the rejoin ticket, a file in a machine's data folder: it is there while the match
 * runs, it outlives a killed game or a lost line, and it is gone once used or once the match is
 * over. The last test works on that file alone, without a table.
 */
using Tovarin.Game.Friends;
using Tovarin.Platform.Diagnostics;
using Tovarin.Platform.Storage;

namespace Tovarin.Tests.Friends;

/// <summary>A player who drops is played by auto-play, and takes the same seat back within a minute.</summary>
public sealed class TableRejoinTests
{
    [Fact]
    public void A_player_killed_mid_match_is_auto_played_then_takes_its_seat_back_from_the_friends_panel_and_ends_with_the_same_record()
    {
        using var table = new TableFixture(3, 81);
        var host = table.HostMachine.Session!.Host!;
        host.DropAfterMs = 1000;
        table.Start();
        // A dozen inputs give the match a history, so the machine that comes back has something to
        // replay.
        table.Until(() => table.HostMachine.Play!.Inputs >= 12, "a dozen inputs", eachRound: () => table.PressWhatIsAwaited());

        // While the match runs, the way back to the seat is on disk, for this user alone.
        var killed = table.Machines[1];
        Assert.True(File.Exists(killed.TicketPath));
        // File.GetUnixFileMode throws on Windows, so the owner-only mode is checked on the other
        // systems.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(killed.TicketPath));
        // The key is taken while the session is still whole, as sixteen hex digits, and kept for
        // the search through the logs at the end.
        string key = killed.Session!.Client!.Key.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

        // Seat 2's game is killed: no goodbye, its socket just stops.
        killed.Session.Client.Net.Stop(false);
        // Out of the list, the killed machine is no longer pressed for, so seat 2 can only be
        // moved by auto-play from here on.
        table.Machines.RemoveAt(1);
        // The drop limit is set in milliseconds, so the short sleep lets real time pass between
        // the rounds.
        table.Until(() => host.Absent.Contains(2), "the host to see seat 2 gone", eachRound: () => { table.PressWhatIsAwaited(); Thread.Sleep(1); });
        // The count is taken once seat 2 is absent, so the wait below asks for eight new inputs:
        // from 14, say, it waits for 22.
        uint atDrop = table.HostMachine.Play!.Inputs;
        table.Until(() => table.HostMachine.Play!.Inputs >= atDrop + 8, "auto-play to play on", eachRound: () => table.PressWhatIsAwaited());

        // The player starts the game again on the same folder: "Play with friends" offers the seat back.
        var back = new TableMachine(99, killed.Host.DataPath, signedIn: true);
        table.Machines.Insert(1, back);
        table.Until(() => back.Host.IsTappable(back.Host.FindByName("FriendsButton")), "the main menu");
        back.Tap("FriendsButton");
        back.Tap("RejoinTable");
        // The tap itself uses up the ticket: it is gone before the seat has been given back.
        Assert.False(File.Exists(back.TicketPath));

        // Each round takes the frame count's growth since the round before and keeps the largest.
        // Counts of 100, 101 and 341, for example, give 1, then 240.
        long mostInOneStep = 0, frames = back.Host.Engine.Clock.FrameCount;
        bool covered = false;
        // One input of lag is allowed, since the host may have moved on in the same round: with
        // the host at 40, 39 is enough. The host must also have stopped counting seat 2 as absent.
        table.Until(() => back.Play is { } p && p.Inputs >= table.HostMachine.Play!.Inputs - 1 && !host.Absent.Contains(2), "the seat back, caught up",
            eachRound: () =>
            {
                long now = back.Host.Engine.Clock.FrameCount;
                mostInOneStep = Math.Max(mostInOneStep, now - frames);
                frames = now;
                // The cover may be gone again when the wait ends, so the flag remembers one round
                // in which both the state and the visible object agreed.
                covered |= back.Play is { CatchingUp: true } && back.Host.FindByName("CatchingUp").ActiveInHierarchy;
                // The returning machine is left out of the pressing, so no tap of the test's
                // reaches it during its replay.
                table.PressWhatIsAwaited(m => m != back);
            });
        Assert.Equal(2, back.Session!.LocalSeat);
        Assert.Contains(table.HostMachine.Host.Log.Lines, l => l.Contains("takes seat 2 back", StringComparison.Ordinal));
        // The match so far ran many frames to a shown one, under a cover, with its sounds held back; then the board shows.
        Assert.True(mostInOneStep > TablePlay.CatchUpFrom, $"at most {mostInOneStep} frames in one shown frame");
        Assert.True(covered);
        Assert.Contains(back.Host.Sounds, s => s.Kind == "oneshot" && !s.Audible);
        // The wait above can end with the replay still running, as it asks only for the inputs and
        // the seat, so the end of the catch-up is awaited separately.
        table.Until(() => !back.Play!.CatchingUp, "the catch-up to end");
        Assert.False(back.Host.FindByName("CatchingUp").ActiveInHierarchy);

        table.PlayToTheEnd();
        // The match is over: no machine keeps a way back, and no log ever showed the seat's key.
        Assert.All(table.Machines, m => Assert.False(File.Exists(m.TicketPath)));
        // The killed machine left the list, so it is added back here: its log covers the time when
        // the key was first in use.
        Assert.All(table.Machines.Append(killed), m => Assert.DoesNotContain(m.Host.Log.Lines, l => l.Contains(key, StringComparison.OrdinalIgnoreCase)));
        // The one who came back replayed the match from its start: its record is the same as everyone's.
        TableMatchTests.AssertSameAcceptedRecords(table);
        // Removed from the table's list, this machine is disposed by hand, after its log has been
        // read.
        killed.Dispose();
    }

    [Fact]
    public void A_player_who_loses_the_host_mid_match_is_offered_its_seat_back_in_the_lobby_and_takes_it()
    {
        // The player reaches the host through a relay, so the line can be cut and mended while
        // both ends keep running.
        using var table = new TableFixture(2, 83, relay: port => new LossyRelay(port, 0, 0, 1, 83));
        var host = table.HostMachine.Session!.Host!;
        var player = table.Machines[1];
        host.DropAfterMs = 1000;
        // Both ends get the same one-second limit, because each has to notice the silence for
        // itself.
        player.Session!.Client!.DropAfterMs = 1000;
        table.Start();
        // The seat is noted while the player still sits at the table, for the checks made after it
        // has been thrown back to the lobby.
        int seat = player.Session.LocalSeat;
        table.Until(() => table.HostMachine.Play!.Inputs >= 8, "eight inputs", eachRound: () => table.PressWhatIsAwaited());

        // The line goes quiet both ways; the host plays on with auto-play, the player lands in the lobby.
        table.Relay!.Cut = true;
        table.Until(() => player.InLobby && host.Absent.Contains(seat) && player.Host.FindByName("TableClosedPanel").ActiveInHierarchy,
            "the player in the lobby and its seat auto-played", eachRound: () => { table.PressWhatIsAwaited(); Thread.Sleep(1); });
        Assert.Equal(TableClient.LostHost, player.Host.TextOf(player.Host.FindByName("TableClosedPanel").FindChild("Card")!.FindChild("Reason")!));
        // A lost host leaves the ticket in place; a table closed by its host takes it away, as the
        // next test shows.
        Assert.True(File.Exists(player.TicketPath));

        table.Relay.Cut = false;
        // The replay starts from the beginning of the match, so the player's record starts afresh
        // too, to be comparable with the host's at the end.
        player.NewRecord();
        table.Until(() => player.Host.IsTappable(player.Host.FindByName("Rejoin")), "the splash to go", eachRound: () => table.PressWhatIsAwaited());
        player.Tap("Rejoin");
        table.Until(() => player.Play is { CatchingUp: false } p && p.Inputs >= table.HostMachine.Play!.Inputs - 1 && !host.Absent.Contains(seat),
            "the seat back, caught up", eachRound: () => table.PressWhatIsAwaited(m => m != player));
        table.PlayToTheEnd();
        TableMatchTests.AssertSameAcceptedRecords(table);
        Assert.False(File.Exists(player.TicketPath));
    }

    [Fact]
    public void A_player_whose_host_closed_the_table_is_not_offered_a_way_back()
    {
        using var table = new TableFixture(2, 84);
        table.Start();
        var player = table.Machines[1];
        table.HostMachine.Session!.End();
        table.Until(() => player.InLobby && player.Host.FindByName("TableClosedPanel").ActiveInHierarchy, "the player in the lobby");
        // The same closing panel appears as for a lost host, but without its button, and the
        // ticket is gone as well.
        Assert.False(player.Host.FindByName("Rejoin").ActiveInHierarchy);
        Assert.False(File.Exists(player.TicketPath));
    }

    [Fact]
    public void A_key_the_table_never_gave_takes_no_seat()
    {
        using var table = new TableFixture(2, 82);
        table.Start();
        var stranger = new TableMachine(98);
        // The stranger joins the list so that the rounds of Until run its game too and the refusal
        // can reach it.
        table.Machines.Add(stranger);
        TableSession.Join(stranger.Host.Engine, "127.0.0.1", table.Port, "Stranger", 0, rejoin: 12345);
        table.Until(() => stranger.Session == null, "the stranger refused");
        Assert.Contains("auto-play", stranger.Host.Toasts[^1], StringComparison.Ordinal);
    }

    /// <summary>
    /// The flag is false where the path holds something other than a plain file: the loader then
    /// refuses it but leaves it where it is.
    /// </summary>
    public static TheoryData<string, bool> DamagedTickets => new()
    {
        // What is done to a good ticket's lines, and whether what is left there goes.
        { "garbage", true },
        { "other header", true },
        { "key zero", true },
        { "key short", true },
        { "address a link", true },
        { "port zero", true },
        { "a line more", true },
        { "expired", true },
        { "a day ahead", true },
        { "a folder", false },
        { "a link to a good ticket", false },
    };

    [Theory]
    [MemberData(nameof(DamagedTickets))]
    public void A_damaged_expired_or_planted_ticket_is_ignored_with_a_line(string damage, bool removed)
    {
        string dir = Path.Combine(Path.GetTempPath(), "tovarin-ticket-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var log = new MemoryLog();
            var folder = new DataFolder(dir, log);
            var now = DateTimeOffset.UtcNow;
            var good = RejoinTicket.From("192.168.1.20", 47474, 0x1234_5678_9abc_def0, now);
            good.Save(folder, log);
            // The untouched ticket loads first, so a null further down can only come from the
            // damage.
            Assert.Equal(good, RejoinTicket.Load(folder, log, now));
            string path = RejoinTicket.PathIn(folder);
            var lines = File.ReadAllText(path).Split('\n');
            // Replaces one line and returns the whole text. The lines are 0 the header, 1 the
            // address, 2 the port, 3 the key and 4 the expiry in Unix milliseconds.
            string Edit(int line, string value)
            {
                lines[line] = value;
                return string.Join('\n', lines);
            }
            switch (damage)
            {
                case "a folder":
                    File.Delete(path);
                    Directory.CreateDirectory(path);
                    break;
                case "a link to a good ticket":
                    string elsewhere = Path.Combine(dir, "elsewhere.txt");
                    File.Move(path, elsewhere);
                    File.CreateSymbolicLink(path, elsewhere);
                    break;
                default:
                    File.WriteAllText(path, damage switch
                    {
                        "garbage" => "\u0001\u00ff not a ticket",
                        "other header" => Edit(0, "tovarin table rejoin 2"),
                        "key zero" => Edit(3, "0000000000000000"),
                        "key short" => Edit(3, "1234"),
                        "address a link" => Edit(1, "file:///etc/passwd"),
                        "port zero" => Edit(2, "0"),
                        "a line more" => string.Join('\n', lines) + "more\n",
                        "expired" => Edit(4, now.AddSeconds(-1).ToUnixTimeMilliseconds().ToString(System.Globalization.CultureInfo.InvariantCulture)),
                        _ => Edit(4, now.AddDays(1).ToUnixTimeMilliseconds().ToString(System.Globalization.CultureInfo.InvariantCulture)),
                    });
                    break;
            }
            // Only lines logged after this point count, so nothing written while saving or loading
            // the good ticket can satisfy the check.
            int before = log.Lines.Count;

            Assert.Null(RejoinTicket.Load(folder, log, now));
            Assert.Contains(log.Lines.Skip(before), l => l.Contains(RejoinTicket.FileName, StringComparison.Ordinal));
            // Path.Exists also answers true for a folder, where File.Exists would say false and
            // make a folder left in place look removed.
            Assert.Equal(removed, !Path.Exists(path));
            Assert.DoesNotContain(log.Lines, l => l.Contains("123456789abcdef0", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
