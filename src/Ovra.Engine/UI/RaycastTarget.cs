namespace Ovra.Engine.UI;

/// <summary>A graphic the pointer can hit, with the clip box it was drawn under.</summary>
internal struct RaycastTarget
{
    public Graphic Graphic;
    public bool HasClip;
    public Rect Clip;
}
