/*
 * Builds a settings panel that fills its parent and wires its switches to a SettingHandler created
 * beside it. A tap on a switch goes through Press, which runs the handler's toggle and then the
 * button sound. The handler is given the four switch images and the on and off pictures. Build
 * returns the panel hidden, so the caller opens it by activating it, and Done hides it again.
 */
using System.Numerics;
using Tovarin.Game.Content;
using Tovarin.Game.Content.Pictures;
using Tovarin.Game.Lobby;
using Tovarin.Platform.Media;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Scenes;

/// <summary>The settings panel: four rows of icon, name and switch, the game's version, and a close button.</summary>
internal static class SettingsPanelBuilder
{
    public static Element Build(Element parent, AudioMangerOverall sounds)
    {
        var panel = parent.CreateChild("SettingPanel").Stretch();
        panel.AddComponent<Image>().Color = Palette.Ink.WithAlpha(0.6f);
        var card = UiKit.Panel(panel, "Card", 540, 960, 880, 1000, Palette.Card, radius: 60);
        UiKit.Label(card, "Title", "Settings", 440, 110, 700, 120, 88, Palette.Ink);

        // The handler stays active beside the hidden panel, so it starts with the lobby (and the music with it).
        var handler = parent.CreateChild("SettingHandler").AddComponent<SettingHandler>();
        handler.SettingPanel = panel;
        handler.On = GameArt.ToggleOn;
        handler.Off = GameArt.ToggleOff;
        // Rows stack downwards from 220: four of 100 with gaps of 50 get centres 270, 420, 570 and
        // 720. The last ends at 770 and the version label starts at 776, so a fifth row needs the
        // card laid out anew.
        var rows = Flow.Column(new Bounds(0, 220, card.Size.X, 0), 50) with { Align = Align.Start };
        var at = rows.Centres(4, new Vector2(card.Size.X, 100));
        handler.Music = Row(card, at[0].Y, "Music", "Music", GameArt.IconMusic, nameof(SettingHandler.ToggleMusic), () => Press(sounds, handler.ToggleMusic));
        handler.Sound = Row(card, at[1].Y, "Sound", "Sound effects", GameArt.IconSound, nameof(SettingHandler.ToggleSound), () => Press(sounds, handler.ToggleSound));
        handler.Vibrationimg = Row(card, at[2].Y, "Vibrationimg", "Vibration", GameArt.IconVibration, nameof(SettingHandler.ToggleVibrate), () => Press(sounds, handler.ToggleVibrate));
        handler.Notification = Row(card, at[3].Y, "Notification", "Notifications", GameArt.IconNotification, nameof(SettingHandler.ToggleNotification), () => Press(sounds, handler.ToggleNotification));

        // Small, between the last row and the button: the version a player quotes when something goes wrong.
        UiKit.Label(card, "Version", TovarinGame.NameAndVersion, 440, 796, 700, 40, 32, Palette.InkSoft);

        UiKit.Pill(card, "Close", "Done", 440, 890, 520, 140, Palette.Primary, () =>
        {
            sounds.ButtonSoundPlay();
            panel.SetActive(false);
        }, 60);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The toggle runs first, so a tap on the Sound switch asks for the click after the setting has
    /// been switched, not before.
    /// </summary>
    private static void Press(AudioMangerOverall sounds, Action toggle)
    {
        toggle();
        sounds.ButtonSoundPlay();
    }

    /// <summary>
    /// Returns the switch's image without a picture, for the handler to hold. Only the switch has a
    /// button, so a tap on the icon or caption toggles nothing. Across the 880 wide card the icon
    /// takes 60 to 160, the caption 190 to 590 and the switch 625 to 815.
    /// </summary>
    private static Image Row(Element card, float y, string name, string caption, Picture icon, string operation, Action onPress)
    {
        var badge = UiKit.Panel(card, name + "Icon", 110, y, 100, 100, Palette.Primary, radius: 50, shadow: false);
        var glyph = badge.CreateChild("Glyph").Stretch(18).AddComponent<Image>();
        glyph.Picture = icon;
        glyph.PreserveAspect = true;
        glyph.RaycastTarget = false;
        UiKit.Label(card, name + "Label", caption, 390, y, 400, 90, 54, Palette.Ink, TextAlign.Left);
        var toggle = card.CreateChild(name).Place(720, y, 190, 95);
        var image = toggle.AddComponent<Image>();
        image.PreserveAspect = true;
        toggle.AddComponent<Button>().Bind(operation, onPress);
        return image;
    }
}
