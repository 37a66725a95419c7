/*
 * Starts a private Xvfb display, makes a small X client the owner of its clipboard, and reads that
 * clipboard through X11Clipboard. The owner answers on its own thread with an incremental
 * transfer: it announces a length, then writes one piece each time the reader deletes the
 * property. One test counts the pieces to show that reading stops early, and the other has an
 * owner that stays silent. Where no display could be started, _display is null and the tests
 * return without checking anything.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Quvarel.Platform.Backends.Raylib;

namespace Quvarel.Platform.Tests.Ui;

/// <summary>
/// The window's clipboard reader against another X client that owns a huge clipboard and hands it over in small
/// pieces, the way desktop tools do: the reader must stop once the field has what it can take.
/// Runs where Xvfb is installed; elsewhere there is no X clipboard to read.
/// </summary>
public sealed class X11ClipboardTests : IDisposable
{
    private readonly Process? _server;
    private readonly string? _display;

    public X11ClipboardTests()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/Xvfb")) return;
        // With -displayfd 1 the server picks a free display number and writes it to standard
        // output once it is ready, so the ReadLine below also waits for the start-up. A line "99"
        // becomes ":99"; no line at all leaves the display null.
        _server = Process.Start(new ProcessStartInfo("/usr/bin/Xvfb") { ArgumentList = { "-displayfd", "1", "-nolisten", "tcp" }, RedirectStandardOutput = true, RedirectStandardError = true })!;
        var number = _server.StandardOutput.ReadLine();
        _display = string.IsNullOrWhiteSpace(number) ? null : ":" + number.Trim();
    }

    public void Dispose()
    {
        // Disposing a Process only releases the handle, so the server has to be killed first.
        if (_server is { HasExited: false }) _server.Kill();
        _server?.Dispose();
    }

    [Theory]
    [InlineData(24)]
    [InlineData(16384)]
    public void A_huge_clipboard_handed_over_in_pieces_is_read_only_as_far_as_asked(int chars)
    {
        if (_display == null) return;
        using var owner = new Owner(_display, 50_000_000, answer: true);
        using var clipboard = X11Clipboard.TryOpen(_display)!;
        Assert.NotNull(clipboard);
        var text = clipboard.Read(chars);
        Assert.Equal(Owner.Text(0, chars), text);
        // Pieces of 4 KB: the reader took what four bytes a character can need, not the 12,000 pieces of the whole.
        Assert.InRange(owner.PiecesSent, 1, chars * 4 / Owner.Piece + 2);
    }

    [Fact]
    public void An_owner_that_never_answers_gives_nothing_instead_of_a_hang()
    {
        if (_display == null) return;
        using var owner = new Owner(_display, 100, answer: false);
        using var clipboard = X11Clipboard.TryOpen(_display)!;
        Assert.Equal("", clipboard.Read(24));
        // A clipboard nobody owns is simply empty.
        owner.Dispose();
        // Closing the owner's connection destroys its window, and with it the ownership; the pause
        // gives the server time to process that.
        Thread.Sleep(100);
        Assert.Equal("", clipboard.Read(24));
    }

    /// <summary>Another client owning CLIPBOARD with a long text of letters, sent in pieces of <see cref="Piece"/> bytes.</summary>
    private sealed class Owner : IDisposable
    {
        public const int Piece = 4096;
        private const string X11 = "libX11.so.6";
        /// <summary>
        /// Xlib's window, atom and time values are unsigned longs, hence nuint in these signatures.
        /// </summary>
        [DllImport(X11)] private static extern IntPtr XOpenDisplay(string name);
        [DllImport(X11)] private static extern int XCloseDisplay(IntPtr d);
        [DllImport(X11)] private static extern nuint XDefaultRootWindow(IntPtr d);
        [DllImport(X11)] private static extern nuint XInternAtom(IntPtr d, string name, int onlyIfExists);
        [DllImport(X11)] private static extern nuint XCreateSimpleWindow(IntPtr d, nuint parent, int x, int y, uint w, uint h, uint b, nuint bc, nuint bg);
        [DllImport(X11)] private static extern int XSetSelectionOwner(IntPtr d, nuint selection, nuint owner, nuint time);
        [DllImport(X11)] private static extern nuint XGetSelectionOwner(IntPtr d, nuint selection);
        [DllImport(X11)] private static extern int XSelectInput(IntPtr d, nuint w, long mask);
        [DllImport(X11)] private static extern int XPending(IntPtr d);
        [DllImport(X11)] private static extern int XNextEvent(IntPtr d, IntPtr ev);
        [DllImport(X11)] private static extern int XSendEvent(IntPtr d, nuint w, int propagate, long mask, IntPtr ev);
        [DllImport(X11)] private static extern int XChangeProperty(IntPtr d, nuint w, nuint property, nuint type, int format, int mode, byte[] data, int n);
        [DllImport(X11)] private static extern int XFlush(IntPtr d);
        [DllImport(X11)] private static extern IntPtr XSetErrorHandler(ErrorHandler handler);

        private delegate int ErrorHandler(IntPtr display, IntPtr error);

        // A piece sent after the reader closed its window is an X error; Xlib's default would end the test process.
        private static readonly ErrorHandler Ignore = static (_, _) => 0;

        /// <summary>
        /// Used by one thread at a time: the constructor until the thread starts, then Serve, then
        /// Dispose once the thread has been joined.
        /// </summary>
        private readonly IntPtr _d;
        private readonly long _length;
        private readonly bool _answer;
        private readonly Thread _thread;
        private volatile bool _stop;
        private int _pieces;

        public int PiecesSent => Volatile.Read(ref _pieces);

        /// <summary>
        /// Each letter depends only on its absolute position, so pieces cut anywhere join without a
        /// seam. The piece from 4096 starts at 4096 % 26 = 14, the letter o.
        /// </summary>
        public static string Text(long from, int count) => string.Create(count, from, (span, start) =>
        {
            for (var i = 0; i < span.Length; i++) span[i] = (char)('a' + (start + i) % 26);
        });

        public Owner(string display, long length, bool answer)
        {
            // Xlib has one error handler per process, not per connection. The static field keeps
            // the delegate from being collected while native code holds a pointer to it.
            XSetErrorHandler(Ignore);
            _d = XOpenDisplay(display);
            Assert.NotEqual(IntPtr.Zero, _d);
            _length = length;
            _answer = answer;
            var window = XCreateSimpleWindow(_d, XDefaultRootWindow(_d), 0, 0, 1, 1, 0, 0, 0);
            var clipboard = XInternAtom(_d, "CLIPBOARD", 0);
            XSetSelectionOwner(_d, clipboard, window, 0);
            // This is a round trip to the server, so the ownership is in force before a reader can
            // open the display.
            Assert.Equal(window, XGetSelectionOwner(_d, clipboard));
            _thread = new Thread(Serve) { IsBackground = true };
            _thread.Start();
        }

        private void Serve()
        {
            // Both buffers hold an XEvent, 192 bytes on 64-bit systems. The offsets below follow
            // the 64-bit layout of the event structures.
            var ev = Marshal.AllocHGlobal(256);
            var reply = Marshal.AllocHGlobal(256);
            var utf8 = XInternAtom(_d, "UTF8_STRING", 0);
            var incr = XInternAtom(_d, "INCR", 0);
            nuint requestor = 0, property = 0;
            long sent = 0;
            try
            {
                while (!_stop)
                {
                    // Polls instead of blocking in XNextEvent, so that _stop is noticed even when
                    // no event arrives.
                    if (XPending(_d) == 0) { Thread.Sleep(1); continue; }
                    XNextEvent(_d, ev);
                    var type = Marshal.ReadInt32(ev);
                    // With _answer false the request is taken off the queue and dropped, so the
                    // reader never gets its notification.
                    if (type == 30 && _answer) // SelectionRequest
                    {
                        requestor = (nuint)Marshal.ReadIntPtr(ev, 40);
                        property = (nuint)Marshal.ReadIntPtr(ev, 64);
                        // Format 32 data is passed to Xlib as C longs, so the eight bytes of
                        // _length count as one item.
                        XChangeProperty(_d, requestor, property, incr, 32, 0, BitConverter.GetBytes(_length), 1);
                        // Asks for property changes on the reader's window before the reply goes
                        // out; otherwise the first deletion could be missed and the transfer would
                        // stall.
                        XSelectInput(_d, requestor, 1L << 22);
                        sent = 0;
                        for (var i = 0; i < 256; i++) Marshal.WriteByte(reply, i, 0);
                        Marshal.WriteInt32(reply, 0, 31); // SelectionNotify
                        Marshal.WriteIntPtr(reply, 32, (IntPtr)requestor);
                        Marshal.WriteIntPtr(reply, 40, Marshal.ReadIntPtr(ev, 48));
                        Marshal.WriteIntPtr(reply, 48, (IntPtr)utf8);
                        Marshal.WriteIntPtr(reply, 56, (IntPtr)property);
                        XSendEvent(_d, requestor, 0, 0, reply);
                        // State 1 means the property was deleted. The owner's own writes arrive
                        // here with state 0 and must not trigger another piece.
                        XFlush(_d);
                    }
                    else if (type == 28 && (nuint)Marshal.ReadIntPtr(ev, 32) == requestor
                             && (nuint)Marshal.ReadIntPtr(ev, 40) == property && Marshal.ReadInt32(ev, 56) == 1) // deleted: next piece
                    {
                        // Once everything is sent n is 0, and the empty property written then
                        // marks the end of the transfer. It is not counted as a piece.
                        var n = (int)Math.Min(Piece, _length - sent);
                        XChangeProperty(_d, requestor, property, utf8, 8, 0, System.Text.Encoding.ASCII.GetBytes(Text(sent, n)), n);
                        XFlush(_d);
                        sent += n;
                        if (n > 0) Interlocked.Increment(ref _pieces);
                    }
                }
            }
            finally
            {
                Marshal.FreeHGlobal(ev);
                Marshal.FreeHGlobal(reply);
            }
        }

        public void Dispose()
        {
            // A test may dispose the owner early and again at the end of its scope; the second
            // call returns here. The join must come before the close, because Serve uses the
            // connection until it ends.
            if (_stop) return;
            _stop = true;
            _thread.Join();
            XCloseDisplay(_d);
        }
    }
}
