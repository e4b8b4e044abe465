using Ovra.Engine;

namespace Ovra.Core.Utility;

/// <summary>An authored integer range; the plain draws exclude EndIndex, the Include forms include it.</summary>
public sealed class Range
{
    public int StartIndex;
    public int EndIndex;

    public int GetRandom() => GlobalRandom.Range(StartIndex, EndIndex);

    public int GetLevelRandom() => LRand.Range(StartIndex, EndIndex);

    public int GetRandomInclude() => GlobalRandom.Range(StartIndex, EndIndex + 1);

    public int GetLevelRandomInclude() => LRand.Range(StartIndex, EndIndex + 1);
}
