namespace Ovra.EndToEnd.Tests.Rendering;

/// <summary>
/// Runs one of the game's own window checks (a command-line flag that writes its pictures and findings to a folder)
/// once for all the tests of a class, and hands them its files.
/// </summary>
public abstract class GameCheckRun : IDisposable
{
    private readonly string _flag;
    private readonly string _root;
    private string? _result;

    protected GameCheckRun(string flag, string name)
    {
        _flag = flag;
        _root = Path.Combine(Path.GetTempPath(), "ovra-" + name + "-" + System.Environment.ProcessId + "-" + Path.GetRandomFileName());
    }

    public string Folder => Path.Combine(_root, "check");

    public PngImage Load(VirtualDisplay display, string name)
    {
        Ensure(display);
        return PngImage.Load(Path.Combine(Folder, name));
    }

    protected void Ensure(VirtualDisplay display)
    {
        _result ??= RunCheck(display);
        Assert.True(_result.Length == 0, _result);
    }

    private string RunCheck(VirtualDisplay display)
    {
        if (display.Display == null)
        {
            return "No display: " + display.StartError;
        }

        var (exitCode, output, errors) = GameProcess.Run(
            new Dictionary<string, string?>
            {
                ["DISPLAY"] = display.Display,
                ["LIBGL_ALWAYS_SOFTWARE"] = "1",
                ["OVRA_DATA_DIR"] = Path.Combine(_root, "data"),
            },
            _flag,
            Folder);
        return exitCode == 0 ? string.Empty : $"The check {_flag} exited with {exitCode}.\n{output}\n{errors}";
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }

        GC.SuppressFinalize(this);
    }
}
