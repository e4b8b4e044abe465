namespace Ovra.Engine.Scenes;

/// <summary>State a component holds by reference that each copy of a template must own: the copy gets its own.</summary>
internal interface ICopiedPerClone
{
    object CopyForClone();
}
