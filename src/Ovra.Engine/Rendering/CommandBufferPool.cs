namespace Ovra.Engine.Rendering;

/// <summary>Command buffers reused across frames; whoever takes one gives it back.</summary>
public static class CommandBufferPool
{
    private static readonly Stack<CommandBuffer> Free = new();

    public static CommandBuffer Get(string name)
    {
        var buffer = Free.Count > 0 ? Free.Pop() : new CommandBuffer();
        buffer.Name = name;
        return buffer;
    }

    public static void Release(CommandBuffer buffer)
    {
        buffer.Clear();
        Free.Push(buffer);
    }
}
