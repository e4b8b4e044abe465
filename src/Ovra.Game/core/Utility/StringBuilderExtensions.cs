/*
 * Wraps text in color tags for rich text; message and color go in unescaped, so markup inside a
 * message stays active.
 */
using System.Text;

public static class StringBuilderExtensions
{
    public static StringBuilder AppendColored(this StringBuilder builder, string message, string color)
    {
        return builder.Append("<color=").Append(color).Append('>').Append(message).Append("</color>");
    }

    public static StringBuilder AppendColoredLine(this StringBuilder builder, string message, string color)
    {
        return builder.AppendColored(message, color).AppendLine();
    }
}
