using Tovarin.Platform.Scenes;

namespace Tovarin.Platform.Timing;

/// <summary>An operation of a component called by name after a delay in seconds of game time.</summary>
internal sealed class DelayedCall
{
    public DelayedCall(Component owner, string name, Action action, double due, double repeat)
    {
        Owner = owner;
        Name = name;
        Action = action;
        Due = due;
        Repeat = repeat;
    }

    public Component Owner { get; }
    public string Name { get; }
    public Action Action { get; }
    public double Due { get; set; }
    public double Repeat { get; }
    public bool Cancelled { get; set; }
}
