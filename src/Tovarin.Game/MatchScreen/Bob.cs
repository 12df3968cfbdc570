using System.Numerics;
using Tovarin.Platform.Scenes;

namespace Tovarin.Game.MatchScreen;

/// <summary>Floats its element gently up and down around where the scene put it.</summary>
public sealed class Bob : Component
{
    public float Height = 10f;
    public float Rate = 1.4f;
    private Vector2 _home;

    protected override void Awake() => _home = Element.AnchoredPosition;

    protected override void Update()
    {
        float dy = Height * MathF.Sin((float)(Time.UnscaledTime * Rate * 2 * Math.PI));
        Element.AnchoredPosition = _home + new Vector2(0, dy);
    }
}
