using Google.FlatBuffers;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Core.SaveLoad.PlayerPreference;

namespace Ovra.Core.SaveLoad;

/// <summary>Checks a whole file image before any accessor reads it, so a damaged file is refused up front.</summary>
public static class SaveFileVerifier
{
    public static bool IsValidGameState(byte[] bytes) => SerializedGameState.VerifySerializedGameState(new ByteBuffer(bytes));

    public static bool IsValidPreferences(byte[] bytes) =>
        new SaveBufferVerifier(new ByteBuffer(bytes)).VerifyBuffer(null, false, SerializedPreferencesVerify.Verify);
}
