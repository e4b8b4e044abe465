/*
 * Times two UiSystem calls, building the draw list and running an update, over one static canvas.
 * Setup builds the rows and cells through Element and steps the host twice before anything is
 * timed. The benchmarks reach that canvas only through the static UiSystem, so the host must stay
 * alive until Cleanup.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ovra.Engine.Hosting;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;

namespace Ovra.Benchmarks.UI;

/// <summary>Layout and draw-list building for 500 elements (100 of them labels) in rows of layout groups.</summary>
[MemoryDiagnoser]
public class UiFrameBenchmark
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var root = new SceneObject("Canvas");
        var canvas = root.AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        // The default atlas is shared, so a panel already in it is reused and only a missing one
        // is added.
        var panel = SpriteAtlas.Default.Get("BenchPanel") ?? SpriteAtlas.Default.AddRoundedRect("BenchPanel", 32, 8);
        var labels = 0;
        var elements = 0;
        // A row counts itself and its 19 cells, 20 elements, so 25 rows give exactly 500 and both
        // limits are met together.
        for (var r = 0; r < 25 && elements < 500; r++)
        {
            var row = Element("Row", root.Transform, new Vector2(0, r * 40), new Vector2(1800, 36));
            var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
            group.Spacing = 4;
            group.ChildControlWidth = true;
            row.SceneObject.AddComponent<Image>().Sprite = panel;
            elements++;
            for (var c = 0; c < 19 && elements < 500; c++)
            {
                var cell = Element("Cell", row.Transform, Vector2.Zero, new Vector2(80, 36));
                cell.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 80;
                // Columns 0, 4, 8, 12 and 16 take labels, five a row, so the 100 are used up after
                // row 19 and the last five rows hold images only.
                if (labels < 100 && c % 4 == 0)
                {
                    var label = cell.SceneObject.AddComponent<Label>();
                    label.FontSize = 18;
                    label.Text = "<b>Score</b> <color=#FFCC00>" + (r * 100 + c) + "</color>";
                    labels++;
                }
                else
                {
                    var image = cell.SceneObject.AddComponent<Image>();
                    image.Sprite = panel;
                    image.Type = ImageType.Sliced;
                }

                elements++;
            }
        }

        _host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int LayoutAndDrawList() => UiSystem.BuildDrawList().Count;

    [Benchmark]
    public int LayoutAndEvents()
    {
        UiSystem.Update();
        return UiSystem.ElementCount;
    }

    private static RectTransform Element(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 1);
        // Anchors and pivot sit at the parent's top left, where y points up, so callers pass a
        // distance downwards: row 3 passes 120 and lands at -120.
        rect.AnchoredPosition = new Vector2(position.X, -position.Y);
        rect.SizeDelta = size;
        return rect;
    }
}
