namespace Tovarin.Platform.UI;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

public enum TextVAlign
{
    Top,
    Middle,
    Bottom,
}

/// <summary>A text label. The renderer wraps it to the element's width when <see cref="Wrap"/> is on.</summary>
public sealed class Text : Graphic
{
    private string _value = "";

    public Text() => RaycastTarget = false;

    /// <summary>Font size in canvas units (line height).</summary>
    public float FontSize = 48f;

    public TextAlign Align = TextAlign.Center;
    public TextVAlign VAlign = TextVAlign.Middle;
    public bool Wrap = true;

    /// <summary>Shrinks the font so that the text fits the element's rectangle.</summary>
    public bool BestFit = true;

    /// <summary>
    /// Keeps the text on one line however long it is, shrinking the font until it fits the element's width:
    /// for numbers in pills and cards, which must never break inside ("10,000,0" over "00").
    /// </summary>
    public bool OneLine;

    /// <summary>Turns <see cref="OneLine"/> on; for builders.</summary>
    public Text ShrinkToOneLine()
    {
        OneLine = true;
        return this;
    }

    /// <summary>A soft dark shadow under the glyphs, for text over pictures.</summary>
    public bool Shadow;

    /// <summary>Changes whenever the text does; renderers cache their layout against it.</summary>
    public int Version { get; private set; }

    public string Value
    {
        get => _value;
        set
        {
            value ??= "";
            if (value == _value)
                return;
            _value = value;
            Version++;
        }
    }
}
