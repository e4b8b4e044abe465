using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Ovra.Engine.Raylib.Window.NativeX11;

namespace Ovra.Engine.Raylib.Window;

/// <summary>
/// Whether the window can be opened: raylib takes the whole process down when its window system cannot connect
/// or cannot make an OpenGL 3.3 context, so both are tried here first. Raylib's window layer on Linux speaks
/// X11 only (a Wayland desktop serves it through XWayland, which sets DISPLAY).
/// </summary>
internal static unsafe class DisplayCheck
{
    private const string VIRTUAL_DISPLAY_HINT = "Run Ovra from a desktop session, or under a virtual display: xvfb-run -a dotnet run --project src/Ovra -c Release";

    private static bool _xErrorSeen;

    // The connection of a check that found the display usable, held until the window has connected.
    private static IntPtr _held;

    /// <summary>Why no window can be opened, or null when the display answered and offers OpenGL 3.3 (its connection is then held until <see cref="Release"/>).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        var display = System.Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "No display is available (neither DISPLAY nor WAYLAND_DISPLAY is set). " + VIRTUAL_DISPLAY_HINT
                : "No display is available: WAYLAND_DISPLAY is set but DISPLAY is not, and Ovra's window needs X11 (XWayland). " + VIRTUAL_DISPLAY_HINT;
        }

        IntPtr connection;
        try
        {
            connection = XOpenDisplay(IntPtr.Zero);
        }
        catch (DllNotFoundException)
        {
            return $"No display is available: {X11_LIBRARY} (Debian package libx11-6) is not installed.";
        }

        if (connection == IntPtr.Zero)
        {
            return NotAnswering();
        }

        var held = false;
        try
        {
            if (!CanCreateGl33Context(connection))
            {
                return $"OpenGL 3.3 is not available on the display '{display}'; Ovra needs it. Update the graphics driver (Debian packages libgl1-mesa-dri, libglx-mesa0).";
            }

            // An X server whose last client leaves resets itself (Xvfb does unless told not to), and a client that
            // connects during the reset can be refused: the check's connection stays open until the window has its own.
            Release();
            _held = connection;
            held = true;
            return null;
        }
        catch (DllNotFoundException)
        {
            return $"OpenGL is not available: {GL_LIBRARY} (Debian package libgl1) is not installed.";
        }
        catch (EntryPointNotFoundException)
        {
            return "OpenGL 3.3 is not available: the system's GLX library lacks the calls to create it.";
        }
        finally
        {
            if (!held)
            {
                _ = XCloseDisplay(connection);
            }
        }
    }

    /// <summary>Closes the connection the check kept open; call once the window is open, or has failed to.</summary>
    public static void Release()
    {
        if (_held != IntPtr.Zero)
        {
            _ = XCloseDisplay(_held);
            _held = IntPtr.Zero;
        }
    }

    /// <summary>The display named by DISPLAY refused the connection.</summary>
    public static string NotAnswering() =>
        $"No display is available: the X display '{System.Environment.GetEnvironmentVariable("DISPLAY")}' does not answer. " + VIRTUAL_DISPLAY_HINT;

    /// <summary>Creates and drops a core-profile 3.3 context, as the window will ask for.</summary>
    private static bool CanCreateGl33Context(IntPtr connection)
    {
        var create = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)glXGetProcAddressARB("glXCreateContextAttribsARB");
        if (create == null)
        {
            return false;
        }

        var configAttributes = stackalloc int[] { GLX_RENDER_TYPE, GLX_RGBA_BIT, GLX_DRAWABLE_TYPE, GLX_WINDOW_BIT, GLX_DOUBLEBUFFER, 1, 0 };
        var configs = glXChooseFBConfig(connection, XDefaultScreen(connection), configAttributes, out var count);
        if (configs == IntPtr.Zero || count == 0)
        {
            return false;
        }

        var contextAttributes = stackalloc int[]
        {
            GLX_CONTEXT_MAJOR_VERSION_ARB, 3, GLX_CONTEXT_MINOR_VERSION_ARB, 3,
            GLX_CONTEXT_PROFILE_MASK_ARB, GLX_CONTEXT_CORE_PROFILE_BIT_ARB, 0,
        };

        // Xlib's default error handler ends the process; a refused context must only be noted.
        _xErrorSeen = false;
        var previous = XSetErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&OnXError);
        try
        {
            var context = create(connection, *(IntPtr*)configs, IntPtr.Zero, 1, contextAttributes);
            _ = XSync(connection, 0);
            if (context != IntPtr.Zero)
            {
                glXDestroyContext(connection, context);
                _ = XSync(connection, 0);
            }

            return context != IntPtr.Zero && !_xErrorSeen;
        }
        finally
        {
            _ = XSetErrorHandler(previous);
            _ = XFree(configs);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnXError(IntPtr display, IntPtr errorEvent)
    {
        _xErrorSeen = true;
        return 0;
    }
}
