namespace Ovra.Core.Utility;

/// <summary>
/// The fixed 32-bit hash that identifies level templates and environment objects in saves by their name.
/// It must never change between runs or platforms, so it is computed here rather than with string hashing.
/// </summary>
public static class ObjectNameHash
{
    private const int SEED = 5381;
    private const int MIX = 1566083941;

    public static int Compute(string name)
    {
        unchecked
        {
            int h1 = SEED;
            int h2 = SEED;
            for (int i = 0; i < name.Length; i += 2)
            {
                h1 = (h1 * 33) ^ name[i];
                if (i + 1 < name.Length)
                {
                    h2 = (h2 * 33) ^ name[i + 1];
                }
            }

            return h1 + (h2 * MIX);
        }
    }
}
