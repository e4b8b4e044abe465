/*
 * Declares the native entry points and GLX constants with which DisplayCheck opens a display and
 * tries out a context. Each library is loaded on the first call into it, so a missing one surfaces
 * there as a DllNotFoundException, which DisplayCheck turns into a message.
 */
using System.Runtime.InteropServices;

namespace Ovra.Engine.Raylib.Window;

/// <summary>The few Xlib and GLX calls the display check makes before raylib is allowed to open its window.</summary>
internal static unsafe partial class NativeX11
{
    public const string X11_LIBRARY = "libX11.so.6";
    public const string GL_LIBRARY = "libGL.so.1";

    public const int GLX_RENDER_TYPE = 0x8011;
    public const int GLX_RGBA_BIT = 0x1;
    public const int GLX_DRAWABLE_TYPE = 0x8010;
    public const int GLX_WINDOW_BIT = 0x1;
    public const int GLX_DOUBLEBUFFER = 5;
    public const int GLX_CONTEXT_MAJOR_VERSION_ARB = 0x2091;
    public const int GLX_CONTEXT_MINOR_VERSION_ARB = 0x2092;
    public const int GLX_CONTEXT_PROFILE_MASK_ARB = 0x9126;
    public const int GLX_CONTEXT_CORE_PROFILE_BIT_ARB = 0x1;

    // A null name opens the display named by DISPLAY, as the window layer will.
    [LibraryImport(X11_LIBRARY)]
    public static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11_LIBRARY)]
    public static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11_LIBRARY)]
    public static partial int XDefaultScreen(IntPtr display);

    /// <summary>
    /// Waits until the server has handled all requests sent so far, so their errors have reached
    /// the handler on return; a discard of 0 keeps queued events.
    /// </summary>
    [LibraryImport(X11_LIBRARY)]
    public static partial int XSync(IntPtr display, int discard);

    [LibraryImport(X11_LIBRARY)]
    public static partial int XFree(IntPtr data);

    /// <summary>
    /// The handler is process-wide; the returned previous one must be put back.
    /// </summary>
    [LibraryImport(X11_LIBRARY)]
    public static partial IntPtr XSetErrorHandler(IntPtr handler);

    /// <summary>
    /// The returned array belongs to the caller, who releases it with XFree.
    /// </summary>
    [LibraryImport(GL_LIBRARY)]
    public static partial IntPtr glXChooseFBConfig(IntPtr display, int screen, int* attributes, out int count);

    [LibraryImport(GL_LIBRARY, StringMarshalling = StringMarshalling.Utf8)]
    public static partial IntPtr glXGetProcAddressARB(string name);

    [LibraryImport(GL_LIBRARY)]
    public static partial void glXDestroyContext(IntPtr display, IntPtr context);
}
