using System.Numerics;
using Tovarin.Game.Content;
using Tovarin.Game.Content.Pictures;
using Tovarin.Game.Match;
using Tovarin.Game.MatchScreen;
using Tovarin.Platform.Animation;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Scenes;

/// <summary>Builds a seat's cluster beside the board: panel, avatar, name, badge, timer ring, dice, blocker.</summary>
internal static class SeatPanelBuilder
{
    private const float PanelWidth = 520f;
    internal const float PanelHeight = 190f;

    public sealed record Seat(Element Panel, Element ProfileButton, Image Avatar, Text Name, Image Badge, Element Dice, Image Timer, Element Blocker);

    public static Vector2 PanelCentre(int seat) => seat switch
    {
        1 => new Vector2(275, 1620),
        2 => new Vector2(275, 300),
        3 => new Vector2(805, 300),
        _ => new Vector2(805, 1620),
    };

    public static Seat Build(Element canvas, OfflineGameController match, int seat, string name)
    {
        var c = PanelCentre(seat);
        bool left = seat is 1 or 2;
        var colour = MatchColours.Seat(seat);

        var panel = UiKit.Panel(canvas, $"Player{seat}", c.X, c.Y, PanelWidth, PanelHeight, Palette.Card.WithAlpha(0.95f), radius: 48);
        // A stripe of the seat's colour on the board side tells the seats apart at a glance.
        var stripe = panel.CreateChild("Stripe").Place(left ? PanelWidth - 14 : 14, PanelHeight / 2, 16, PanelHeight - 56);
        var stripeImage = stripe.AddComponent<Image>();
        stripeImage.Color = colour;
        stripeImage.CornerRadius = 8;

        float avatarX = left ? 100 : PanelWidth - 100;
        float diceX = left ? PanelWidth - 108 : 108;
        // Centred between avatar and dice, so that a label turned for the far player still fits there.
        const float nameX = PanelWidth / 2;

        var timer = panel.CreateChild("Timer").Place(avatarX, PanelHeight / 2, 172, 172);
        var ring = timer.AddComponent<Image>();
        ring.Picture = GameArt.TimerRing;
        ring.Color = colour;
        ring.FillMethod = FillMethod.Radial360;
        ring.RaycastTarget = false;
        timer.SetActive(false);

        var avatarBack = panel.CreateChild("AvatarFrame").Place(avatarX, PanelHeight / 2, 150, 150);
        // Above the seat's blocker: the avatar opens its profile card whoever's turn it is.
        avatarBack.SortOrder = 1;
        var frame = avatarBack.AddComponent<Image>();
        frame.Color = colour;
        frame.CornerRadius = 75;
        var profile = avatarBack.CreateChild("Profile").Stretch(6);
        var avatar = profile.AddComponent<Image>();
        // Seat 1 is the player at the machine; the others are unknown until the match names them.
        avatar.Picture = seat == 1 ? GameArt.PlayerDefaultAvatar : GameArt.DefaultAvatar;
        avatar.PreserveAspect = true;
        profile.AddComponent<Button>();

        // Seconds left of the turn, over the avatar while its ring runs in an online match.
        var countdownCover = avatarBack.CreateChild("Countdown").Stretch(6);
        var coverImage = countdownCover.AddComponent<Image>();
        coverImage.Color = Palette.Ink.WithAlpha(0.5f);
        coverImage.CornerRadius = 69;
        coverImage.RaycastTarget = false;
        var seconds = countdownCover.CreateChild("Seconds").Stretch().AddComponent<Text>();
        seconds.FontSize = 96;
        seconds.Color = Rgba.White;
        seconds.Shadow = true;
        var countdown = panel.AddComponent<TurnCountdown>();
        countdown.Ring = ring;
        countdown.Cover = countdownCover;
        countdown.Seconds = seconds;
        countdown.Match = match;

        var badge = panel.CreateChild("Badge").Place(avatarX + (left ? 55 : -55), PanelHeight - 40, 70, 70).AddComponent<Image>();
        badge.Picture = GameArt.Badges[0];
        badge.PreserveAspect = true;
        badge.RaycastTarget = false;
        badge.Element.SortOrder = 1; // over the avatar frame, as before it was lifted above the blocker

        var label = UiKit.Label(panel, "Name", name, nameX, 75, 160, 70, 46, Palette.Ink);
        // Under the name, and turned with it when the far side's labels face the far player.
        var seatLabel = UiKit.Label(label.Element, "Seat", BoardGeometry.SeatColours[seat - 1], 80, 85, 160, 44, 32, Palette.InkSoft);
        seatLabel.Value = char.ToUpperInvariant(seatLabel.Value[0]) + seatLabel.Value[1..];

        var dice = BuildDice(panel, match, seat, diceX);

        var blocker = panel.CreateChild("Blocker").Stretch();
        var cover = blocker.AddComponent<Image>();
        cover.Color = Palette.Ink.WithAlpha(0.38f);
        cover.CornerRadius = 48;
        blocker.SetActive(seat != 1);

        return new Seat(panel, profile, avatar, label, badge, dice, ring, blocker);
    }

    private static Element BuildDice(Element panel, OfflineGameController match, int seat, float x)
    {
        var dice = panel.CreateChild("Dice").Place(x, PanelHeight / 2, 150, 150);
        var tray = dice.AddComponent<Image>();
        tray.Color = MatchColours.Seat(seat).WithAlpha(0.22f);
        tray.CornerRadius = 34;
        int index = seat - 1;
        dice.AddComponent<Button>().AddHandler(() => match.RollDice(index));
        dice.GetComponent<Button>()!.Interactable = seat == 1;

        // Children by index: 1 rolling animation, 2 face, 3 turn indicator.
        var glow = dice.CreateChild("Glow").Stretch(-10);
        var glowImage = glow.AddComponent<Image>();
        glowImage.Color = MatchColours.Seat(seat).WithAlpha(0.0f);
        glowImage.RaycastTarget = false;

        var rolling = dice.CreateChild("Rolling").Stretch(14);
        var rollingImage = rolling.AddComponent<Image>();
        rollingImage.Picture = GameArt.DiceRollFrames[0];
        rollingImage.PreserveAspect = true;
        rollingImage.RaycastTarget = false;
        var animator = rolling.AddComponent<Animator>();
        animator.AddState("DiceAnimation", new FrameAnimation(GameArt.DiceRollFrames.ToArray(), GameArt.DiceRollFrames.Count / 0.45f, loop: true));
        rolling.SetActive(false);

        var face = dice.CreateChild("Face").Stretch(14);
        var faceImage = face.AddComponent<Image>();
        faceImage.Picture = GameArt.DiceFaces[5];
        faceImage.PreserveAspect = true;
        faceImage.RaycastTarget = false;

        // The indicator points at the dice from the board's side of the panel.
        bool top = seat is 2 or 3;
        var indicator = dice.CreateChild("Turn").Place(75, top ? 188 : -38, 90, 90);
        if (top)
            indicator.Rotation = 180f;
        var arrow = indicator.AddComponent<Image>();
        arrow.Picture = GameArt.TurnIndicator;
        arrow.Color = MatchColours.Seat(seat);
        arrow.PreserveAspect = true;
        arrow.RaycastTarget = false;
        indicator.AddComponent<Bob>();
        indicator.SetActive(seat == 1);
        return dice;
    }
}
