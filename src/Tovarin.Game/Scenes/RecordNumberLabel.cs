using Tovarin.Game.Economy;
using Tovarin.Platform.Formatting;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.Storage;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Scenes;

/// <summary>
/// A number of the record on screen, following the record's changes while shown (and catching up when
/// shown again): <see cref="First"/> formats the value it first shows, <see cref="Format"/> every later one.
/// </summary>
internal sealed class RecordNumberLabel : Component
{
    public IntKey Key = PlayerRecord.Coins;
    public Func<long, string> First = NumberFormat.N0;
    public Func<long, string> Format = NumberFormat.N0;

    /// <summary>A balance of 0 or less (or one that is no number) shows as 0, as the lobby stores it.</summary>
    public bool AtLeastZero;

    private long? _shown;

    /// <summary>Makes <paramref name="text"/> follow <paramref name="key"/>.</summary>
    public static RecordNumberLabel Bind(Text text, IntKey key, Func<long, string> first, Func<long, string> format, bool atLeastZero = false)
    {
        var label = text.Element.AddComponent<RecordNumberLabel>();
        label.Key = key;
        label.First = first;
        label.Format = format;
        label.AtLeastZero = atLeastZero;
        return label;
    }

    protected override void OnEnable()
    {
        Prefs.Changed += OnChanged;
        Follow();
    }

    protected override void OnDisable() => Prefs.Changed -= OnChanged;

    protected override void OnDestroy() => Prefs.Changed -= OnChanged;

    private void OnChanged(PreferenceChange change)
    {
        if (change.Key == Key.Key)
            Follow();
    }

    private void Follow()
    {
        long value = Prefs.TryGetInt(Key.Key, out int v) ? v : AtLeastZero ? 0 : Key.Default;
        if (AtLeastZero && value < 0)
            value = 0;
        if (value == _shown || Element.Graphic is not Text text)
            return;
        // First shown: a text its controller already wrote for this value (in either format) stays as it is.
        if (_shown != null || (text.Value != First(value) && text.Value != Format(value)))
            text.Value = (_shown == null ? First : Format)(value);
        _shown = value;
    }
}
