namespace Ovra.Engine.Physics;

/// <summary>Receives the proxies a ray walk reaches; returns the new end of the ray (maxT itself to go on unchanged).</summary>
internal interface IProxyRayVisitor
{
    float Visit(int data, float maxT);
}
