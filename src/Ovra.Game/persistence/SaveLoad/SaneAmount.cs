namespace Ovra.Core.SaveLoad;

/// <summary>
/// Arithmetic for scores, buffers and counters that stops at the bounds a save accepts: a total pushed past them
/// stays at the bound instead of wrapping, and the game that holds it still saves and loads.
/// </summary>
public static class SaneAmount
{
    public static int Clamp(long value) => (int)Math.Clamp(value, -SaveValueCheck.MAX_AMOUNT, SaveValueCheck.MAX_AMOUNT);

    public static int Add(int a, int b) => Clamp((long)a + b);

    public static int Subtract(int a, int b) => Clamp((long)a - b);
}
