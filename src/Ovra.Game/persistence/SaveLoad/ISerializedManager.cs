using Google.FlatBuffers;

namespace Ovra.Core.SaveLoad;

/// <summary>A manager that keeps its part of the game in its own table of the save root.</summary>
public interface ISerializedManager
{
    SaveTableSlot SaveTableSlot { get; }

    /// <summary>Builds the manager's table while nothing else is open and gives its position.</summary>
    int SerializeTable(FlatBufferBuilder builder);
}
