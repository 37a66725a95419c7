using System.Runtime.InteropServices;
using System.Text;

namespace Quvarel.Platform.Backends.Raylib;

/// <summary>
/// Reads the start of the desktop's clipboard on a connection of our own. The window library always fetches the
/// whole selection, and a large one comes in small pieces, one round trip each: 50 MB held the frame for half a
/// minute. Here the transfer stops as soon as the field has what it can take, and waits at most a second for an
/// owner that does not answer. Absent (no X server) the window library's reader is used.
/// </summary>
internal sealed class X11Clipboard : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const int PropertyNotify = 28;
    private const int SelectionNotify = 31;
    private const long PropertyChangeMask = 1L << 22;
    private const int PropertyNewValue = 0;
    private const nuint AnyPropertyType = 0;
    private const nuint XaString = 31;

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11, EntryPoint = "XOpenDisplay")] private static extern IntPtr XOpenNamedDisplay(string name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern nuint XInternAtom(IntPtr display, string name, int onlyIfExists);
    [DllImport(X11)] private static extern nuint XGetSelectionOwner(IntPtr display, nuint selection);
    [DllImport(X11)] private static extern nuint XCreateSimpleWindow(IntPtr display, nuint parent, int x, int y, uint width, uint height, uint border, nuint borderColour, nuint background);
    [DllImport(X11)] private static extern int XDestroyWindow(IntPtr display, nuint window);
    [DllImport(X11)] private static extern int XSelectInput(IntPtr display, nuint window, long mask);
    [DllImport(X11)] private static extern int XConvertSelection(IntPtr display, nuint selection, nuint target, nuint property, nuint requestor, nuint time);
    [DllImport(X11)] private static extern int XCheckTypedWindowEvent(IntPtr display, nuint window, int type, IntPtr ev);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XFree(IntPtr data);
    [DllImport(X11)]
    private static extern int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);

    private readonly IntPtr _display;
    private readonly nuint _clipboard, _utf8, _incr, _property;
    private readonly IntPtr _event = Marshal.AllocHGlobal(256);
    private nuint _ownOwner;

    /// <summary>How long an owner may take to answer, per step.</summary>
    public static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(1);

    private X11Clipboard(IntPtr display)
    {
        _display = display;
        _clipboard = XInternAtom(display, "CLIPBOARD", 0);
        _utf8 = XInternAtom(display, "UTF8_STRING", 0);
        _incr = XInternAtom(display, "INCR", 0);
        _property = XInternAtom(display, "QUVAREL_PASTE", 0);
    }

    /// <summary>A connection to the window's display (or the one named), or null where there is no X server.</summary>
    public static X11Clipboard? TryOpen(string? displayName = null)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(displayName ?? Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = displayName != null ? XOpenNamedDisplay(displayName) : XOpenDisplay(IntPtr.Zero);
            return display == IntPtr.Zero ? null : new X11Clipboard(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Notes the selection's owner right after the game itself copied: reading that owner is the window library's job.</summary>
    public void NoteOwnCopy() => _ownOwner = XGetSelectionOwner(_display, _clipboard);

    /// <summary>
    /// The clipboard's first <paramref name="maxChars"/> characters; "" when it is empty or its owner does not answer;
    /// null when the game itself owns it (the window library holds that text).
    /// </summary>
    public string? Read(int maxChars)
    {
        var owner = XGetSelectionOwner(_display, _clipboard);
        if (owner == 0) return "";
        if (owner == _ownOwner) return null;
        var maxBytes = (int)Math.Min((long)maxChars * 4, 1 << 26);
        // A fresh window for each paste: pieces an abandoned transfer still sends go to a window that is gone.
        var window = XCreateSimpleWindow(_display, XDefaultRootWindow(_display), 0, 0, 1, 1, 0, 0, 0);
        try
        {
            XSelectInput(_display, window, PropertyChangeMask);
            foreach (var target in new[] { _utf8, XaString })
            {
                XConvertSelection(_display, _clipboard, target, _property, window, 0);
                XFlush(_display);
                if (!Await(window, SelectionNotify, out var notify)) return Refused("did not answer");
                if (Marshal.ReadIntPtr(notify, 56) == 0) continue; // this form refused: try the next
                var bytes = Collect(window, maxBytes);
                if (bytes == null) return Refused("stopped answering");
                return Decode(bytes, target == _utf8, maxChars);
            }
            return "";
        }
        finally
        {
            XDestroyWindow(_display, window);
            XFlush(_display);
        }
    }

    private static string Refused(string why)
    {
        Engine.Debug.LogWarning("Paste: the clipboard's owner " + why + " within " + AnswerTimeout.TotalSeconds + " s; nothing pasted");
        return "";
    }

    /// <summary>The property's bytes, up to the limit; a transfer in pieces is followed only that far.</summary>
    private byte[]? Collect(nuint window, int maxBytes)
    {
        var first = Take(window, maxBytes, out var type);
        if (type != _incr) return first;
        // In pieces: deleting the property (done by Take) asks for the next one; an empty piece ends the transfer.
        using var bytes = new MemoryStream();
        while (bytes.Length < maxBytes)
        {
            if (!AwaitNewValue(window)) return bytes.Length > 0 ? bytes.ToArray() : null;
            var piece = Take(window, maxBytes - (int)bytes.Length, out _);
            if (piece.Length == 0) break;
            bytes.Write(piece);
        }
        return bytes.ToArray();
    }

    private byte[] Take(nuint window, int maxBytes, out nuint type)
    {
        if (XGetWindowProperty(_display, window, _property, 0, (maxBytes + 3) / 4, 1, AnyPropertyType,
                out type, out var format, out var items, out _, out var data) != 0)
            return [];
        try
        {
            if (data == IntPtr.Zero || format != 8) return [];
            var n = (int)Math.Min((long)items, maxBytes);
            var bytes = new byte[n];
            Marshal.Copy(data, bytes, 0, n);
            return bytes;
        }
        finally
        {
            if (data != IntPtr.Zero) XFree(data);
        }
    }

    private bool Await(nuint window, int type, out IntPtr ev)
    {
        ev = _event;
        var deadline = DateTime.UtcNow + AnswerTimeout;
        while (XCheckTypedWindowEvent(_display, window, type, _event) == 0)
        {
            if (DateTime.UtcNow > deadline) return false;
            Thread.Sleep(1);
        }
        return true;
    }

    // The next piece: a new value of the property after our own deletion of the last one (the announcement of the
    // transfer was a new value too, still queued).
    private bool AwaitNewValue(nuint window)
    {
        var deadline = DateTime.UtcNow + AnswerTimeout;
        var deleted = false;
        while (true)
        {
            if (!Await(window, PropertyNotify, out var ev)) return false;
            if ((nuint)Marshal.ReadIntPtr(ev, 40) == _property)
            {
                if (Marshal.ReadInt32(ev, 56) != PropertyNewValue) deleted = true;
                else if (deleted) return true;
            }
            if (DateTime.UtcNow > deadline) return false;
        }
    }

    private static string Decode(byte[] bytes, bool utf8, int maxChars)
    {
        string text;
        if (utf8)
        {
            // A character cut by the limit is left out, not shown as a replacement mark.
            var end = bytes.Length;
            var lead = end - 1;
            while (lead >= 0 && lead > end - 4 && (bytes[lead] & 0xC0) == 0x80) lead--;
            if (lead >= 0 && bytes[lead] >= 0xC0)
            {
                var need = bytes[lead] >= 0xF0 ? 4 : bytes[lead] >= 0xE0 ? 3 : 2;
                if (end - lead < need) end = lead;
            }
            text = Encoding.UTF8.GetString(bytes, 0, end);
        }
        else text = Encoding.Latin1.GetString(bytes);
        return text.Length > maxChars ? text[..maxChars] : text;
    }

    public void Dispose()
    {
        XCloseDisplay(_display);
        Marshal.FreeHGlobal(_event);
    }
}
