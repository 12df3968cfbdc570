using System.Numerics;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.Tweens;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Economy;

/// <summary>
/// Flying coins: a pool of coin pictures, each launched from <see cref="initialposition"/> to
/// <see cref="targetposition"/> and put back when it lands.
/// </summary>
public sealed class CoinAnimation : Component
{
    /// <summary>Coins in the pool: at most this many fly at once.</summary>
    public const int PoolSize = 20;

    /// <summary>
    /// Canvas units in one unit of the scene's space (the canvas is ten scene units high), so the
    /// start's sideways scatter of ±0.2 units reads as about ±38 canvas units.
    /// </summary>
    public const float CanvasUnitsPerSceneUnit = 192f;

    public Element? targetposition;
    public Element? initialposition;
    public Element? animatedCoinPrefab;
    public Ease easeType = Ease.InOutQuad;
    public Queue<Element> coinsQueue = new(PoolSize);

    private bool _prepared;

    protected override void Awake() => PrepareCoins();

    /// <summary>Fills the queue with idle copies of the coin template, once.</summary>
    public void PrepareCoins()
    {
        if (animatedCoinPrefab == null || _prepared)
            return;
        _prepared = true;
        for (int i = 0; i < PoolSize; i++)
        {
            var coin = CopyOf(animatedCoinPrefab, Element, "Coin" + i);
            coin.SetActive(false);
            coinsQueue.Enqueue(coin);
        }
    }

    /// <summary>Launches one coin; with every coin in flight it does nothing.</summary>
    public void AnimateCoin()
    {
        // A template set after creation is still used.
        if (!_prepared)
            PrepareCoins();
        if (coinsQueue.Count == 0 || targetposition == null || initialposition == null)
            return;
        var coin = coinsQueue.Dequeue();
        coin.SetActive(true);
        coin.SetAsLastSibling();
        float shift = Random.Range(-0.2f, 0.2f) * CanvasUnitsPerSceneUnit;
        coin.Position = initialposition.Position + new Vector3(shift, 0, 0);
        float seconds = Random.Range(0.7f, 1.8f);
        Tweens.Move(coin, targetposition.Position, seconds, easeType).OnComplete(() =>
        {
            coin.SetActive(false);
            coinsQueue.Enqueue(coin);
        });
    }

    /// <summary>Coins in flight now.</summary>
    public int InFlight => _prepared ? PoolSize - coinsQueue.Count : 0;

    // The coin template is a plain picture: its layout and image are copied.
    private static Element CopyOf(Element template, Element parent, string name)
    {
        var copy = parent.CreateChild(name);
        copy.AnchorMin = template.AnchorMin;
        copy.AnchorMax = template.AnchorMax;
        copy.Pivot = template.Pivot;
        copy.SizeDelta = template.SizeDelta;
        copy.Scale = template.Scale;
        copy.Rotation = template.Rotation;
        if (template.Graphic is Image source)
        {
            var image = copy.AddComponent<Image>();
            image.Picture = source.Picture;
            image.Color = source.Color;
            image.PreserveAspect = source.PreserveAspect;
            image.RaycastTarget = false;
        }
        return copy;
    }
}
