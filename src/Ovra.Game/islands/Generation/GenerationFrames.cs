using Ovra.Engine;
using Ovra.Engine.Timing;

namespace Ovra.Island.Generation;

/// <summary>
/// The waits of a running island generation. In the frames between, other systems draw from the engine's global
/// generator (ambience, sounds, spirits) as timing has it; each wait puts back the state generation left, so an
/// island depends only on its seed, not on how many frames it took or what else ran meanwhile.
/// </summary>
internal static class GenerationFrames
{
    public static async Task Next()
    {
        (uint X, uint Y, uint Z, uint W) state = GlobalRandom.State;
        await MainLoop.Delay(1);
        GlobalRandom.State = state;
    }
}
