/*
 * Selects how a canvas is scaled; ConstantPixelSize is the default value.
 */
namespace Ovra.Engine.UI;

public enum CanvasScaleMode
{
    ConstantPixelSize,
    ScaleWithScreenSize,
}
