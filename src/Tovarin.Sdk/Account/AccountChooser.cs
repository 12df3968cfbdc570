using System.Numerics;
using Tovarin.Platform.Input;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Sdk.Account;

/// <summary>
/// The account chooser: one row per remembered account and "Add account", which asks for a name.
/// With no account remembered it opens on the name page.
/// </summary>
internal sealed class AccountChooser : Component
{
    private const float Width = 920;
    /// <summary>
    /// Rows are placed by their centre: ListTop is the top edge of the first row, and the step
    /// leaves a gap of 16 between rows.
    /// </summary>
    private const float RowHeight = 150, RowStep = 166, ListTop = 250;
    /// <summary>
    /// Accounts past the fourth get no row, so the order of the list passed in decides which ones
    /// can be picked.
    /// </summary>
    private const int MaxRows = 4;
    private const float AddPageHeight = 700;

    private Element _card = null!;
    private Element _list = null!;
    private Element _add = null!;
    private InputField _field = null!;
    private Text _hint = null!;
    private float _listHeight;
    private Action<string?> _onDone = null!;
    private double _openedAt;
    private bool _done;

    /// <param name="onDone">Given the chosen or typed name, or null when the player cancelled.</param>
    public static AccountChooser Open(Engine engine, IReadOnlyList<StoredAccount> accounts, bool gameSignIn, Action<string?> onDone)
    {
        var root = PanelKit.Backdrop(engine, "AccountChooser", PanelKit.DialogOrder, new Rgba(0, 0, 0, 0.55f));
        var chooser = root.AddComponent<AccountChooser>();
        engine.Device.CloseOnBack(root, () => chooser.Finish(null));
        chooser._onDone = onDone;
        chooser._openedAt = engine.Clock.UnscaledTime;

        var card = PanelKit.Card(root, "Card", Width, AddPageHeight);
        chooser._card = card;
        UiKit.Label(card, "Title", gameSignIn ? "Sign in to Tovarin Games" : "Choose an account", Width / 2, 95, 840, 80, 56, SdkPalette.Ink);
        UiKit.Label(card, "Subtitle", "to continue to Tovarin", Width / 2, 165, 840, 50, 38, SdkPalette.InkSoft);

        int rows = Math.Min(accounts.Count, MaxRows);
        chooser._listHeight = ListTop + (rows + 1) * RowStep + 170;
        chooser._list = chooser.BuildList(card, accounts, rows);
        chooser._add = chooser.BuildAddPage(card);
        chooser.ShowPage(list: accounts.Count > 0);
        card.Scale = new Vector2(PanelKit.PopScale(0));
        return chooser;
    }

    protected override void Update()
    {
        _card.Scale = new Vector2(PanelKit.PopScale(Engine.Clock.UnscaledTime - _openedAt));
        if (_field.IsFocused && Input.GetKeyDown(Key.Return))
            SignInWithTypedName();
    }

    private Element BuildList(Element card, IReadOnlyList<StoredAccount> accounts, int rows)
    {
        var page = card.CreateChild("List").Stretch();
        // The stored accounts, then the row that adds one.
        var list = (Flow.Column(new Bounds(0, ListTop, Width, 0), RowStep - RowHeight) with { Align = Align.Start })
            .Centres(rows + 1, new Vector2(820, RowHeight));
        for (int i = 0; i < rows; i++)
        {
            var a = accounts[i];
            var row = Row(page, "Account" + i, list[i].Y, () => Finish(a.DisplayName));
            PanelKit.Monogram(row, "Avatar", Initial(a.DisplayName), a.Id, 90, RowHeight / 2, 100);
            UiKit.Label(row, "Name", a.DisplayName, 480, 52, 580, 60, 44, SdkPalette.Ink, TextAlign.Left);
            UiKit.Label(row, "Email", a.Email, 480, 104, 580, 44, 32, SdkPalette.InkSoft, TextAlign.Left);
        }
        var add = Row(page, "AddAccount", list[rows].Y, () => ShowPage(list: false));
        var plus = UiKit.Shape(add, "Plus", 90, RowHeight / 2, 100, 100, SdkPalette.Card, 50);
        plus.OutlineWidth = 3;
        plus.OutlineColor = SdkPalette.Line;
        UiKit.Label(plus.Element, "Sign", "+", 50, 46, 100, 100, 64, SdkPalette.Blue);
        UiKit.Label(add, "Name", "Add account", 480, RowHeight / 2, 580, 60, 44, SdkPalette.Ink, TextAlign.Left);
        PanelKit.PillButton(page, "Cancel", "Cancel", Width / 2, _listHeight - 100, 340, 110, SdkPalette.Grey, () => Finish(null));
        return page;
    }

    private Element BuildAddPage(Element card)
    {
        var page = card.CreateChild("Add").Stretch();
        UiKit.Label(page, "FieldLabel", "Your name", 460, 275, 820, 50, 36, SdkPalette.InkSoft, TextAlign.Left);
        _field = PanelKit.TextField(page, "NameField", "First and last name", AccountStore.NameLimit, Width / 2, 370, 820, 130);
        _hint = UiKit.Label(page, "Hint", "Enter a name to continue", Width / 2, 470, 820, 50, 34, SdkPalette.Danger);
        _hint.Element.SetActive(false);
        PanelKit.Answers(page, Width, 590, 120, () => Finish(null), "SignIn", "Sign in", SignInWithTypedName);
        return page;
    }

    private static Element Row(Element page, string name, float y, Action onPress)
    {
        var row = page.CreateChild(name).Place(Width / 2, y, 820, RowHeight);
        var bg = row.AddComponent<Image>();
        bg.Color = SdkPalette.Field;
        bg.CornerRadius = 30;
        row.AddComponent<Button>().AddHandler(onPress);
        return row;
    }

    /// <summary>
    /// The list is shown only from Open; once the name page is up, its Cancel closes the chooser
    /// and does not lead back.
    /// </summary>
    private void ShowPage(bool list)
    {
        _list.SetActive(list);
        _add.SetActive(!list);
        _card.SizeDelta = new Vector2(Width, list ? _listHeight : AddPageHeight);
        if (!list)
            _field.Focus();
    }

    private void SignInWithTypedName()
    {
        // Trimming first makes a name of only spaces count as empty, which shows the hint and
        // keeps the panel open.
        string name = _field.Text.Trim();
        if (name.Length == 0)
        {
            _hint.Element.SetActive(true);
            return;
        }
        Finish(name);
    }

    private void Finish(string? name)
    {
        // Lets only the first outcome through, so a second press or a Return arriving after it
        // cannot call back twice.
        if (_done)
            return;
        _done = true;
        // Gives up the input focus while the field still exists. The callback comes last, when the
        // panel is already closed, so it is free to open another one.
        _field.Blur();
        Engine.Destroy(Element);
        _onDone(name);
    }

    /// <summary>
    /// Takes a whole text element, not a single char, so a letter with a combining accent or a
    /// surrogate pair stays in one piece. A blank name gives an empty initial.
    /// </summary>
    private static string Initial(string name) =>
        System.Globalization.StringInfo.GetNextTextElement(name.Trim()).ToUpperInvariant();
}
