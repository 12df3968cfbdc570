using Tovarin.Platform.Animation;
using Tovarin.Platform.Scenes;

namespace Tovarin.Game.MatchScreen;

/// <summary>A speech bubble: pops up when shown and hides itself 3 seconds later.</summary>
public sealed class ChatAnimation : Component
{
    public const float ShownSeconds = 3f;

    public Animator? animator;

    protected override void Awake() => animator = GetComponent<Animator>();

    protected override void OnEnable()
    {
        animator?.Play("ShowScreen");
        CancelInvoke(nameof(disable));
        Invoke(disable, ShownSeconds);
    }

    public void disable() => Element.SetActive(false);
}
