/*
 * Puts a sign-in panel over the game and hands the typed name, or null, to a callback. Open builds
 * the card, wires the two buttons and the back action, and gives the field focus. Continue and
 * Cancel both end in Finish, which takes the dialog down and then calls back. Update plays the
 * opening pop and lets Return stand for Continue.
 */
using System.Numerics;
using Tovarin.Platform.Input;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Sdk.Social;

/// <summary>The network's sign-in dialog: the player types a first name and continues, or cancels.</summary>
internal sealed class SocialLoginDialog : Component
{
    private const float Width = 920, Height = 940;

    private Element _card = null!;
    private InputField _field = null!;
    private Action<string?> _onDone = null!;
    private double _openedAt;
    /// <summary>
    /// Set by the first answer; Finish ignores later ones, so the callback runs at most once.
    /// </summary>
    private bool _done;

    /// <param name="onDone">Given the trimmed name, or null when the player cancelled or left the name empty.</param>
    public static SocialLoginDialog Open(Engine engine, IReadOnlyList<string> permissions, string? presetName, Action<string?> onDone)
    {
        var root = PanelKit.Backdrop(engine, "SocialLogin", PanelKit.DialogOrder, new Rgba(0, 0, 0, 0.55f));
        var dialog = root.AddComponent<SocialLoginDialog>();
        engine.Device.CloseOnBack(root, dialog.Cancel);
        dialog._onDone = onDone;
        dialog._openedAt = engine.Clock.UnscaledTime;

        var card = PanelKit.Card(root, "Card", Width, Height);
        dialog._card = card;
        var mark = UiKit.Shape(card, "Mark", Width / 2, 120, 130, 130, SdkPalette.Blue, 65);
        var letter = mark.Element.CreateChild("Letter").Stretch().AddComponent<Text>();
        letter.Value = "t";
        letter.FontSize = 90;
        UiKit.Label(card, "Title", "Continue with Tovarin Social", Width / 2, 255, 840, 80, 54, SdkPalette.Ink);
        UiKit.Label(card, "Permissions", PermissionText.Describe(permissions), Width / 2, 365, 820, 120, 38, SdkPalette.InkSoft);
        // The label is 820 wide, so a centre of 50 + 410 = 460 puts its left edge at 50, level
        // with the field below, which is centred on Width / 2 = 460.
        UiKit.Label(card, "FieldLabel", "First name", 50 + 410, 480, 820, 50, 36, SdkPalette.InkSoft, TextAlign.Left);
        dialog._field = PanelKit.TextField(card, "NameField", "Your first name", SocialAccount.NameLimit, Width / 2, 575, 820, 130);
        if (!string.IsNullOrEmpty(presetName))
            dialog._field.SetTextWithoutNotify(presetName);
        PanelKit.Answers(card, Width, 820, 120, dialog.Cancel, "Continue", "Continue", dialog.Continue);
        dialog._field.Focus();
        // Sets the first scale of the pop here, so the card does not wait at full size for the
        // first Update.
        dialog._card.Scale = new Vector2(PanelKit.PopScale(0));
        return dialog;
    }

    public void Continue()
    {
        // A name of spaces only trims to nothing and is reported as null, just like a cancel.
        string name = _field.Text.Trim();
        Finish(name.Length == 0 ? null : name);
    }

    public void Cancel() => Finish(null);

    protected override void Update()
    {
        _card.Scale = new Vector2(PanelKit.PopScale(Engine.Clock.UnscaledTime - _openedAt));
        if (_field.IsFocused && Input.GetKeyDown(Key.Return))
            Continue();
    }

    private void Finish(string? name)
    {
        if (_done)
            return;
        _done = true;
        _field.Blur();
        Engine.Destroy(Element);
        _onDone(name);
    }
}
