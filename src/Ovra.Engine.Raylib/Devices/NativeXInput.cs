/*
 * Declares the native calls and memory layouts for raw mouse button events. The calls have an
 * order: query the extension for its opcode, agree on a version, select events on the root window,
 * then read events. A generic event whose Extension equals that opcode has its data fetched, read
 * as XIRawEvent and freed.
 */
using System.Runtime.InteropServices;
using Ovra.Engine.Raylib.Window;

namespace Ovra.Engine.Raylib.Devices;

/// <summary>The Xlib and XInput2 calls that read raw pointer button events from the display.</summary>
internal static unsafe partial class NativeXInput
{
    public const string XI_LIBRARY = "libXi.so.6";
    public const string EXTENSION_NAME = "XInputExtension";
    public const int GENERIC_EVENT = 35;
    public const int XI_ALL_MASTER_DEVICES = 1;
    public const int XI_RAW_BUTTON_PRESS = 15;
    public const int XI_RAW_BUTTON_RELEASE = 16;

    // An XEvent is a union of 24 longs.
    public const int X_EVENT_SIZE = 24 * 8;

    /// <summary>
    /// Field order and widths must match the C structs, here and below; nuint stands for C's
    /// unsigned long.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XIEventMask
    {
        public int DeviceId;
        /// <summary>
        /// Length in bytes, with one mask bit per event type: type 15 is bit 7 of byte 1 and type
        /// 16 is bit 0 of byte 2, so selecting both takes three bytes.
        /// </summary>
        public int MaskLength;
        public byte* Mask;
    }

    /// <summary>The head of a generic event: the extension's opcode, its event type and, once fetched, its data.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EventType;
        public uint Cookie;
        /// <summary>
        /// Valid only between a successful XGetEventData and XFreeEventData.
        /// </summary>
        public void* Data;
    }

    /// <summary>The head of a raw device event; <see cref="Detail"/> is the button number.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EventType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [LibraryImport(NativeX11.X11_LIBRARY, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(NativeX11.X11_LIBRARY)]
    public static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(NativeX11.X11_LIBRARY)]
    public static partial int XPending(IntPtr display);

    /// <summary>
    /// Blocks while the queue is empty, so check XPending first. It writes a whole XEvent, so the
    /// buffer needs X_EVENT_SIZE bytes.
    /// </summary>
    [LibraryImport(NativeX11.X11_LIBRARY)]
    public static partial int XNextEvent(IntPtr display, void* xEvent);

    [LibraryImport(NativeX11.X11_LIBRARY)]
    public static partial int XGetEventData(IntPtr display, XGenericEventCookie* cookie);

    [LibraryImport(NativeX11.X11_LIBRARY)]
    public static partial void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);

    [LibraryImport(XI_LIBRARY)]
    public static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport(XI_LIBRARY)]
    public static partial int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
