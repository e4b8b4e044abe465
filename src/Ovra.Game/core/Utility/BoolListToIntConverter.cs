/*
 * Stores a list of flags in one int and restores it, exactly for up to 32 flags.
 */
namespace Ovra.Core.Utility;

/// <summary>Packs flags into a 32-bit mask; element i uses bit i mod 32.</summary>
public static class BoolListToIntConverter
{
    public static int ConvertBoolListToInt(List<bool> boolList)
    {
        int value = 0;
        for (int i = 0; i < boolList.Count; i++)
        {
            if (boolList[i])
            {
                // Flags true, false, true give 1 + 4 = 5. From element 32 on bits are shared, and
                // a bit is set if any of its flags is.
                value |= 1 << (i % 32);
            }
        }

        return value;
    }

    public static List<bool> ConvertIntToBoolList(int intValue, int count)
    {
        var list = new List<bool>(count);
        Fill(intValue, count, list);
        return list;
    }

    public static void ConvertIntToBoolList(int intValue, int count, PooledList<bool> boolList)
    {
        // Drops earlier contents, so one list can be reused between calls.
        boolList.Clear();
        Fill(intValue, count, boolList);
    }

    private static void Fill(int intValue, int count, List<bool> list)
    {
        for (int i = 0; i < count; i++)
        {
            // Element 32 reads bit 0 again.
            list.Add((intValue & (1 << (i % 32))) != 0);
        }
    }
}
