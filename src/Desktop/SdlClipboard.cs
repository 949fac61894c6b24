/*
 * Moves text to and from the system clipboard through SDL calls, turning a missing library or
 * entry point into false or an empty string.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using IdleAngel.Game.Platform;

namespace IdleAngel.Desktop;

/// <summary>The desktop's clipboard through the SDL the window runs on. Game thread only.</summary>
internal sealed class SdlClipboard : IClipboard
{
    // SdlPointer's resolver makes these calls reach the SDL that MonoGame loaded.
    static SdlClipboard() => RuntimeHelpers.RunClassConstructor(typeof(SdlPointer).TypeHandle);

    public bool SetText(string text)
    {
        try
        {
            // SDL returns 0 on success and a negative number on failure.
            return SDL_SetClipboardText(text) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    public string GetText()
    {
        try
        {
            var p = SDL_GetClipboardText();
            if (p == IntPtr.Zero)
                return "";
            try
            {
                return Marshal.PtrToStringUTF8(p) ?? "";
            }
            finally
            {
                // SDL allocated this buffer, so only SDL's own free may release it, even when
                // decoding throws.
                SDL_free(p);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }

    /// <summary>
    /// Must match the name SdlPointer's resolver compares against; any other name falls through to
    /// the default library search.
    /// </summary>
    private const string Library = "SDL2";

    [DllImport(Library)]
    private static extern int SDL_SetClipboardText([MarshalAs(UnmanagedType.LPUTF8Str)] string text);

    /// <summary>
    /// Declared as a pointer because a string return would be freed by the marshaller with the
    /// wrong allocator.
    /// </summary>
    [DllImport(Library)]
    private static extern IntPtr SDL_GetClipboardText();

    [DllImport(Library)]
    private static extern void SDL_free(IntPtr memory);
}
