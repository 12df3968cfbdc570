using Tovarin.Platform.Media;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.Tweens;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Economy;

/// <summary>Flying coins: a pool of coin pictures that fly from a start point to a target and come back to the pool.</summary>
public sealed class CoinAnimation : Component
{
    public const int PoolSize = 20;

    // The start point's sideways spread, in canvas units per unit of the drawn shift.
    private const float SpreadUnits = 150f;

    public Element? targetposition;
    public Element? initialposition;
    public Picture? animatedCoinPrefab;
    public Ease easeType = Ease.InOutQuad;
    public Queue<Element> coinsQueue = new();

    protected override void Awake() => PrepareCoins();

    /// <summary>Fills the pool, once.</summary>
    public void PrepareCoins()
    {
        for (int i = 0; i < PoolSize; i++)
        {
            var coin = Element.CreateChild("Coin").Place(0, 0, 90, 90);
            var image = coin.AddComponent<Image>();
            image.Picture = animatedCoinPrefab;
            image.RaycastTarget = false;
            coin.SetActive(false);
            coinsQueue.Enqueue(coin);
        }
    }

    /// <summary>Launches one coin; with every coin in flight the launch is skipped.</summary>
    public void AnimateCoin()
    {
        if (coinsQueue.Count == 0 || initialposition == null || targetposition == null)
            return;
        var coin = coinsQueue.Dequeue();
        coin.SetActive(true);
        float shift = Random.Range(-0.2f, 0.2f);
        coin.Position = initialposition.Position + new System.Numerics.Vector3(shift * SpreadUnits, 0, 0);
        float time = Random.Range(0.7f, 1.8f);
        Tweens.Move(coin, targetposition.Position, time, easeType).OnComplete(() =>
        {
            coin.SetActive(false);
            coinsQueue.Enqueue(coin);
        });
    }
}
