using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace IdleAngel.Desktop;

/// <summary>
/// The left button, the pointer, the Esc key, the 한/영 key and the shortcut keys as the window system reports them: every press,
/// release and move, in order, read from SDL's event queue as MonoGame pumps it. A once-a-frame
/// look at the mouse misses a click whose press and release fall between two frames (a
/// touchpad's tap), and a look at the keyboard misses as quick a key press.
/// </summary>
internal sealed unsafe class SdlPointer : IDisposable
{
    public enum Phase : byte
    {
        Down,
        Up,
        Move,
        Back,
        Hangul,

        /// <summary>A shortcut key; X holds its character.</summary>
        Key,
    }

    public readonly record struct Event(Phase Phase, int X, int Y);

    private const uint KeyDown = 0x300;
    private const uint MouseMotion = 0x400;
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;
    private const byte LeftButton = 1;
    private const int EscapeKey = 27;

    // The 한/영 key: the right Alt key where the layout maps it there, else SDL's LANG1.
    private const int RightAltKey = 0x400000E6;
    private const int Lang1Key = 0x40000090;

    private const int Keypad1 = 0x40000059;
    private const int Keypad9 = 0x40000061;

    // Ctrl, Alt and the logo keys: with them held a key is the desktop's, not the game's.
    private const ushort DesktopModifiers = 0x00C0 | 0x0300 | 0x0C00;

    private readonly ConcurrentQueue<Event> _events = new();
    private GCHandle _self;
    private bool _watching;

    static SdlPointer() => NativeLibrary.SetDllImportResolver(typeof(SdlPointer).Assembly, Resolve);

    /// <summary>Starts watching; false (and the caller polls instead) when SDL cannot be reached.</summary>
    public bool Start()
    {
        try
        {
            _self = GCHandle.Alloc(this);
            SDL_AddEventWatch(&Watch, GCHandle.ToIntPtr(_self));
            _watching = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            if (_self.IsAllocated)
                _self.Free();
            return false;
        }
        return true;
    }

    public bool TryRead(out Event e) => _events.TryDequeue(out e);

    /// <summary>The video driver SDL runs on ("x11", "wayland", or "offscreen" and "dummy" when there is no display); null when unknown.</summary>
    public static string? VideoDriver()
    {
        try
        {
            return Marshal.PtrToStringUTF8(SDL_GetCurrentVideoDriver());
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        if (!_watching)
            return;
        _watching = false;
        SDL_DelEventWatch(&Watch, GCHandle.ToIntPtr(_self));
        _self.Free();
    }

    // Called by SDL for each event it queues, on the thread that pumps them (the game's).
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Watch(IntPtr userdata, IntPtr sdlEvent)
    {
        try
        {
            var type = *(uint*)sdlEvent;
            if (type is not (MouseMotion or MouseButtonDown or MouseButtonUp or KeyDown))
                return 1;
            if (GCHandle.FromIntPtr(userdata).Target is not SdlPointer self)
                return 1;
            var bytes = (byte*)sdlEvent;
            if (type == KeyDown)
            {
                // SDL_KeyboardEvent: the repeat flag at byte 13, the key's symbol at byte 20.
                var key = *(int*)(bytes + 20);
                if (bytes[13] != 0)
                    return 1;
                if (key == EscapeKey)
                    self._events.Enqueue(new Event(Phase.Back, 0, 0));
                else if (key is RightAltKey or Lang1Key)
                    self._events.Enqueue(new Event(Phase.Hangul, 0, 0));
                else if ((*(ushort*)(bytes + 24) & DesktopModifiers) == 0 && Shortcut(key) is var c and not '\0')
                    self._events.Enqueue(new Event(Phase.Key, c, 0));
                return 1;
            }
            // SDL_MouseMotionEvent and SDL_MouseButtonEvent both keep x and y at bytes 20 and 24.
            var x = *(int*)(bytes + 20);
            var y = *(int*)(bytes + 24);
            if (type == MouseMotion)
                self._events.Enqueue(new Event(Phase.Move, x, y));
            else if (bytes[16] == LeftButton)
                self._events.Enqueue(new Event(type == MouseButtonDown ? Phase.Down : Phase.Up, x, y));
        }
        catch
        {
            // Nothing may unwind into SDL.
        }
        return 1;
    }

    /// <summary>The game's shortcut keys: the digits 1 to 9 (either row), B and A; '\0' for any other key.</summary>
    private static char Shortcut(int key) => key switch
    {
        >= '1' and <= '9' => (char)key,
        >= Keypad1 and <= Keypad9 => (char)('1' + key - Keypad1),
        'a' or 'b' => (char)key,
        _ => '\0',
    };

    // The SDL that MonoGame loaded, never a second copy from the system: two copies would not share their event queue.
    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Library)
            return IntPtr.Zero;
        var rid = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "linux-arm64" : "linux-x64";
        var bundled = Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", "libSDL2-2.0.so.0");
        if (File.Exists(bundled) && NativeLibrary.TryLoad(bundled, out var handle))
            return handle;
        return NativeLibrary.TryLoad("libSDL2-2.0.so.0", out handle) ? handle : IntPtr.Zero;
    }

    private const string Library = "SDL2";

    [DllImport(Library)]
    private static extern void SDL_AddEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userdata);

    [DllImport(Library)]
    private static extern void SDL_DelEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userdata);

    [DllImport(Library)]
    private static extern IntPtr SDL_GetCurrentVideoDriver();
}
