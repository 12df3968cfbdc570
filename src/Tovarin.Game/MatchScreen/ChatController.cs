using System.Collections;
using System.Globalization;
using Tovarin.Game.Economy;
using Tovarin.Game.Match;
using Tovarin.Game.Services;
using Tovarin.Platform.Input;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.Timing;
using Tovarin.Platform.UI;

namespace Tovarin.Game.MatchScreen;

/// <summary>
/// Quick chat: the phrase and emoji panels, the typed message, both speech bubbles and the scripted
/// replies of an opponent that never reads what it is sent.
/// </summary>
public sealed class ChatController : Component
{
    /// <summary>
    /// Replies draw 0 to 35, so the phrase panel needs at least 36 filled children; a missing one
    /// logs a warning and gives an empty phrase.
    /// </summary>
    public const int PhraseReplies = 36;
    public const int EmojiReplies = 50;
    public const int MinReplyWait = 4;
    public const int MaxReplyWaitExclusive = 12;
    public const int MinIdleWait = 20;
    public const int MaxIdleWaitExclusive = 40;
    public const string EmptyToast = "Please Write something to Send";

    /// <summary>Most text elements the typed field takes: any accepted message fits a bubble.</summary>
    public const int TypedLimit = 60;

    public AudioManager? audiomanger;
    public InputField? inputText;
    public Element? TextChatPanel;
    public Element? emogiChatPanel;
    public Element? parentofText;
    public Element? ParentofEmogi;
    public Element? myChatBox;
    public Element? otherchatox;
    public Text? mychatText;
    public Text? otherchattext;
    public Image? myemogiImage;
    public Image? otheremogiImage;
    /// <summary>
    /// The last reply draw: 1 means an answer follows, 0 means none.
    /// </summary>
    public int rand;

    /// <summary>The match this drives, set by the scene.</summary>
    internal OfflineGameController? Match { get; set; }

    // What the reply routine started next answers, for the match record.
    private ChatKind _sentKind = ChatKind.Idle;
    /// <summary>
    /// The button number for a phrase or emoji, the text length for typed text, -1 when nothing was
    /// sent.
    /// </summary>
    private int _sentDetail = -1;

    /// <summary>The match settings of the run, handed over by the scene.</summary>
    internal MatchSettings? Settings { get; set; }

    /// <summary>At a table of friends: sends go to the other seats' people, and no scripted reply comes.</summary>
    public Action<ChatKind, int, string>? Relay { get; set; }

    protected override void Start()
    {
        audiomanger = FindObjectOfType<AudioManager>();
        if (Settings is { isOnlinneMode: true })
            StartRoutine(SendAfterTimeMessages());
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Return))
            chatkeyboardbtnsendclicked();
    }

    public void openChatWindow()
    {
        // Closing the other panel first keeps the two from being open together; openEmogiWindow
        // does the same the other way round.
        emogiChatPanel?.SetActive(false);
        if (TextChatPanel is { ActiveInHierarchy: true })
        {
            // A second press only closes the panel: the typed text and the player's bubble stay as
            // they are.
            TextChatPanel.SetActive(false);
            return;
        }
        TextChatPanel?.SetActive(true);
        myChatBox?.SetActive(false);
        if (inputText != null)
            inputText.Text = "";
    }

    public void openEmogiWindow()
    {
        TextChatPanel?.SetActive(false);
        if (emogiChatPanel is { ActiveInHierarchy: true })
        {
            emogiChatPanel.SetActive(false);
            return;
        }
        emogiChatPanel?.SetActive(true);
        myChatBox?.SetActive(false);
    }

    public void ChatinButtonclicked(int num)
    {
        audiomanger?.MessageSendplay();
        TextChatPanel?.SetActive(false);
        myChatBox?.SetActive(true);
        myemogiImage?.Element.SetActive(false);
        mychatText?.Element.SetActive(true);
        if (mychatText != null)
            mychatText.Value = PhraseOf(num);
        Answer(ChatKind.Phrase, num, "text");
    }

    public void emogiButtonClicked(int num)
    {
        audiomanger?.MessageSendplay();
        emogiChatPanel?.SetActive(false);
        myChatBox?.SetActive(true);
        mychatText?.Element.SetActive(false);
        myemogiImage?.Element.SetActive(true);
        if (myemogiImage != null)
            myemogiImage.Picture = EmojiOf(num);
        Answer(ChatKind.Emoji, num, "emogi");
    }

    public void chatkeyboardbtnsendclicked()
    {
        string typed = inputText?.Text ?? "";
        if (typed != "")
        {
            audiomanger?.MessageSendplay();
            TextChatPanel?.SetActive(false);
            myChatBox?.SetActive(true);
            if (mychatText != null)
                mychatText.Value = typed;
            myemogiImage?.Element.SetActive(false);
            mychatText?.Element.SetActive(true);
            if (Relay != null)
                Relay(ChatKind.Typed, 0, typed);
            else
                Answer(ChatKind.Typed, new StringInfo(typed).LengthInTextElements, "text");
        }
        else
        {
            Log.Info("empty");
            Device.ShowToast(EmptyToast);
        }
    }

    private void Answer(ChatKind kind, int detail, string val)
    {
        if (Relay != null)
        {
            Relay(kind, detail, "");
            return;
        }
        _sentKind = kind;
        _sentDetail = detail;
        StartRoutine(OtherMessageRandom(val));
    }

    /// <summary>The scripted reply: one chance in two, after 4 to 11 whole seconds.</summary>
    public IEnumerator OtherMessageRandom(string val)
    {
        // The routine runs at once up to its wait, so the send it answers is still the one noted.
        var kind = _sentKind;
        int detail = _sentDetail;
        // Clearing the note makes an unprompted routine record itself as Idle with detail -1, not
        // as a repeat of the player's last send.
        _sentKind = ChatKind.Idle;
        _sentDetail = -1;
        bool text = val == "text";
        if (!text && val != "emogi")
            yield break;
        // The upper bound is exclusive, so the draw is 0 or 1.
        rand = Random.Range(0, 2);
        if (rand != 1)
        {
            // A null wait tells the observer that this send gets no reply.
            Record(kind, detail, null);
            yield break;
        }
        int wait = Random.Range(MinReplyWait, MaxReplyWaitExclusive);
        // Recorded before the wait, so the observer learns of the send at once; the reply is
        // recorded later under its own kind.
        Record(kind, detail, wait);
        yield return new WaitForSeconds(wait);
        audiomanger?.otherMessageSendplay();
        otherchatox?.SetActive(true);
        // A phrase answers a phrase or typed text, an emoji an emoji; the bubble shows one or the other.
        otherchattext?.Element.SetActive(text);
        otheremogiImage?.Element.SetActive(!text);
        if (text)
        {
            int n = Random.Range(0, PhraseReplies);
            if (otherchattext != null)
                otherchattext.Value = PhraseOf(n);
            Record(ChatKind.ReplyPhrase, n, null);
        }
        else
        {
            int n = Random.Range(0, EmojiReplies);
            if (otheremogiImage != null)
                otheremogiImage.Picture = EmojiOf(n);
            Record(ChatKind.ReplyEmoji, n, null);
        }
    }

    /// <summary>The online opponent's unprompted emoji: every 20 to 39 s, a reply draw of its own.</summary>
    public IEnumerator SendAfterTimeMessages()
    {
        yield return new WaitForSeconds(Random.Range(MinIdleWait, MaxIdleWaitExclusive));
        // The reply routine adds its own draw and wait: an unprompted emoji appears 24 (20 + 4) to
        // 50 (39 + 11) seconds after this routine began, or not at all.
        StartRoutine(OtherMessageRandom("emogi"));
        // The next round starts without waiting for the reply just begun, so the reply's own delay
        // does not lengthen the interval.
        StartRoutine(SendAfterTimeMessages());
    }

    private void Record(ChatKind kind, int detail, int? replyWait)
    {
        if (Match != null && Match.Observer is { } observer)
            observer.Chatted(Match, kind, detail, replyWait);
    }

    internal string PhraseOf(int num)
    {
        if (parentofText != null && num >= 0 && num < parentofText.ChildCount &&
            parentofText.GetChild(num).ChildCount > 0 && parentofText.GetChild(num).GetChild(0).Graphic is Text t)
            return t.Value;
        Log.Warn($"chat: no phrase {num}");
        return "";
    }

    internal Tovarin.Platform.Media.Picture? EmojiOf(int num)
    {
        if (ParentofEmogi != null && num >= 0 && num < ParentofEmogi.ChildCount &&
            ParentofEmogi.GetChild(num).ChildCount > 0 && ParentofEmogi.GetChild(num).GetChild(0).Graphic is Image i)
            return i.Picture;
        Log.Warn($"chat: no emoji {num}");
        return null;
    }
}
