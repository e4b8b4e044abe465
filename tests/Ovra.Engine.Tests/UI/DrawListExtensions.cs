/*
 * Copies a draw list's items into a separate array for tests to inspect.
 */
using Ovra.Engine.UI;

namespace Ovra.Engine.Tests.UI;

internal static class DrawListExtensions
{
    public static UiDrawCommand[] ToArray(this UiDrawList list) => list.Items.ToArray();
}
