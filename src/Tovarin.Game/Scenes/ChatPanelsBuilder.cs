/*
 * Puts the match's chat on the canvas: a speech bubble for each side, a panel of ready phrases
 * with a typed field, and a panel of emoji. Build makes the ChatController first, because the
 * later steps store their elements in it and bind their buttons to its methods. Bubbles and panels
 * are handed over inactive, so they stay hidden until something activates them. Activation also
 * starts SlideUp, which both panels carry, while FieldFocusOutline follows the typed field's focus
 * frame by frame.
 */
using System.Numerics;
using Tovarin.Game.Content;
using Tovarin.Game.MatchScreen;
using Tovarin.Platform.Animation;
using Tovarin.Platform.Media;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Scenes;

/// <summary>Builds the chat: both speech bubbles, the phrase panel with its typed field, the emoji panel.</summary>
internal static class ChatPanelsBuilder
{
    /// <summary>
    /// Centred on x 540, a panel this wide runs from 10 to 1070. Both grids lay out their cells
    /// inside the same width, so cell sizes and gaps depend on it.
    /// </summary>
    private const float PanelWidth = 1060f;

    // The panels end above seat 1's panel, so the player's own dice and the auto-play bar under it stay in reach.
    private static readonly float Bottom = SeatPanelBuilder.PanelCentre(1).Y - SeatPanelBuilder.PanelHeight / 2 - 16;

    public static ChatController Build(Element canvas)
    {
        var holder = canvas.CreateChild("Chat").Stretch();
        var chat = holder.AddComponent<ChatController>();

        // Beside the avatars: the player's to the right of its panel, the opponent's to the left of its own.
        (chat.myChatBox, chat.mychatText, chat.myemogiImage) = Bubble(holder, "MyChatBox", new Vector2(805, 1620), tailLeft: true);
        (chat.otherchatox, chat.otherchattext, chat.otheremogiImage) = Bubble(holder, "OtherChatBox", new Vector2(275, 300), tailLeft: false);

        BuildPhrases(holder, chat);
        BuildEmoji(holder, chat);
        return chat;
    }

    private static (Element, Text, Image) Bubble(Element parent, string name, Vector2 at, bool tailLeft)
    {
        const float w = 500, h = 180;
        var box = UiKit.Panel(parent, name, at.X, at.Y, w, h, Palette.Card, radius: 44);
        box.GetComponent<Image>()!.RaycastTarget = false;
        // A 44 square turned by 45 degrees and centred 4 inside the edge: half its diagonal is
        // about 31, so some 27 sticks out as the point. The rest merges with the bubble because
        // the colours match.
        var tail = box.CreateChild("Tail").Place(tailLeft ? 4 : w - 4, h / 2, 44, 44);
        tail.Rotation = 45f;
        var tailImage = tail.AddComponent<Image>();
        tailImage.Color = Palette.Card;
        tailImage.CornerRadius = 6;
        tailImage.RaycastTarget = false;

        // Wrapped and shrunk to fit, so the longest typed message stays inside the bubble.
        var text = box.CreateChild("Text").Stretch(26).AddComponent<Text>();
        text.FontSize = 44;
        text.Color = Palette.Ink;
        text.Wrap = true;
        text.BestFit = true;
        var emoji = box.CreateChild("Emoji").Place(w / 2, h / 2, 140, 140).AddComponent<Image>();
        emoji.PreserveAspect = true;
        emoji.RaycastTarget = false;
        // Text and emoji share the middle of the bubble; the emoji starts hidden, so a new bubble
        // is in its text form.
        emoji.Element.SetActive(false);

        var animator = box.AddComponent<Animator>();
        // The scale runs from 0.5 at t 0 through 0.8 at 0.3 to 1.1 at 0.6, then back to 1 at t 1.
        // Both branches must give the same value at 0.6, or the bubble jumps.
        animator.AddState("ShowScreen", new ProceduralAnimation(0.28f, loop: false, (e, t) =>
        {
            // A pop: grows past its size and settles back.
            float s = t < 0.6f ? 0.5f + 0.6f * (t / 0.6f) : 1.1f - 0.1f * ((t - 0.6f) / 0.4f);
            e.Scale = new Vector2(s, s);
        }));
        box.AddComponent<ChatAnimation>();
        box.SetActive(false);
        return (box, text, emoji);
    }

    private static void BuildPhrases(Element parent, ChatController chat)
    {
        var phrases = ChatPhrases.All;
        // The bounds have no height because HeightFor derives it from the number of phrases. A row
        // takes 3 × 326 + 2 × 14 = 1006 of the 1060 width.
        var cells = new Grid(new Bounds(0, 0, PanelWidth, 0), 3, new Vector2(326, 56)) { Spacing = new Vector2(14, 8), Padding = new Padding(0, 4, 0, 4) };
        float listHeight = cells.HeightFor(phrases.Count);
        // The top 180 holds the title and the typed field, whose lower edge is at 125 + 52 = 177;
        // 30 stays free under the list. The panel's lower edge is fixed at Bottom, so more phrases
        // make it grow upward.
        float height = 180 + listHeight + 30;
        var panel = UiKit.Panel(parent, "TextChatPanel", 540, Bottom - height / 2, PanelWidth, height, Palette.Card, radius: 48);
        panel.AddComponent<SlideUp>();
        UiKit.Label(panel, "Title", "Quick chat", 150, 44, 260, 60, 40, Palette.InkSoft);

        var fieldElement = UiKit.Panel(panel, "InputText", 415, 125, 770, 104, Palette.CardTint, radius: 30, shadow: false);
        var fieldBack = fieldElement.GetComponent<Image>()!;
        fieldBack.OutlineWidth = 3;
        fieldBack.OutlineColor = Palette.InkSoft.WithAlpha(0.5f);
        var field = UiKit.Field(fieldElement, "Type a message...", ChatController.TypedLimit, 24, 42, Palette.Ink, Palette.InkSoft);
        // Added after the outline colour is set, since the component takes the colour it finds at
        // its start as the idle one.
        fieldElement.AddComponent<FieldFocusOutline>();
        chat.inputText = field;

        var send = UiKit.Pill(panel, "Send", "Send", 915, 125, 210, 104, Palette.Primary, null, 48);
        send.Bind(nameof(ChatController.chatkeyboardbtnsendclicked), chat.chatkeyboardbtnsendclicked);

        var list = panel.CreateChild("Phrases").Place(PanelWidth / 2, 180 + listHeight / 2, PanelWidth, listHeight);
        var places = cells.Centres(phrases.Count);
        for (int i = 0; i < phrases.Count; i++)
        {
            var entry = UiKit.Panel(list, "Phrase" + i, places[i].X, places[i].Y, 326, 56, Palette.CardTint, radius: 28, shadow: false);
            var label = entry.CreateChild("Text").Stretch(10).AddComponent<Text>();
            label.Value = phrases[i];
            label.FontSize = 32;
            label.Color = Palette.Ink;
            // The button passes the phrase's index, not its wording, so the number only has
            // meaning against ChatPhrases.All in the same order.
            entry.AddComponent<Button>().Bind(nameof(ChatController.ChatinButtonclicked), i, chat.ChatinButtonclicked);
        }
        chat.parentofText = list;
        chat.TextChatPanel = panel;
        panel.SetActive(false);
    }

    private static void BuildEmoji(Element parent, ChatController chat)
    {
        var emoji = EmojiPictures.For(parent.Engine.Log);
        // Ten cells and nine gaps take 10 × 96 + 9 × 6 = 1014 of the 1060 width.
        var cells = new Grid(new Bounds(0, 0, PanelWidth, 0), 10, new Vector2(96, 96)) { Spacing = new Vector2(6, 6), Padding = new Padding(0, 3, 0, 3) };
        float gridHeight = cells.HeightFor(emoji.Count);
        float height = 100 + gridHeight + 30;
        var panel = UiKit.Panel(parent, "EmojiChatPanel", 540, Bottom - height / 2, PanelWidth, height, Palette.Card, radius: 48);
        panel.AddComponent<SlideUp>();
        UiKit.Label(panel, "Title", "Emoji", 150, 50, 260, 60, 40, Palette.InkSoft);

        var grid = panel.CreateChild("Emoji").Place(PanelWidth / 2, 100 + gridHeight / 2, PanelWidth, gridHeight);
        var places = cells.Centres(emoji.Count);
        for (int i = 0; i < emoji.Count; i++)
        {
            var entry = grid.CreateChild("Emoji" + i).Place(places[i].X, places[i].Y, 96, 96);
            var back = entry.AddComponent<Image>();
            back.Color = Palette.CardTint;
            back.CornerRadius = 24;
            var picture = entry.CreateChild("Picture").Stretch(12).AddComponent<Image>();
            picture.Picture = emoji[i];
            picture.PreserveAspect = true;
            // The picture takes no pointer hits, so a press lands on the tinted square that
            // carries the button.
            picture.RaycastTarget = false;
            entry.AddComponent<Button>().Bind(nameof(ChatController.emogiButtonClicked), i, chat.emogiButtonClicked);
        }
        chat.ParentofEmogi = grid;
        chat.emogiChatPanel = panel;
        panel.SetActive(false);
    }
}

/// <summary>Slides its panel up from below the screen each time it is shown (game time, so a pause holds it).</summary>
public sealed class SlideUp : Component
{
    public const float Seconds = 0.22f;
    /// <summary>
    /// The resting place that the slide's offset is added to.
    /// </summary>
    private Vector2 _home;
    private bool _known;
    /// <summary>
    /// Progress of the slide from 0 to 1; starting at 1 means there is nothing to move until the
    /// panel is enabled.
    /// </summary>
    private float _t = 1f;

    protected override void OnEnable()
    {
        // The position is read only once: a panel hidden in mid-slide is still displaced, and
        // taking that as its home would make it sink lower with each showing.
        if (!_known)
        {
            _home = Element.AnchoredPosition;
            _known = true;
        }
        _t = 0f;
        Place();
    }

    protected override void Update()
    {
        if (_t >= 1f)
            return;
        // Capped at 1 so that the last step ends exactly at home; a frame of 0.055 s adds a
        // quarter.
        _t = MathF.Min(1f, _t + Time.DeltaTime / Seconds);
        Place();
    }

    /// <summary>A new resting place (the window's layout changed), reached by the slide under way if any.</summary>
    public void MoveHome(Vector2 home)
    {
        _home = home;
        // Keeps a first OnEnable after this call from replacing the given place with the element's
        // current position.
        _known = true;
        Place();
    }

    private void Place()
    {
        // k is the part of the way still to go. The offset is the panel's own height times k
        // cubed: all of it at the start, an eighth at half time, none at the end.
        float k = 1f - _t;
        // Ease out: fast at first, settling at its place.
        Element.AnchoredPosition = _home + new Vector2(0, Element.Size.Y * k * k * k);
    }
}

/// <summary>Outlines the typed-message field in the accent colour while it has the focus.</summary>
public sealed class FieldFocusOutline : Component
{
    private InputField? _field;
    private Image? _back;
    private Rgba _idle;

    protected override void Start()
    {
        _field = GetComponent<InputField>();
        _back = GetComponent<Image>();
        _idle = _back?.OutlineColor ?? Rgba.Black;
    }

    protected override void Update()
    {
        // Both components must sit on this same element; without either one the outline is left as
        // it was built.
        if (_back == null || _field == null)
            return;
        bool focused = _field.IsFocused;
        _back.OutlineColor = focused ? Palette.Primary : _idle;
        // The idle width of 3 repeats the one set in BuildPhrases; unlike the colour, it is not
        // read from the image.
        _back.OutlineWidth = focused ? 6 : 3;
    }
}
