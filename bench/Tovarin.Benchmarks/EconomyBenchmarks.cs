using BenchmarkDotNet.Attributes;
using Tovarin.Game.Economy;
using Tovarin.Platform.Hosting;

namespace Tovarin.Benchmarks;

/// <summary>One logic frame of the lobby with the shop open on its themes tab, and with the wheel spinning.</summary>
[MemoryDiagnoser]
public class EconomyBenchmarks
{
    private HeadlessHost _shopHost = null!;
    private HeadlessHost _wheelHost = null!;
    private FortuneWheelManager _wheel = null!;

    [GlobalSetup]
    public void Setup()
    {
        _shopHost = BenchHosts.Create(6);
        _shopHost.Load(Tovarin.Game.TovarinGame.FirstScene);
        _shopHost.Step();
        _shopHost.FindByName("ShopPanel").SetActive(true);
        _shopHost.Step();
        _shopHost.Engine.FindObjectOfType<ShopHandler>()!.ThemesBtnPressed();
        _shopHost.Step(120);

        _wheelHost = BenchHosts.Create(7);
        _wheelHost.Prefs.SetInt("Coins", int.MaxValue);
        _wheelHost.Prefs.SetInt("SpinnerTurns", 1_000_000);
        _wheelHost.Load(Tovarin.Game.TovarinGame.FirstScene);
        _wheelHost.Step();
        var panel = _wheelHost.FindByName("FortuneWheelPanel");
        panel.SetActive(true);
        _wheelHost.Step();
        _wheel = panel.GetComponent<FortuneWheelManager>()!;
        _wheel.TurnWheel();
        // Past the balance's count-down: the wheel turns and the bulbs play.
        _wheelHost.Step(60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _shopHost.Dispose();
        _wheelHost.Dispose();
    }

    [Benchmark]
    public void FrameOfTheOpenShop() => _shopHost.Engine.Step();

    [Benchmark]
    public void FrameOfTheSpinningWheel()
    {
        // Kept in the middle of its turn, so every measured frame is a spinning one.
        if (_wheel._currentLerpRotationTime > 3f)
            _wheel._currentLerpRotationTime = 1f;
        _wheelHost.Engine.Step();
    }
}
