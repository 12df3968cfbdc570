using Tovarin.Platform.Scenes;

namespace Tovarin.Platform.UI;

/// <summary>
/// A pressable element. A tap reaches it only while it is interactable; <see cref="Press"/> from code
/// runs the handlers whatever the interactable state (the device-played seats rely on that).
/// </summary>
public sealed class Button : Component
{
    private readonly List<Action> _handlers = new(1);

    public bool Interactable = true;

    /// <summary>Whether a non-interactable button is drawn faded (most are; game pieces that stay in view are not).</summary>
    public bool DimWhenDisabled = true;

    /// <summary>Set while the pointer holds the button down (drawn pressed).</summary>
    public bool IsHeld { get; internal set; }

    /// <summary>Real time of the last press, in seconds since start; drives the scale pop.</summary>
    public double LastPressTime { get; private set; } = double.NegativeInfinity;

    public event Action? Pressed;

    public void AddHandler(Action handler) => _handlers.Add(handler);

    /// <summary>The controller operation the scene bound this button to, for scripts and dumps; null if none.</summary>
    public string? Operation { get; private set; }

    /// <summary>The integer the bound operation is called with, when several buttons share one operation.</summary>
    public int? OperationArgument { get; private set; }

    /// <summary>Binds the button to a named controller operation: the handler runs it, scripts find it by name.</summary>
    public Button Bind(string operation, Action handler)
    {
        Operation = operation;
        OperationArgument = null;
        _handlers.Add(handler);
        return this;
    }

    /// <summary>Binds the button to a named operation taking <paramref name="argument"/>.</summary>
    public Button Bind(string operation, int argument, Action<int> handler)
    {
        Operation = operation;
        OperationArgument = argument;
        _handlers.Add(() => handler(argument));
        return this;
    }

    public void ClearHandlers() => _handlers.Clear();

    public int HandlerCount => _handlers.Count;

    /// <summary>Runs every press handler, in the order they were added.</summary>
    public void Press()
    {
        if (IsDestroyed)
            return;
        LastPressTime = Engine.Clock.UnscaledTime;
        Pressed?.Invoke();
        // A handler may load a scene or destroy this button; the rest still run, as a tap would.
        for (int i = 0; i < _handlers.Count; i++)
        {
            try
            {
                _handlers[i]();
            }
            catch (Exception e)
            {
                Engine.RecordError(this, "press handler", e);
            }
        }
    }
}
