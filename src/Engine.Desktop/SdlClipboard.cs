/*
 * Passes clipboard text to and from SDL2 through native imports, whose library name is turned into
 * a platform's file name by a resolver that the static constructor registers before the first
 * import can run.
 */
using System.Reflection;
using System.Runtime.InteropServices;

namespace Quarnel.Engine.Desktop;

/// <summary>The clipboard of the window system through SDL, the library the window already runs on.</summary>
internal sealed partial class SdlClipboard : IClipboardBackend
{
    private const string Library = "SDL2";

    static SdlClipboard()
    {
        // The runtime takes one resolver per assembly and throws on a second, so other native
        // imports in this assembly have to share Resolve.
        NativeLibrary.SetDllImportResolver(typeof(SdlClipboard).Assembly, Resolve);
    }

    public bool SetText(string text) => SDL_SetClipboardText(text) == 0;

    public string? GetText()
    {
        if (SDL_HasClipboardText() == 0)
        {
            return null;
        }
        var pointer = SDL_GetClipboardText();
        if (pointer == IntPtr.Zero)
        {
            return null;
        }
        // SDL allocated this string, so it is copied into a managed one and then released with
        // SDL_free, even if the copy throws.
        try
        {
            return Marshal.PtrToStringUTF8(pointer);
        }
        finally
        {
            SDL_free(pointer);
        }
    }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Library)
        {
            // Zero leaves other library names to the runtime's normal search.
            return IntPtr.Zero;
        }
        foreach (var candidate in new[] { "libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.so" })
        {
            if (NativeLibrary.TryLoad(candidate, assembly, path, out var handle))
            {
                return handle;
            }
        }
        return IntPtr.Zero;
    }

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SDL_SetClipboardText(string text);

    [LibraryImport(Library)]
    private static partial IntPtr SDL_GetClipboardText();

    [LibraryImport(Library)]
    private static partial int SDL_HasClipboardText();

    [LibraryImport(Library)]
    private static partial void SDL_free(IntPtr memory);
}
