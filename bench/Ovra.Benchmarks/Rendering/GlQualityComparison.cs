using System.Diagnostics;
using Ovra.Content.Scenes;
using Ovra.Engine;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;

namespace Ovra.Benchmarks.Rendering;

/// <summary>
/// The scene of <see cref="GlFrameBenchmark"/> drawn at the lowest and the highest quality level in alternating
/// rounds, so a busy machine slows both alike; then both again with a window's blurred backdrop open. Prints the
/// median frame time of each and the ratio to the lowest (with the window: to the lowest with it), in wall time and
/// in the process's processor time
/// (software GL draws on worker threads; processor time is what a busy machine disturbs least). Run with
/// "--quality-ratio [rounds]" under a display.
/// </summary>
public static class GlQualityComparison
{
    private const int WARM_FRAMES = 2;
    private const int TIMED_FRAMES = 8;

    public static int Run(int rounds)
    {
        var scene = new GlFrameBenchmark { Quality = 0 };
        scene.Setup();
        try
        {
            Image backdrop = Backdrop();
            var lowest = new List<(double Wall, double Cpu)>();
            var highest = new List<(double Wall, double Cpu)>();
            var window = new List<(double Wall, double Cpu)>();
            var lowestWindow = new List<(double Wall, double Cpu)>();
            for (var r = 0; r < rounds; r++)
            {
                backdrop.SceneObject.SetActive(false);
                lowest.Add(Measure(scene, 0));
                highest.Add(Measure(scene, QualityLevels.COUNT - 1));
                backdrop.SceneObject.SetActive(true);
                lowestWindow.Add(Measure(scene, 0));
                window.Add(Measure(scene, QualityLevels.COUNT - 1));
            }

            Report("lowest", lowest, lowest);
            Report("highest", highest, lowest);
            Report("lowest with a window open", lowestWindow, lowest);
            Report("highest with a window open", window, lowestWindow);
            return 0;
        }
        finally
        {
            scene.Cleanup();
        }
    }

    private static Image Backdrop()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var obj = InterfaceBuilder.Stretched("Backdrop", canvas.Transform);
        return InterfaceBuilder.BlurredBackdrop(obj, InterfaceBuilder.BackdropColor, InterfaceBuilder.BACKDROP_BIOME_TINT);
    }

    private static void Report(string name, List<(double Wall, double Cpu)> rounds, List<(double Wall, double Cpu)> lowest)
    {
        double wall = Median(rounds.Select(static r => r.Wall));
        double cpu = Median(rounds.Select(static r => r.Cpu));
        double lowWall = Median(lowest.Select(static r => r.Wall));
        double lowCpu = Median(lowest.Select(static r => r.Cpu));
        Console.WriteLine($"{name}: {wall:F2} ms wall ({wall / lowWall:F2}x), {cpu:F2} ms processor ({cpu / lowCpu:F2}x)");
    }

    // Milliseconds per frame, averaged over the timed frames of one round.
    private static (double Wall, double Cpu) Measure(GlFrameBenchmark scene, int level)
    {
        QualityLevels.Current = level;
        for (var i = 0; i < WARM_FRAMES; i++)
        {
            UiSystem.Update();
            scene.Frame();
        }

        using var process = Process.GetCurrentProcess();
        var cpuStart = process.TotalProcessorTime;
        var start = Time.Clock.RealtimeSeconds;
        for (var i = 0; i < TIMED_FRAMES; i++)
        {
            UiSystem.Update();
            scene.Frame();
        }

        var wall = (Time.Clock.RealtimeSeconds - start) * 1000.0 / TIMED_FRAMES;
        process.Refresh();
        return (wall, (process.TotalProcessorTime - cpuStart).TotalMilliseconds / TIMED_FRAMES);
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(static v => v).ToList();
        return sorted[sorted.Count / 2];
    }
}
