/*
 * Tests the table's rules as plain objects, with no machines, network or clock. Messages are
 * encoded and decoded in memory, and names go straight through the cleaner. The referee, the flood
 * gate and the confirmation each keep state between calls, so every test case makes a new one and
 * feeds it presses, times or events in a chosen order.
 */
using Tovarin.Game.Friends;

namespace Tovarin.Tests.Friends;

/// <summary>The table's messages read strictly, and the referee's verdict on each kind of press.</summary>
public sealed class TableProtocolTests
{
    [Fact]
    public void Every_message_reads_back_as_written()
    {
        var press = new PressMessage(TableAction.Pawn, 3, 2, 41);
        Assert.True(TableProtocol.TryDecodeFromPlayer(TableProtocol.Encode(press), out var readPress, out _, out _));
        Assert.Equal(press, readPress);

        var input = new InputMessage(1234, TableAction.Dice, 2, 6);
        Assert.True(TableProtocol.TryDecodeFromHost(TableProtocol.Encode(input), out var m));
        Assert.Equal(input, m.Input);

        // The seats have a gap, and the second name is longer in UTF-8 than in characters (11
        // bytes for 8 UTF-16 units), so a length counted in the wrong unit would not read back.
        var roster = new[] { new RosterEntry(1, "Hana", 3, true), new RosterEntry(3, "Émile 🎲", 27, false) };
        Assert.True(TableProtocol.TryDecodeFromHost(TableProtocol.EncodeRoster(roster), out var r));
        Assert.Equal(roster, r.Roster);

        var chat = new ChatMessage(2, ChatMessage.Typed, 0, "good luck");
        Assert.True(TableProtocol.TryDecodeFromHost(TableProtocol.Encode(chat, fromHost: true), out var c));
        Assert.Equal(chat, c.Chat);
    }

    /// <summary>
    /// Several rows sit just outside a limit: seats run from 1 to 4, pawns from 0 to 3, a dice
    /// press must carry pawn 0, and the size is one byte over. The chat rows declare two bytes of
    /// text: one brings three, the other has 0xC3, which opens a two-byte sequence, followed by
    /// 0x28, which cannot continue it.
    /// </summary>
    public static TheoryData<string, byte[]> Garbage => new()
    {
        { "empty", Array.Empty<byte>() },
        { "unknown kind", new byte[] { 99, 1, 2 } },
        { "a host's message", TableProtocol.EncodeTick(5, 0) },
        { "press cut short", TableProtocol.Encode(new PressMessage(TableAction.Dice, 1, 0, 0))[..7] },
        { "press with a trailing byte", [.. TableProtocol.Encode(new PressMessage(TableAction.Dice, 1, 0, 0)), 0] },
        { "seat 5", TableProtocol.Encode(new PressMessage(TableAction.Dice, 5, 0, 0)) },
        { "seat 0", TableProtocol.Encode(new PressMessage(TableAction.Dice, 0, 0, 0)) },
        { "pawn 4", TableProtocol.Encode(new PressMessage(TableAction.Pawn, 1, 4, 0)) },
        { "a dice press naming a pawn", TableProtocol.Encode(new PressMessage(TableAction.Dice, 1, 2, 0)) },
        { "unknown action", TableProtocol.Encode(new PressMessage((TableAction)7, 1, 0, 0)) },
        { "chat text longer than its length", new byte[] { 2, 3, 2, (byte)'h', (byte)'i', (byte)'!' } },
        { "chat text that is not UTF-8", new byte[] { 2, 3, 2, 0xC3, 0x28 } },
        { "oversized", new byte[TableProtocol.MaxPeerMessage + 1] },
    };

    [Theory]
    [MemberData(nameof(Garbage))]
    public void A_message_that_is_not_exactly_a_players_message_is_refused_with_a_reason(string what, byte[] data)
    {
        Assert.False(TableProtocol.TryDecodeFromPlayer(data, out _, out _, out string error), what);
        Assert.NotEmpty(error);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(TableProtocol.Version + 1)]
    [InlineData(65535)]
    public void A_knock_of_another_version_is_refused_with_the_versions_named(int version)
    {
        var hello = TableProtocol.EncodeHello(new HelloMessage(version, "Old friend", 1));
        Assert.False(TableProtocol.TryDecodeHello(hello, out var read, out string error));
        // The version is filled in even though decoding returns false, which lets the refusal name
        // both sides.
        Assert.Equal(version, read.Version);
        Assert.Contains($"version {TableProtocol.Version}", error, StringComparison.Ordinal);
        Assert.Contains($"version {version}", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Runs of spaces shrink to one, the ends are trimmed, and a name with nothing left becomes
    /// "Player". The long name is cut to 20 characters. The family emoji is held together by
    /// zero-width joiners, which are format characters too but must stay.
    /// </summary>
    [Theory]
    [InlineData("Hana\u0000\u0007", "Hana")]
    [InlineData("  two   spaces  ", "two spaces")]
    [InlineData("\u202Egnirts", "gnirts")]
    [InlineData("\r\n", "Player")]
    [InlineData("a very long name that goes on and on", "a very long name tha")]
    [InlineData("👩‍👩‍👧 family", "👩‍👩‍👧 family")]
    public void Names_lose_control_and_format_characters_and_their_excess_length(string typed, string kept) =>
        Assert.Equal(kept, TableText.CleanName(typed));

    private static readonly TurnView SeatTwoRolls = new(TurnSeat: 2, DiceAwaited: true, OfferedPawns: 0, Inputs: 10, Over: false);
    /// <summary>
    /// Bits 0 and 2 are set, so pawns 0 and 2 are on offer and pawn 1 is not.
    /// </summary>
    private static readonly TurnView SeatTwoChooses = new(TurnSeat: 2, DiceAwaited: false, OfferedPawns: 0b0101, Inputs: 10, Over: false);

    /// <summary>
    /// The number after the label is the seat of the peer that sent the press, which may differ
    /// from the seat the press names. With 10 inputs played, a press made after 9 is merely late
    /// and so stale, while one made after 11 claims an input that does not exist and is hostile.
    /// </summary>
    public static TheoryData<string, int, PressMessage, TurnView, Verdict> Presses => new()
    {
        { "the seat to play rolls", 2, new(TableAction.Dice, 2, 0, 10), SeatTwoRolls, Verdict.Play },
        { "an offered pawn", 2, new(TableAction.Pawn, 2, 2, 10), SeatTwoChooses, Verdict.Play },
        { "a pawn not offered", 2, new(TableAction.Pawn, 2, 1, 10), SeatTwoChooses, Verdict.Stale },
        { "the dice while a pawn is to be chosen", 2, new(TableAction.Dice, 2, 0, 10), SeatTwoChooses, Verdict.Stale },
        { "a press made before the last input", 2, new(TableAction.Dice, 2, 0, 9), SeatTwoRolls, Verdict.Stale },
        { "a press for another seat", 3, new(TableAction.Dice, 2, 0, 10), SeatTwoRolls, Verdict.Hostile },
        { "out of turn", 3, new(TableAction.Dice, 3, 0, 10), SeatTwoRolls, Verdict.Hostile },
        { "after an input that has not happened", 2, new(TableAction.Dice, 2, 0, 11), SeatTwoRolls, Verdict.Hostile },
        { "after the match is over", 2, new(TableAction.Dice, 2, 0, 10), SeatTwoRolls with { Over = true }, Verdict.Stale },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void The_referee_plays_only_the_press_the_turn_waits_for(string what, int peerSeat, PressMessage press, TurnView view, Verdict verdict) =>
        Assert.True(verdict == new TableReferee().Judge(peerSeat, press, view).Verdict, what);

    [Fact]
    public void A_press_sent_again_after_it_was_played_is_a_replay()
    {
        var referee = new TableReferee();
        var press = new PressMessage(TableAction.Dice, 2, 0, 10);
        Assert.Equal(Verdict.Play, referee.Judge(2, press, SeatTwoRolls).Verdict);
        // By its count alone this press would be stale, 10 against 11. It is hostile because the
        // same referee remembers having played it, so both calls must go to one instance.
        Assert.Equal(Verdict.Hostile, referee.Judge(2, press, SeatTwoRolls with { Inputs = 11 }).Verdict);
    }

    [Fact]
    public void The_flood_gate_lets_a_burst_through_and_refills_with_time()
    {
        var gate = new FloodGate();
        // The gate is told the time by its caller. Every take here happens at 1.0, so nothing
        // refills until the last call, which comes later by the time one message needs.
        for (int i = 0; i < FloodGate.Burst; i++)
            Assert.True(gate.Take(1.0));
        Assert.False(gate.Take(1.0));
        Assert.True(gate.Take(1.0 + 1 / FloodGate.PerSecond));
    }
    // Events as the player's machine meets them: "i5" an input of frame 5, "t9/2" a tick of frame 9 after 2 inputs.
    [Theory]
    [InlineData("t3/0", 3)]
    [InlineData("i5 t9/1", 9)]
    [InlineData("t9/1", -1)]
    [InlineData("t9/1 i5", 9)]
    [InlineData("i5 t9/2", 4)]
    [InlineData("t9/2 t12/2 i5", 4)]
    [InlineData("t9/2 t12/2 i5 i10", 12)]
    [InlineData("i5 i10 t8/2", 9)]
    public void A_tick_confirms_its_frame_only_once_every_input_before_it_is_here(string events, long confirmed)
    {
        // An input confirms the frames before its own, and a tick confirms its frame once its
        // count of inputs has arrived. In "t9/2 t12/2 i5" one of two inputs is here, so frame 4
        // stands; adding i10 completes the count and the later tick gives 12. In "i5 i10 t8/2" the
        // input of frame 10 has already confirmed 9, and the older tick does not lower it.
        var c = new TableConfirmation();
        foreach (var e in events.Split(' '))
        {
            if (e[0] == 'i')
                c.OnInput(uint.Parse(e[1..], System.Globalization.CultureInfo.InvariantCulture));
            else
            {
                var parts = e[1..].Split('/');
                c.OnTick(uint.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), uint.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        // The value is signed because -1 means that no frame is confirmed yet, not even frame 0.
        Assert.Equal(confirmed, c.Frame);
    }
}
