using Tovarin.Platform.Animation;
using Tovarin.Platform.Scenes;

namespace Tovarin.Game.Services;

/// <summary>Plays a panel's "ShowScreen" each time it is shown and "HideScreen" before it goes.</summary>
public sealed class WindowTransitionController : Component
{
    public const string ShowState = "ShowScreen";
    public const string HideState = "HideScreen";

    public Animator? animator;

    protected override void Awake() => animator = GetComponent<Animator>();

    protected override void OnEnable() => animator?.Play(ShowState);

    /// <summary>The close buttons: the hide animation ends in <see cref="DeactivateScreen"/>.</summary>
    public void HideScreen() => animator?.Play(HideState);

    /// <summary>The deactivation step, at the end of the hide animation.</summary>
    public void DeactivateScreen() => Element.SetActive(false);

    /// <summary>Seconds of game time of the pop in and the pop out that <see cref="AddTo"/> gives a panel.</summary>
    public const float PopSeconds = 0.25f;

    /// <summary>
    /// Gives a panel a pop-in "ShowScreen" and a pop-out "HideScreen" that ends by deactivating it.
    /// Add it while the panel is hidden, so its first showing plays the pop in.
    /// </summary>
    public static WindowTransitionController AddTo(Element panel)
    {
        var animator = panel.GetComponent<Animator>() ?? panel.AddComponent<Animator>();
        var controller = panel.AddComponent<WindowTransitionController>();
        animator.AddState(ShowState, new ProceduralAnimation(PopSeconds, false, (e, t) => Pop(e, Tovarin.Platform.Tweens.Easing.Evaluate(Tovarin.Platform.Tweens.Ease.OutBack, t), t)));
        animator.AddState(HideState, new ProceduralAnimation(PopSeconds, false, (e, t) => Pop(e, 1f - 0.15f * t, 1f - t))
        {
            OnFinished = controller.DeactivateScreen,
        });
        controller.animator = animator;
        return controller;
    }

    private static void Pop(Element e, float scale, float alpha)
    {
        float s = 0.85f + 0.15f * scale;
        e.Scale = new System.Numerics.Vector2(s, s);
        e.Alpha = Math.Clamp(alpha, 0f, 1f);
    }
}
