namespace Coachline;

/// <summary>
/// The coin wallet, kept under "coins". Every change reads the balance and writes it back in the same
/// step. Additions stop at the largest 32-bit integer instead of wrapping round to a negative balance,
/// and a price is only taken when the wallet holds at least that much, so spending never goes below 0.
/// A hand-edited balance is used as it stands.
/// </summary>
public static class Wallet
{
    public const string Key = "coins";

    public static int Balance => Prefs.ReadInt(Key);

    /// <summary>Adds coins (a reward or a bonus), saturating at <see cref="int.MaxValue"/>.</summary>
    public static void Add(long amount)
    {
        long sum = Prefs.ReadInt(Key) + amount;
        Prefs.WriteInt(Key, (int)Math.Clamp(sum, int.MinValue, int.MaxValue));
    }

    /// <summary>Takes <paramref name="price"/> when the wallet holds at least that much; otherwise leaves it alone.</summary>
    public static bool TrySpend(int price)
    {
        if (price < 0) throw new ArgumentOutOfRangeException(nameof(price), "a price is never negative");
        int have = Prefs.ReadInt(Key);
        if (have < price) return false;
        Prefs.WriteInt(Key, have - price);
        return true;
    }
}
