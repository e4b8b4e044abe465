using Ovra.Engine.Input;
using Ovra.Engine.Raylib.Window;
using static Ovra.Engine.Raylib.Devices.NativeXInput;

namespace Ovra.Engine.Raylib.Devices;

/// <summary>
/// Every press and release of the pointer's buttons, in order, read from the X display's raw XInput2 events on a
/// connection of its own. Raylib samples a button once per frame, so a click that goes down and up between two
/// samples is lost to it; the raw events keep it. They arrive for the whole display, whatever window the pointer is
/// over, so the caller decides which of them belong to the game.
/// </summary>
internal sealed unsafe class RawButtonEvents : IDisposable
{
    /// <summary>More button events than a frame can hold are dropped; the sampled state still ends the frame right.</summary>
    public const int CAPACITY = 32;

    private const int XI_MAJOR = 2;
    private const int XI_MINOR = 2;

    private readonly (MouseButton Button, bool Down)[] _events = new (MouseButton, bool)[CAPACITY];
    private IntPtr _display;
    private readonly int _opcode;

    private RawButtonEvents(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>The events read by the last <see cref="Read"/>, oldest first.</summary>
    public ReadOnlySpan<(MouseButton Button, bool Down)> Events => _events.AsSpan(0, Count);

    public int Count { get; private set; }

    /// <summary>Opens the reader, or gives null where the display has no XInput 2.2 (or no X11 at all): the caller then samples.</summary>
    public static RawButtonEvents? TryOpen()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        try
        {
            var display = NativeX11.XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return null;
            }

            if (!SelectRawButtons(display, out var opcode))
            {
                _ = NativeX11.XCloseDisplay(display);
                return null;
            }

            return new RawButtonEvents(display, opcode);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Takes the button events that arrived since the last call, without waiting for any.</summary>
    public void Read()
    {
        Count = 0;
        if (_display == IntPtr.Zero)
        {
            return;
        }

        var buffer = stackalloc byte[X_EVENT_SIZE];
        var cookie = (XGenericEventCookie*)buffer;
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, buffer);
            if (cookie->Type != GENERIC_EVENT || cookie->Extension != _opcode || XGetEventData(_display, cookie) == 0)
            {
                continue;
            }

            var raw = (XIRawEvent*)cookie->Data;
            if (cookie->EventType is XI_RAW_BUTTON_PRESS or XI_RAW_BUTTON_RELEASE && ToEngineButton(raw->Detail) is { } button && Count < CAPACITY)
            {
                _events[Count++] = (button, cookie->EventType == XI_RAW_BUTTON_PRESS);
            }

            XFreeEventData(_display, cookie);
        }
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero)
        {
            _ = NativeX11.XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }

    /// <summary>X numbers the buttons 1 left, 2 middle, 3 right, 4 to 7 the wheels, 8 back and 9 forward.</summary>
    private static MouseButton? ToEngineButton(int detail) => detail switch
    {
        1 => MouseButton.Left,
        2 => MouseButton.Middle,
        3 => MouseButton.Right,
        8 => MouseButton.Back,
        9 => MouseButton.Forward,
        _ => null,
    };

    private static bool SelectRawButtons(IntPtr display, out int opcode)
    {
        if (XQueryExtension(display, EXTENSION_NAME, out opcode, out _, out _) == 0)
        {
            return false;
        }

        var major = XI_MAJOR;
        var minor = XI_MINOR;
        if (XIQueryVersion(display, ref major, ref minor) != 0 || major < XI_MAJOR || (major == XI_MAJOR && minor < XI_MINOR))
        {
            return false;
        }

        // Raw events are only ever sent to the root window; from the master devices each press comes once.
        var bits = stackalloc byte[4];
        bits[XI_RAW_BUTTON_PRESS >> 3] |= (byte)(1 << (XI_RAW_BUTTON_PRESS & 7));
        bits[XI_RAW_BUTTON_RELEASE >> 3] |= (byte)(1 << (XI_RAW_BUTTON_RELEASE & 7));
        var mask = new XIEventMask { DeviceId = XI_ALL_MASTER_DEVICES, MaskLength = 4, Mask = bits };
        if (XISelectEvents(display, XDefaultRootWindow(display), &mask, 1) != 0)
        {
            return false;
        }

        _ = NativeX11.XSync(display, 0);
        return true;
    }
}
