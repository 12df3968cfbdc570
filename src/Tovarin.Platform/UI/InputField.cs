using System.Globalization;
using System.Text;
using Tovarin.Platform.Scenes;

namespace Tovarin.Platform.UI;

/// <summary>
/// Editable one-line text. A tap focuses it; typed text and Backspace go to the focused field.
/// The limit counts characters as a reader sees them (text elements), so a pair never splits.
/// </summary>
public sealed class InputField : Component
{
    private string _text = "";

    /// <summary>The label that shows the text (a child's text component).</summary>
    public Text? TextComponent;

    /// <summary>Shown while the field is empty.</summary>
    public Text? Placeholder;

    /// <summary>Most characters the field takes; 0 means no limit.</summary>
    public int CharacterLimit;

    public bool Interactable = true;

    public bool IsFocused => Engine.Input.FocusedField == this;

    public event Action<string>? ValueChanged;

    /// <summary>Raised when the field loses the focus or Return is pressed in it.</summary>
    public event Action<string>? EndEdit;

    public string Text
    {
        get => _text;
        set => SetText(value ?? "", notify: true);
    }

    /// <summary>Sets the text without raising <see cref="ValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value ?? "", notify: false);

    public void Focus() => Engine.Input.Focus(this);

    public void Blur()
    {
        if (IsFocused)
            Engine.Input.Focus(null);
    }

    /// <summary>Adds typed text, dropping control characters and anything past the limit.</summary>
    public void Type(string typed)
    {
        if (string.IsNullOrEmpty(typed))
            return;
        var sb = new StringBuilder(_text);
        var e = StringInfo.GetTextElementEnumerator(typed);
        int count = new StringInfo(_text).LengthInTextElements;
        while (e.MoveNext())
        {
            var piece = (string)e.Current;
            // A surrogate without its partner is no character; names and messages must stay valid text.
            if (piece.Length == 0 || char.IsControl(piece[0]) || HasLoneSurrogate(piece))
                continue;
            if (CharacterLimit > 0 && count >= CharacterLimit)
                break;
            sb.Append(piece);
            count++;
        }
        SetText(sb.ToString(), notify: true);
    }

    private static bool HasLoneSurrogate(string piece)
    {
        for (int i = 0; i < piece.Length; i++)
        {
            if (char.IsHighSurrogate(piece[i]) && i + 1 < piece.Length && char.IsLowSurrogate(piece[i + 1]))
                i++;
            else if (char.IsSurrogate(piece[i]))
                return true;
        }
        return false;
    }

    public void Backspace()
    {
        if (_text.Length == 0)
            return;
        var info = new StringInfo(_text);
        int n = info.LengthInTextElements;
        SetText(n <= 1 ? "" : info.SubstringByTextElements(0, n - 1), notify: true);
    }

    internal void RaiseEndEdit() => EndEdit?.Invoke(_text);

    protected override void OnDisable() => Blur();

    private void SetText(string value, bool notify)
    {
        if (CharacterLimit > 0)
        {
            var info = new StringInfo(value);
            if (info.LengthInTextElements > CharacterLimit)
                value = info.SubstringByTextElements(0, CharacterLimit);
        }
        if (value == _text)
        {
            Refresh();
            return;
        }
        _text = value;
        Refresh();
        if (notify)
            ValueChanged?.Invoke(value);
    }

    private void Refresh()
    {
        if (TextComponent != null)
            TextComponent.Value = _text;
        Placeholder?.Element.SetActive(_text.Length == 0);
    }

    protected override void Awake() => Refresh();
}
