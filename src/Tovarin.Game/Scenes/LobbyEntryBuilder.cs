/*
 * Builds the three full-page screens a player meets before the lobby menu: the splash, the sign-in
 * choices and the name entry. Each method creates its page under the lobby and returns it for the
 * caller to keep and to show or hide. Guest play and name confirmation are wired here, while the
 * two sign-in buttons go back to the caller unbound.
 */
using Tovarin.Game.Content;
using Tovarin.Game.Content.Pictures;
using Tovarin.Game.Lobby;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Scenes;

/// <summary>The lobby's way in: the splash, the sign-in choices and the guest's name entry.</summary>
internal static class LobbyEntryBuilder
{
    /// <summary>
    /// Sets both the field's character limit and the number in the hint under it, so the two can't
    /// disagree.
    /// </summary>
    public const int NameLimit = 16;

    public static Element Splash(Element lobby)
    {
        var splash = lobby.CreateChild("splashscreen").Stretch();
        UiKit.Backdrop(splash, "Background", Art.Sky);
        UiKit.Picture(splash, "Pawn", GameArt.Pawn(1, splash.Engine.Log), 540, 560, 260, 260).RaycastTarget = false;
        UiKit.Label(splash, "Logo", "Tovarin", 540, 820, 900, 220, 190, Rgba.White).Shadow = true;
        UiKit.Label(splash, "Tagline", "Ludo for everyone", 540, 960, 900, 90, 60, Rgba.White.WithAlpha(0.9f));
        var logo = splash.AddComponent<SplashLogo>();
        logo.LoadingText = UiKit.Label(splash, "LoadingText", "Loading", 540, 1500, 700, 90, 60, Rgba.White.WithAlpha(0.95f));
        // Handed over hidden; whoever holds the returned element has to activate it.
        splash.SetActive(false);
        return splash;
    }

    /// <summary>
    /// The out buttons have no action yet. LauncherScene passes them on to LobbyServicesBuilder, so
    /// another caller would have to give them one too.
    /// </summary>
    public static Element Login(Element lobby, Launcher launcher, AudioMangerOverall sounds, out Button social, out Button account)
    {
        var page = LobbyKit.Page(lobby, "LoginPanel");
        UiKit.Label(page, "Logo", "Tovarin", 540, 420, 900, 220, 190, Rgba.White).Shadow = true;
        UiKit.Label(page, "Tagline", "Ludo for everyone", 540, 560, 900, 90, 60, Rgba.White.WithAlpha(0.9f));
        var card = LobbyKit.Card(page, "Card", 540, 1150, 900, 820);
        LobbyKit.Title(card, "Welcome!", 110, 84);
        LobbyKit.Hint(card, "Hint", "Choose how you want to play.", 210);
        // Positions inside the card count from its own corner: 450 is the middle of its 900 width.
        // The three buttons span 285 to 435, 475 to 605 and 635 to 765, within the card's height
        // of 820.
        LobbyKit.Pill(card, "GuestButton", "Play as guest", 450, 360, 720, 150, Palette.Good, sounds, 62)
            .Bind(nameof(Launcher.GuestLoginButtonclicked), launcher.GuestLoginButtonclicked);
        social = LobbyKit.Pill(card, "SocialSignInButton", "Sign in with Facebook", 450, 540, 720, 130, Rgba.Hex(0x1877F2), sounds, 50);
        account = LobbyKit.Pill(card, "AccountSignInButton", "Sign in with Google", 450, 700, 720, 130, Rgba.Hex(0xDB4437), sounds, 50);
        return page;
    }

    public static Element NameEntry(Element lobby, Launcher launcher, AudioMangerOverall sounds)
    {
        var page = LobbyKit.Page(lobby, "namePanel");
        UiKit.Label(page, "Logo", "Tovarin", 540, 420, 900, 220, 190, Rgba.White).Shadow = true;
        var card = LobbyKit.Card(page, "Card", 540, 1080, 900, 760);
        LobbyKit.Title(card, "What's your name?", 110, 76);
        LobbyKit.Hint(card, "Hint", "Other players see it next to your picture.", 215);

        var box = UiKit.Panel(card, "_inputField", 450, 380, 760, 140, Palette.CardTint, radius: 40, shadow: false);
        var boxImage = box.GetComponent<Image>()!;
        boxImage.OutlineWidth = 4;
        boxImage.OutlineColor = Palette.Primary.WithAlpha(0.5f);
        var field = box.AddComponent<InputField>();
        field.CharacterLimit = NameLimit;
        // Text and placeholder share one rectangle and alignment, 40 in from each side of the 760
        // box, so typed letters begin where the prompt did.
        field.TextComponent = UiKit.Label(box, "Text", "", 380, 70, 680, 110, 64, Palette.Ink, TextAlign.Left);
        field.Placeholder = UiKit.Label(box, "Placeholder", "Tap to type your name", 380, 70, 680, 110, 56, Palette.InkSoft.WithAlpha(0.7f), TextAlign.Left);
        UiKit.Label(card, "Limit", $"Up to {NameLimit} letters", 450, 485, 700, 60, 38, Palette.InkSoft);

        var entry = page.AddComponent<PlayerNameInputField>();
        entry.launcher = launcher;
        // The typed name reaches the entry component when editing ends; the confirm button below
        // calls setname without passing any text.
        field.EndEdit += entry.SetPlayerName;
        LobbyKit.Pill(card, "ConfirmName", "Let's play", 450, 640, 620, 150, Palette.Good, sounds, 64)
            .Bind(nameof(PlayerNameInputField.setname), entry.setname);
        return page;
    }
}
