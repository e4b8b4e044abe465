using Google.FlatBuffers;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Core.SaveLoad.PlayerPreference;

namespace Ovra.Core.SaveLoad;

/// <summary>Checks a whole file image before any accessor reads it, so a damaged file is refused up front.</summary>
public static class SaveFileVerifier
{
    public static bool IsValidGameState(byte[] bytes) => Verify(bytes, SerializedGameStateVerify.Verify);

    public static bool IsValidPreferences(byte[] bytes) => Verify(bytes, SerializedPreferencesVerify.Verify);

    private static bool Verify(byte[] bytes, VerifyTableAction verifyRoot)
    {
        // The generated root check passes an empty identifier, which the runtime rejects; these files have none.
        // The runtime's checks can themselves throw on some damaged buffers (a negative vtable offset overflows).
        try
        {
            return new Verifier(new ByteBuffer(bytes)).VerifyBuffer(null, false, verifyRoot);
        }
        catch (Exception exception) when (exception is ArgumentException or ArithmeticException or IndexOutOfRangeException or InvalidOperationException)
        {
            return false;
        }
    }
}
