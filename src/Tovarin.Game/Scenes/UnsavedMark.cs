using Tovarin.Game.Content;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Scenes;

/// <summary>
/// A small pill "Not yet saved", shown while the record holds values a failed save did not write
/// (an award, a reward, a setting); gone once a save succeeds.
/// </summary>
internal sealed class UnsavedMark : Component
{
    public const string Label = "Not yet saved";

    private Element? _pill;

    /// <summary>Builds the pill at a canvas position; it takes no taps.</summary>
    public static Element Build(Element parent, float x, float y)
    {
        var holder = parent.CreateChild("UnsavedMarkHolder").Stretch();
        var mark = holder.AddComponent<UnsavedMark>();
        var pill = UiKit.Panel(holder, "NotSavedMark", x, y, 300, 60, Palette.Danger, radius: 30, shadow: false);
        pill.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Label(pill, "Text", Label, 150, 30, 280, 52, 34, Rgba.White);
        mark._pill = pill;
        pill.SetActive(false);
        return pill;
    }

    protected override void Start()
    {
        Prefs.SavingChanged += Refresh;
        Refresh();
    }

    protected override void OnDestroy() => Prefs.SavingChanged -= Refresh;

    private void Refresh() => _pill?.SetActive(Prefs.HasUnsavedChanges);
}
