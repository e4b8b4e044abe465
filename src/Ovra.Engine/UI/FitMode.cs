/*
 * Tells ContentSizeFitter, per axis, whether to fit; the default does not.
 */
namespace Ovra.Engine.UI;

public enum FitMode
{
    Unconstrained,
    PreferredSize,
}
