/*
 * Queues messages and shows them one after another on a single reused card. Enqueue only stores
 * the text; Update, driven by the unscaled clock, ends the current toast, sets its fade, or takes
 * the next message. DeviceServices builds the presenter with the overlay and feeds it from
 * ShowToast.
 */
using System.Numerics;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Platform.Device;

/// <summary>Shows queued toasts one at a time near the bottom of the screen, on real time.</summary>
internal sealed class ToastPresenter : Component
{
    private const float FadeSeconds = 0.2f;

    private readonly Queue<string> _queue = new();
    private Element _card = null!;
    private Text _label = null!;
    /// <summary>
    /// Unscaled time at which the current toast appeared; NaN means none is showing.
    /// </summary>
    private double _shownAt = double.NaN;

    public static ToastPresenter Build(Scene overlay)
    {
        var host = overlay.CreateElement("Toasts");
        host.Stretch();
        // The presenter sits on the host, not on the card, so hiding the card between toasts
        // leaves the host active to poll the queue.
        var presenter = host.AddComponent<ToastPresenter>();

        var card = overlay.CreateElement("Toast", host);
        card.AnchorMin = card.AnchorMax = new Vector2(0.5f, 1f);
        card.AnchoredPosition = new Vector2(0, -260);
        card.SizeDelta = new Vector2(900, 130);
        var bg = card.AddComponent<Image>();
        bg.Color = Rgba.Hex(0x2B2B33, 0.92f);
        bg.CornerRadius = 65;
        bg.Shadow = true;
        // Keeps the card's background from catching taps meant for what lies beneath it.
        bg.RaycastTarget = false;

        var label = overlay.CreateElement("Message", card);
        label.Stretch(24);
        var text = label.AddComponent<Text>();
        text.FontSize = 44;
        text.Color = Rgba.White;

        presenter._card = card;
        presenter._label = text;
        card.SetActive(false);
        return presenter;
    }

    public void Enqueue(string message) => _queue.Enqueue(message);

    protected override void Update()
    {
        double now = Engine.Clock.UnscaledTime;
        if (!double.IsNaN(_shownAt))
        {
            double age = now - _shownAt;
            if (age >= DeviceServices.ToastSeconds)
            {
                // Falls through to the queue check, so a waiting message starts in this same
                // Update.
                _shownAt = double.NaN;
                _card.SetActive(false);
            }
            else
            {
                float fadeIn = (float)Math.Min(1, age / FadeSeconds);
                float fadeOut = (float)Math.Min(1, (DeviceServices.ToastSeconds - age) / FadeSeconds);
                // The smaller ramp wins: at age 0.1 s fadeIn is 0.5, at 3.4 s fadeOut is 0.5, and
                // in between both are capped at 1.
                _card.Alpha = Math.Min(fadeIn, fadeOut);
                return;
            }
        }
        if (_queue.Count == 0)
            return;
        _label.Value = _queue.Dequeue();
        // Long messages get a taller card.
        _card.SizeDelta = new Vector2(900, _label.Value.Length > 40 ? 190 : 130);
        // Age is zero in this frame, so the card starts transparent and later updates raise it.
        _card.Alpha = 0f;
        _card.SetActive(true);
        _shownAt = now;
    }
}
