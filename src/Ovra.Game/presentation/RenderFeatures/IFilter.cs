namespace Ovra.RenderFeature;

/// <summary>A photo filter whose effect can start afresh when it is switched on.</summary>
public interface IFilter
{
    void ResetFilter();
}
