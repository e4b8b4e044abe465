using System.Runtime.InteropServices;

namespace Ovra.EndToEnd.Tests;

/// <summary>
/// A mouse and keyboard on the virtual display, driven through the X server's XTEST extension, so the game reads them
/// as it reads a person's: through the display, its window and the backend. The pointer glides to each target in small
/// steps, as a hand moves a mouse; button and key timings are the test's own.
/// </summary>
internal sealed partial class XTestPointer : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string XTST = "libXtst.so.6";
    private const int MOVE_STEPS = 12;
    private const int MOVE_STEP_MS = 8;
    private const int CURRENT_TIME = 0;

    private readonly IntPtr _display;
    private (int X, int Y) _at;

    public XTestPointer(string display)
    {
        _display = XOpenDisplay(display);
        Assert.True(_display != IntPtr.Zero, $"The display {display} did not open for XTEST input.");
        Assert.True(XTestQueryExtension(_display, out _, out _, out _, out _) != 0, $"The display {display} has no XTEST extension.");
        _ = XQueryPointer(_display, XDefaultRootWindow(_display), out _, out _, out var x, out var y, out _, out _, out _);
        _at = (x, y);
    }

    /// <summary>Where the top-left of the window titled <paramref name="title"/> is on the display, once there is one.</summary>
    public (int X, int Y)? FindWindow(string title)
    {
        var root = XDefaultRootWindow(_display);
        if (XQueryTree(_display, root, out _, out _, out var children, out var count) == 0)
        {
            return null;
        }

        try
        {
            for (var i = 0; i < count; i++)
            {
                var child = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (XFetchName(_display, child, out var name) != 0 && name != IntPtr.Zero)
                {
                    var found = Marshal.PtrToStringUTF8(name) == title;
                    _ = XFree(name);
                    if (found && XTranslateCoordinates(_display, child, root, 0, 0, out var x, out var y, out _) != 0)
                    {
                        return (x, y);
                    }
                }
            }
        }
        finally
        {
            if (children != IntPtr.Zero)
            {
                _ = XFree(children);
            }
        }

        return null;
    }

    /// <summary>Glides the pointer from where it is to a display point.</summary>
    public void MoveTo(int x, int y)
    {
        var (fromX, fromY) = _at;
        for (var i = 1; i <= MOVE_STEPS; i++)
        {
            _ = XTestFakeMotionEvent(_display, -1, fromX + ((x - fromX) * i / MOVE_STEPS), fromY + ((y - fromY) * i / MOVE_STEPS), CURRENT_TIME);
            _ = XFlush(_display);
            Thread.Sleep(MOVE_STEP_MS);
        }

        _at = (x, y);
    }

    /// <summary>Presses a button (1 left, 2 middle, 3 right, 4 and 5 the wheel) and releases it after <paramref name="holdMs"/>; 0 sends both at once.</summary>
    public void Click(int button, int holdMs)
    {
        Button(button, true);
        if (holdMs > 0)
        {
            Thread.Sleep(holdMs);
        }

        Button(button, false);
    }

    public void Button(int button, bool down)
    {
        _ = XTestFakeButtonEvent(_display, (uint)button, down ? 1 : 0, CURRENT_TIME);
        _ = XSync(_display, 0);
    }

    /// <summary>Taps the key of an X key symbol name ("Escape", "Return").</summary>
    public void Key(string keysym, int holdMs)
    {
        var code = XKeysymToKeycode(_display, XStringToKeysym(keysym));
        Assert.True(code != 0, $"The display has no key for {keysym}.");
        _ = XTestFakeKeyEvent(_display, code, 1, CURRENT_TIME);
        _ = XSync(_display, 0);
        if (holdMs > 0)
        {
            Thread.Sleep(holdMs);
        }

        _ = XTestFakeKeyEvent(_display, code, 0, CURRENT_TIME);
        _ = XSync(_display, 0);
    }

    public void Dispose() => _ = XCloseDisplay(_display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport(X11)]
    private static partial int XFree(IntPtr data);

    [LibraryImport(X11)]
    private static partial int XQueryPointer(IntPtr display, nuint window, out nuint root, out nuint child, out int rootX, out int rootY, out int winX, out int winY, out uint mask);

    [LibraryImport(X11)]
    private static partial int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out int count);

    [LibraryImport(X11)]
    private static partial int XFetchName(IntPtr display, nuint window, out IntPtr name);

    [LibraryImport(X11)]
    private static partial int XTranslateCoordinates(IntPtr display, nuint from, nuint to, int x, int y, out int toX, out int toY, out nuint child);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XStringToKeysym(string name);

    [LibraryImport(X11)]
    private static partial byte XKeysymToKeycode(IntPtr display, nuint keysym);

    [LibraryImport(XTST)]
    private static partial int XTestQueryExtension(IntPtr display, out int eventBase, out int errorBase, out int major, out int minor);

    [LibraryImport(XTST)]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);

    [LibraryImport(XTST)]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);

    [LibraryImport(XTST)]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);
}
