/*
 * Starts a headless host of the given screen size, creates a canvas in it and steps one frame, so
 * a test begins with a canvas that has been through a frame. The static helpers create rect
 * transforms under any given parent, and Dispose ends the host.
 */
using System.Numerics;
using Ovra.Engine.Hosting;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;

namespace Ovra.Engine.Tests.UI;

/// <summary>A headless host with one root canvas and helpers to build elements under it.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 800, int height = 600)
    {
        Host = new HeadlessHost(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height });
        Root = new SceneObject("Canvas");
        Canvas = Root.AddComponent<Canvas>();
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public SceneObject Root { get; }

    public Canvas Canvas { get; }

    /// <summary>
    /// Looked up on each access. The fixture adds no RectTransform itself and relies on the root
    /// having one once the Canvas is added.
    /// </summary>
    public RectTransform RootRect => Root.GetComponent<RectTransform>()!;

    public static RectTransform Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    public static RectTransform Box(string name, Transform parent, float x, float y, float w, float h)
    {
        // Anchors and pivot all at zero make x and y the offset from the parent's zero corner, and
        // w and h the size whatever the parent's size.
        return Element(name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
    }

    public void Pointer(float x, float y) => Host.Devices.MousePosition = new Vector2(x, y);

    public void Dispose() => Host.Dispose();
}
