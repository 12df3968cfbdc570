namespace Tovarin.Game.Economy;

/// <summary>Coin arithmetic: sums in 64 bits, stored values saturated to the record's 32-bit integers.</summary>
public static class Money
{
    public static int Add(int balance, long change) =>
        (int)Math.Clamp(balance + change, int.MinValue, int.MaxValue);
}
