using Tovarin.Game.Content;
using Tovarin.Game.Content.Pictures;
using Tovarin.Game.Match;
using Tovarin.Game.MatchScreen;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Friends;

/// <summary>
/// Chat between the people of a table: this machine's phrases, emoji and typed lines go to the host, which
/// cleans and spaces them and passes them to every other seat; each shows in its sender's bubble beside the
/// sender's seat. The match's own bubble shows what this machine's player sent.
/// </summary>
public sealed class TableChat : Component
{
    /// <summary>Seconds a received line stays up.</summary>
    public const float BubbleSeconds = 3.5f;

    /// <summary>Lines waiting to be shown are few; more are dropped (a host cannot fill memory through chat).</summary>
    public const int MaxWaiting = 16;

    private readonly (Element Box, Text Line, Image Emoji)?[] _bubbles = new (Element, Text, Image)?[4];
    private readonly double[] _hideAt = new double[4];

    public TablePlay Play { get; set; } = null!;
    public ChatController? Chat { get; set; }

    /// <summary>The last line each seat's bubble showed, for tests and the record of what was seen.</summary>
    public readonly string[] Shown = { "", "", "", "" };

    public static TableChat Attach(TablePlay play)
    {
        var chat = play.Element.AddComponent<TableChat>();
        chat.Play = play;
        return chat;
    }

    protected override void Start()
    {
        Chat = FindObjectOfType<ChatController>();
        if (Chat != null)
            Chat.Relay = Send;
        // People are at every seat: the chat buttons the shared screen hides are shown.
        Play.Match.Textchatbtn?.SetActive(true);
        Play.Match.emogjchatbtn?.SetActive(true);
        for (int seat = 1; seat <= 4; seat++)
        {
            if (seat != Play.Session.LocalSeat && Play.Match.Players[seat - 1] is { } panel)
                _bubbles[seat - 1] = Bubble(panel, seat);
        }
    }

    private static (Element, Text, Image) Bubble(Element panel, int seat)
    {
        // Above the seat's panel for the lower seats, below it for the upper ones: never over the board's middle.
        float y = seat is 1 or 4 ? -70 : panel.Size.Y + 70;
        var box = UiKit.Panel(panel, "FriendChat", panel.Size.X / 2, y, 500, 110, Palette.Card, radius: 40);
        box.GetComponent<Image>()!.RaycastTarget = false;
        var line = UiKit.Label(box, "Line", "", 250, 55, 470, 90, 40, Palette.Ink);
        var emoji = UiKit.Picture(box, "Emoji", GameArt.Star, 250, 55, 90, 90);
        emoji.RaycastTarget = false;
        box.SetActive(false);
        return (box, line, emoji);
    }

    private void Send(ChatKind kind, int index, string typed)
    {
        int seat = Play.Session.LocalSeat;
        var message = kind switch
        {
            ChatKind.Phrase => new ChatMessage(seat, ChatMessage.Phrase, index, ""),
            ChatKind.Emoji => new ChatMessage(seat, ChatMessage.Emoji, index, ""),
            _ => new ChatMessage(seat, ChatMessage.Typed, 0, TableText.CleanLine(typed)),
        };
        if (Play.Session.Host is { } host)
            host.Broadcast(TableProtocol.Encode(message, fromHost: true));
        else
            Play.Session.Client?.Send(message);
    }

    protected override void Update()
    {
        if (Play.Session.Host is { } host)
        {
            while (host.Chats.Count > 0)
            {
                var chat = host.Chats.Dequeue();
                host.Broadcast(TableProtocol.Encode(chat, fromHost: true));
                Show(chat);
            }
        }
        else if (Play.Session.Client is { } client)
        {
            while (client.Chats.Count > 0)
                Show(client.Chats.Dequeue());
        }
        double now = Time.UnscaledTime;
        for (int i = 0; i < 4; i++)
        {
            if (_bubbles[i] is { } b && b.Box.ActiveSelf && now >= _hideAt[i])
                b.Box.SetActive(false);
        }
    }

    private void Show(ChatMessage chat)
    {
        // This machine's own lines are in the match's own bubble already.
        if (chat.Seat is < 1 or > 4 || chat.Seat == Play.Session.LocalSeat || _bubbles[chat.Seat - 1] is not { } b)
            return;
        bool emoji = chat.Type == ChatMessage.Emoji;
        string text = chat.Type switch
        {
            ChatMessage.Phrase => Chat?.PhraseOf(chat.Index) ?? "",
            ChatMessage.Typed => chat.Text,
            _ => "",
        };
        var picture = emoji ? Chat?.EmojiOf(chat.Index) : null;
        if (emoji ? picture == null : text.Length == 0)
            return;
        b.Line.Element.SetActive(!emoji);
        b.Emoji.Element.SetActive(emoji);
        b.Line.Value = text;
        if (picture != null)
            b.Emoji.Picture = picture;
        b.Box.SetActive(true);
        Shown[chat.Seat - 1] = emoji ? $"emoji {chat.Index}" : text;
        _hideAt[chat.Seat - 1] = Time.UnscaledTime + BubbleSeconds;
        Engine.FindObjectOfType<AudioManager>()?.otherMessageSendplay();
    }
}
