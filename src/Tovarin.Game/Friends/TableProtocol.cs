using System.Buffers.Binary;
using System.Text;

namespace Tovarin.Game.Friends;

/// <summary>What a press asks for: a roll of the seat's dice or a move of one of its pawns.</summary>
public enum TableAction : byte
{
    Dice = 1,
    Pawn = 2,
}

/// <summary>The kinds of message of a table of friends; the first byte of every message.</summary>
public enum TableMessageKind : byte
{
    // From a player to the host.
    Press = 1,
    Chat = 2,
    Picture = 3,

    // From the host to its players.
    Welcome = 10,
    Roster = 11,
    Start = 12,
    Input = 13,
    Tick = 14,
    ChatFromSeat = 15,
    Closed = 16,
    PictureOf = 17,
}

/// <summary>A player's press: the seat it is for, what it asks, and how many inputs the player had seen.</summary>
public readonly record struct PressMessage(TableAction Action, int Seat, int Pawn, uint Seen);

/// <summary>One input of the match as the host applied it, at its match frame (dice value or pawn position in Arg).</summary>
public readonly record struct InputMessage(uint Frame, TableAction Action, int Seat, int Arg);

/// <summary>A quick phrase or emoji by index, or typed text.</summary>
public readonly record struct ChatMessage(int Seat, byte Type, int Index, string Text)
{
    public const byte Phrase = 1;
    public const byte Emoji = 2;
    public const byte Typed = 3;
}

/// <summary>One taken seat as every player sees it: a name, a badge and whether its player is there.</summary>
public readonly record struct RosterEntry(int Seat, string Name, int Badge, bool Present);

/// <summary>What a player says when it knocks: who it is and which version of these messages it speaks.</summary>
/// <remarks><paramref name="Rejoin"/>: the seat's key the host gave at the welcome, to take the seat back after a drop; 0 for a new player.</remarks>
public readonly record struct HelloMessage(int Version, string Name, int Badge, ulong Rejoin = 0);

/// <summary>
/// The messages of a table of friends, byte for byte. Every message from a peer is read strictly: a known
/// kind, the exact length its fields need (no trailing bytes), every number inside its range. The host
/// never trusts a peer to have done the same.
/// </summary>
public static class TableProtocol
{
    /// <summary>Raised whenever a message changes shape; a host and a player of different versions refuse each other.</summary>
    public const int Version = 2;

    /// <summary>Milliseconds of silence after which either side counts the other gone.</summary>
    public const int DropAfterMs = 5000;

    /// <summary>Sets how long a side waits for a word from the other before it counts it lost, and the keep-alive with it.</summary>
    public static void DropAfter(LiteNetLib.NetManager net, int ms)
    {
        net.DisconnectTimeout = ms;
        net.PingInterval = KeepAliveMs(ms);
    }

    /// <summary>
    /// The keep-alive for a timeout: a fifth of it. A peer with nothing to send (a player paused on the host's
    /// next frame, a host waiting on a press) is heard from only through these, and one late keep-alive on a
    /// busy machine must not pass for a drop.
    /// </summary>
    public static int KeepAliveMs(int dropAfterMs) => Math.Clamp(dropAfterMs / 5, 50, 1000);

    /// <summary>The UDP port a table listens on unless told otherwise.</summary>
    public const int DefaultPort = 47474;

    /// <summary>
    /// A table hosted from the lobby takes the first free port from <see cref="DefaultPort"/> to this one, so
    /// that several tables (two windows, parallel runs) can be hosted on one machine; discovery asks them all.
    /// </summary>
    public const int LastLobbyPort = DefaultPort + 7;

    /// <summary>No message from a peer is longer: the longest honest one is a typed chat line.</summary>
    public const int MaxPeerMessage = 256;

    public const int MaxNameBytes = 64;
    public const int MaxChatBytes = 200;
    public const int BadgeCount = 28;

    // The knock starts with these, so a stray packet from another program is not read as a player.
    private static readonly byte[] Magic = "TVRN"u8.ToArray();

    /// <summary>The largest knock: magic, version, badge, name length, name and the seat's key.</summary>
    public const int MaxHello = 4 + 2 + 1 + 1 + MaxNameBytes + 8;

    public static byte[] EncodeHello(HelloMessage hello)
    {
        var name = Utf8Capped(hello.Name, MaxNameBytes);
        int key = hello.Rejoin != 0 ? 8 : 0;
        var bytes = new byte[4 + 2 + 1 + 1 + name.Length + key];
        Magic.CopyTo(bytes, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(4), (ushort)hello.Version);
        bytes[6] = (byte)Math.Clamp(hello.Badge, 0, BadgeCount - 1);
        bytes[7] = (byte)name.Length;
        name.CopyTo(bytes, 8);
        if (key > 0)
            BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(8 + name.Length), hello.Rejoin);
        return bytes;
    }

    /// <summary>Reads a knock; the version is read before anything else, so that a newer player gets a clear refusal.</summary>
    public static bool TryDecodeHello(ReadOnlySpan<byte> data, out HelloMessage hello, out string error)
    {
        hello = default;
        if (data.Length < 8 || data.Length > MaxHello || !data[..4].SequenceEqual(Magic))
        {
            error = "not a Tovarin player";
            return false;
        }
        int version = BinaryPrimitives.ReadUInt16LittleEndian(data[4..]);
        int badge = data[6], nameLength = data[7];
        if (version != Version)
        {
            hello = new HelloMessage(version, "", 0);
            error = VersionMismatch(version);
            return false;
        }
        int rest = data.Length - 8 - nameLength;
        if (badge >= BadgeCount || rest is not (0 or 8) || !TryUtf8(data.Slice(8, nameLength), out string name))
        {
            error = "a malformed knock";
            return false;
        }
        ulong key = rest == 8 ? BinaryPrimitives.ReadUInt64LittleEndian(data[(8 + nameLength)..]) : 0;
        hello = new HelloMessage(version, TableText.CleanName(name), badge, key);
        error = "";
        return true;
    }

    /// <summary>The line both sides show when their versions differ.</summary>
    public static string VersionMismatch(int theirs) =>
        $"This table plays version {Version} of the table's messages and the other side version {theirs}: both need the same Tovarin.";

    public static byte[] Encode(PressMessage press)
    {
        var b = new byte[8];
        b[0] = (byte)TableMessageKind.Press;
        b[1] = (byte)press.Action;
        b[2] = (byte)press.Seat;
        b[3] = (byte)press.Pawn;
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(4), press.Seen);
        return b;
    }

    public static byte[] Encode(InputMessage input)
    {
        var b = new byte[8];
        b[0] = (byte)TableMessageKind.Input;
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(1), input.Frame);
        b[5] = (byte)input.Action;
        b[6] = (byte)input.Seat;
        b[7] = (byte)input.Arg;
        return b;
    }

    /// <summary>Every input up to <paramref name="frame"/> has been sent; <paramref name="inputs"/> of them in all.</summary>
    public static byte[] EncodeTick(uint frame, uint inputs)
    {
        var b = new byte[9];
        b[0] = (byte)TableMessageKind.Tick;
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(1), frame);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(5), inputs);
        return b;
    }

    public static byte[] EncodeWelcome(int seat, int seats, ulong key)
    {
        var b = new byte[11];
        b[0] = (byte)TableMessageKind.Welcome;
        b[1] = (byte)seat;
        b[2] = (byte)seats;
        BinaryPrimitives.WriteUInt64LittleEndian(b.AsSpan(3), key);
        return b;
    }

    public static byte[] EncodeStart(int players, int yourSeat) => new[] { (byte)TableMessageKind.Start, (byte)players, (byte)yourSeat };

    public static byte[] EncodeClosed(string reason)
    {
        var text = Utf8Capped(reason, MaxChatBytes);
        var b = new byte[2 + text.Length];
        b[0] = (byte)TableMessageKind.Closed;
        b[1] = (byte)text.Length;
        text.CopyTo(b, 2);
        return b;
    }

    public static byte[] EncodeRoster(IReadOnlyList<RosterEntry> entries)
    {
        using var stream = new MemoryStream();
        stream.WriteByte((byte)TableMessageKind.Roster);
        stream.WriteByte((byte)entries.Count);
        foreach (var e in entries)
        {
            var name = Utf8Capped(e.Name, MaxNameBytes);
            stream.WriteByte((byte)e.Seat);
            stream.WriteByte((byte)e.Badge);
            stream.WriteByte(e.Present ? (byte)1 : (byte)0);
            stream.WriteByte((byte)name.Length);
            stream.Write(name);
        }
        return stream.ToArray();
    }

    /// <summary>A chat line from a player (seat 0: the host fills in the sender) or from the host to every seat.</summary>
    public static byte[] Encode(ChatMessage chat, bool fromHost)
    {
        var text = chat.Type == ChatMessage.Typed ? Utf8Capped(chat.Text, MaxChatBytes) : Array.Empty<byte>();
        int head = fromHost ? 3 : 2;
        var b = new byte[head + (chat.Type == ChatMessage.Typed ? 1 + text.Length : 1)];
        b[0] = (byte)(fromHost ? TableMessageKind.ChatFromSeat : TableMessageKind.Chat);
        if (fromHost)
            b[1] = (byte)chat.Seat;
        b[head - 1] = chat.Type;
        if (chat.Type == ChatMessage.Typed)
        {
            b[head] = (byte)text.Length;
            text.CopyTo(b, head + 1);
        }
        else
        {
            b[head] = (byte)chat.Index;
        }
        return b;
    }

    /// <summary>What a peer sent the host, read strictly; false with the reason for anything else.</summary>
    public static bool TryDecodeFromPlayer(ReadOnlySpan<byte> data, out PressMessage press, out ChatMessage chat, out string error)
    {
        press = default;
        chat = default;
        error = "";
        if (data.Length == 0)
        {
            error = "an empty message";
            return false;
        }
        if (data.Length > MaxPeerMessage)
        {
            error = $"a message of {data.Length} bytes (at most {MaxPeerMessage})";
            return false;
        }
        switch ((TableMessageKind)data[0])
        {
            case TableMessageKind.Press:
                if (data.Length != 8)
                    break;
                var action = (TableAction)data[1];
                int seat = data[2], pawn = data[3];
                if (action is not (TableAction.Dice or TableAction.Pawn) || seat is < 1 or > 4 || pawn > 3 || (action == TableAction.Dice && pawn != 0))
                    break;
                press = new PressMessage(action, seat, pawn, BinaryPrimitives.ReadUInt32LittleEndian(data[4..]));
                return true;
            case TableMessageKind.Chat:
                if (TryChatBody(data[1..], 0, out chat))
                    return true;
                break;
            default:
                error = $"a message of unknown kind {data[0]}";
                return false;
        }
        error = $"a malformed message of kind {data[0]}";
        return false;
    }

    private static bool TryChatBody(ReadOnlySpan<byte> body, int seat, out ChatMessage chat)
    {
        chat = default;
        if (body.Length < 2)
            return false;
        byte type = body[0];
        if (type is ChatMessage.Phrase or ChatMessage.Emoji)
        {
            if (body.Length != 2)
                return false;
            chat = new ChatMessage(seat, type, body[1], "");
            return true;
        }
        if (type != ChatMessage.Typed || body[1] > MaxChatBytes || body.Length != 2 + body[1] || !TryUtf8(body[2..], out string text))
            return false;
        chat = new ChatMessage(seat, type, 0, text);
        return true;
    }

    /// <summary>One message from the host, as a player reads it: as strict as the host is with players.</summary>
    public static bool TryDecodeFromHost(ReadOnlySpan<byte> data, out HostMessage message)
    {
        message = default;
        if (data.Length == 0)
            return false;
        var kind = (TableMessageKind)data[0];
        switch (kind)
        {
            case TableMessageKind.Welcome when data.Length == 11 && data[1] is >= 1 and <= 4 && data[2] is >= 2 and <= 4:
                message = new HostMessage(kind) { Seat = data[1], Players = data[2], Key = BinaryPrimitives.ReadUInt64LittleEndian(data[3..]) };
                return true;
            case TableMessageKind.Start when data.Length == 3 && data[1] is >= 2 and <= 4 && data[2] is >= 1 and <= 4:
                message = new HostMessage(kind) { Players = data[1], Seat = data[2] };
                return true;
            case TableMessageKind.Tick when data.Length == 9:
                message = new HostMessage(kind) { Frame = BinaryPrimitives.ReadUInt32LittleEndian(data[1..]), Inputs = BinaryPrimitives.ReadUInt32LittleEndian(data[5..]) };
                return true;
            case TableMessageKind.Input when data.Length == 8:
                var action = (TableAction)data[5];
                int seat = data[6], arg = data[7];
                if (seat is < 1 or > 4 || !(action == TableAction.Dice ? arg is >= 1 and <= 6 : action == TableAction.Pawn && arg <= 3))
                    return false;
                message = new HostMessage(kind) { Input = new InputMessage(BinaryPrimitives.ReadUInt32LittleEndian(data[1..]), action, seat, arg) };
                return true;
            case TableMessageKind.Closed when data.Length >= 2 && data.Length == 2 + data[1] && TryUtf8(data[2..], out string reason):
                message = new HostMessage(kind) { Text = TableText.Clean(reason, MaxChatBytes) };
                return true;
            case TableMessageKind.ChatFromSeat when data.Length >= 3 && data[1] is >= 1 and <= 4 && TryChatBody(data[2..], data[1], out var chat):
                message = new HostMessage(kind) { Chat = chat with { Text = TableText.CleanLine(chat.Text) } };
                return true;
            case TableMessageKind.Roster:
                if (!TryRoster(data, out var roster))
                    return false;
                message = new HostMessage(kind) { Roster = roster };
                return true;
        }
        return false;
    }

    private static bool TryRoster(ReadOnlySpan<byte> data, out RosterEntry[] roster)
    {
        roster = Array.Empty<RosterEntry>();
        if (data.Length < 2 || data[1] > 4)
            return false;
        var list = new RosterEntry[data[1]];
        int at = 2;
        for (int i = 0; i < list.Length; i++)
        {
            if (at + 4 > data.Length)
                return false;
            int seat = data[at], badge = data[at + 1], present = data[at + 2], length = data[at + 3];
            at += 4;
            if (seat is < 1 or > 4 || badge >= BadgeCount || present > 1 || length > MaxNameBytes || at + length > data.Length
                || !TryUtf8(data.Slice(at, length), out string name))
                return false;
            at += length;
            list[i] = new RosterEntry(seat, TableText.CleanName(name), badge, present == 1);
        }
        if (at != data.Length)
            return false;
        roster = list;
        return true;
    }

    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    private static bool TryUtf8(ReadOnlySpan<byte> bytes, out string text)
    {
        try
        {
            text = StrictUtf8.GetString(bytes);
            return true;
        }
        catch (DecoderFallbackException)
        {
            text = "";
            return false;
        }
    }

    /// <summary>The UTF-8 of <paramref name="text"/>, cut at a character boundary to at most <paramref name="max"/> bytes.</summary>
    internal static byte[] Utf8Capped(string text, int max)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        if (bytes.Length <= max)
            return bytes;
        int cut = max;
        // Back up over continuation bytes so the cut never splits a character.
        while (cut > 0 && (bytes[cut] & 0xC0) == 0x80)
            cut--;
        return bytes[..cut];
    }
}

/// <summary>One message from the host, read: only the fields of its kind are set.</summary>
public readonly record struct HostMessage(TableMessageKind Kind)
{
    public int Seat { get; init; }
    public int Players { get; init; }
    public uint Frame { get; init; }
    public uint Inputs { get; init; }
    public ulong Key { get; init; }
    public InputMessage Input { get; init; }
    public ChatMessage Chat { get; init; }
    public string Text { get; init; } = "";
    public RosterEntry[] Roster { get; init; } = Array.Empty<RosterEntry>();
}

/// <summary>
/// How far a player may run: each input confirms the frames before its own, and a tick its frame once every
/// input it names as sent before it is here (whatever channel either came by).
/// </summary>
public struct TableConfirmation
{
    private long _waitingFrame;
    private uint _waitingInputs;

    public TableConfirmation()
    {
        Frame = -1;
        _waitingFrame = -1;
    }

    /// <summary>The host has sent every input up to this match frame, and all of them are here.</summary>
    public long Frame { get; private set; }

    /// <summary>Inputs received so far.</summary>
    public uint Inputs { get; private set; }

    public void OnInput(uint frame)
    {
        Inputs++;
        // Every input of the frames before this one has come: the stream is ordered.
        Frame = Math.Max(Frame, (long)frame - 1);
        if (_waitingFrame >= 0 && Inputs >= _waitingInputs)
        {
            Frame = Math.Max(Frame, _waitingFrame);
            _waitingFrame = -1;
        }
    }

    public void OnTick(uint frame, uint inputs)
    {
        if (Inputs >= inputs)
            Frame = Math.Max(Frame, frame);
        else if (frame > _waitingFrame)
            (_waitingFrame, _waitingInputs) = (frame, inputs);
    }
}
