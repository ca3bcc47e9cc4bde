/*
 * Measures each frame's GPU time with a ring of GL query objects, so results can be read later
 * without waiting. The constructor loads the GL functions through SDL and creates the queries;
 * Begin and End wrap the drawing and mark a slot as pending, and Collect hands finished slots to a
 * callback and frees them. Unless Collect is called regularly, the ring fills up and Begin skips
 * frames. Construction, timing and disposal need the window's GL context to be current.
 */
using System.Reflection;
using System.Runtime.InteropServices;

namespace Quarnel.Engine.Desktop.Rendering;

/// <summary>
/// GPU time of our drawing per frame through OpenGL timer queries (GL 3.3 or ARB_timer_query). Results
/// arrive a few frames later; where the driver lacks the queries, <see cref="Supported"/> is false.
/// </summary>
internal sealed unsafe class GpuTimer : IDisposable
{
    private const uint GlTimeElapsed = 0x88BF;
    private const uint GlQueryResult = 0x8866;
    private const uint GlQueryResultAvailable = 0x8867;
    private const int RingSize = 6;

    private readonly delegate* unmanaged<int, uint*, void> _genQueries;
    private readonly delegate* unmanaged<int, uint*, void> _deleteQueries;
    private readonly delegate* unmanaged<uint, uint, void> _beginQuery;
    private readonly delegate* unmanaged<uint, void> _endQuery;
    private readonly delegate* unmanaged<uint, uint, int*, void> _getQueryObjectiv;
    private readonly delegate* unmanaged<uint, uint, ulong*, void> _getQueryObjectui64v;
    private readonly uint[] _queries = new uint[RingSize];
    /// <summary>
    /// True from End until Collect has read the result; Begin must not reuse the slot in between.
    /// </summary>
    private readonly bool[] _pending = new bool[RingSize];
    private readonly object?[] _tags = new object?[RingSize];
    /// <summary>
    /// The slot the next Begin will use, which also makes it the oldest one once the ring has gone
    /// round.
    /// </summary>
    private int _next;
    private bool _open;

    public GpuTimer()
    {
        var getProc = LoadGetProcAddress();
        if (getProc == null)
        {
            return;
        }
        _genQueries = (delegate* unmanaged<int, uint*, void>)Proc(getProc, "glGenQueries");
        _deleteQueries = (delegate* unmanaged<int, uint*, void>)Proc(getProc, "glDeleteQueries");
        _beginQuery = (delegate* unmanaged<uint, uint, void>)Proc(getProc, "glBeginQuery");
        _endQuery = (delegate* unmanaged<uint, void>)Proc(getProc, "glEndQuery");
        _getQueryObjectiv = (delegate* unmanaged<uint, uint, int*, void>)Proc(getProc, "glGetQueryObjectiv");
        _getQueryObjectui64v = (delegate* unmanaged<uint, uint, ulong*, void>)Proc(getProc, "glGetQueryObjectui64v");
        // One missing function leaves Supported false, which turns the other methods into no-ops,
        // so no null pointer is called.
        if (_genQueries == null || _deleteQueries == null || _beginQuery == null || _endQuery == null || _getQueryObjectiv == null || _getQueryObjectui64v == null)
        {
            return;
        }
        fixed (uint* q = _queries)
        {
            _genQueries(RingSize, q);
        }
        // GL does not hand out 0 as a query name, so a first entry still at 0 means that nothing
        // was created.
        Supported = _queries[0] != 0;
    }

    public bool Supported { get; }

    /// <summary>Starts timing this frame's drawing; <paramref name="tag"/> comes back with the result.</summary>
    public void Begin(object? tag)
    {
        if (!Supported || _open || _pending[_next])
        {
            return; // the slot's previous result is not read yet: skip timing this frame
        }
        _beginQuery(GlTimeElapsed, _queries[_next]);
        _tags[_next] = tag;
        _open = true;
    }

    public void End()
    {
        // Begin may have skipped this frame, so an End without an open query does nothing.
        if (!_open)
        {
            return;
        }
        _endQuery(GlTimeElapsed);
        _pending[_next] = true;
        // Steps round the ring: after slot 5 comes slot 0.
        _next = (_next + 1) % RingSize;
        _open = false;
    }

    /// <summary>Reports every finished query (milliseconds, tag), oldest first.</summary>
    public void Collect(Action<double, object?> onResult)
    {
        if (!Supported)
        {
            return;
        }
        for (var k = 0; k < RingSize; k++)
        {
            // Starting at _next visits the slots by age: with _next at 2 the order is 2, 3, 4, 5,
            // 0, 1.
            var slot = (_next + k) % RingSize;
            if (!_pending[slot])
            {
                continue;
            }
            int available;
            _getQueryObjectiv(_queries[slot], GlQueryResultAvailable, &available);
            // Asking for an unfinished result would block until the GPU is done, so the slot stays
            // pending for a later call.
            if (available == 0)
            {
                continue;
            }
            ulong ns;
            _getQueryObjectui64v(_queries[slot], GlQueryResult, &ns);
            // Freed before the callback runs, so a callback that throws does not get the same
            // result again.
            _pending[slot] = false;
            // The query counts nanoseconds: 2,500,000 becomes 2.5 ms.
            onResult(ns / 1_000_000.0, _tags[slot]);
            _tags[slot] = null;
        }
    }

    public void Dispose()
    {
        if (Supported)
        {
            fixed (uint* q = _queries)
            {
                _deleteQueries(RingSize, q);
            }
        }
    }

    internal static void* Proc(delegate* unmanaged<byte*, void*> getProc, string name)
    {
        // The native loader reads up to a zero byte, which .NET's encoder does not add by itself.
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes)
        {
            return getProc(p);
        }
    }

    /// <summary>SDL's GL loader from the SDL library the window already uses.</summary>
    internal static delegate* unmanaged<byte*, void*> LoadGetProcAddress()
    {
        string[] names = OperatingSystem.IsWindows() ? ["SDL2.dll"] : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"] : ["libSDL2-2.0.so.0", "libSDL2.so"];
        var assembly = typeof(Microsoft.Xna.Framework.Game).Assembly;
        foreach (var name in names)
        {
            // The system's normal search comes first, then the folders around the MonoGame
            // assembly. A library that loads but lacks the export sends the loop on to the next
            // name.
            if (NativeLibrary.TryLoad(name, assembly, null, out var handle) || TryLoadBeside(assembly, name, out handle))
            {
                if (NativeLibrary.TryGetExport(handle, "SDL_GL_GetProcAddress", out var fn))
                {
                    return (delegate* unmanaged<byte*, void*>)fn;
                }
            }
        }
        return null;
    }

    private static bool TryLoadBeside(Assembly assembly, string name, out IntPtr handle)
    {
        // In a single-file app the assembly has no location and GetDirectoryName gives null, so
        // the application's own folder is used.
        var dir = Path.GetDirectoryName(assembly.Location) ?? AppContext.BaseDirectory;
        var rid = RuntimeInformation.RuntimeIdentifier;
        // Looks beside the assembly, then in the runtime folder for the exact platform identifier,
        // then in the one with a general name.
        foreach (var candidate in new[] { Path.Combine(dir, name), Path.Combine(dir, "runtimes", rid, "native", name), Path.Combine(dir, "runtimes", OperatingSystem.IsLinux() ? "linux-x64" : OperatingSystem.IsWindows() ? "win-x64" : "osx", "native", name) })
        {
            if (File.Exists(candidate) && NativeLibrary.TryLoad(candidate, out handle))
            {
                return true;
            }
        }
        handle = IntPtr.Zero;
        return false;
    }
}
